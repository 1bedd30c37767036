using System.Text;

namespace Velmora.Game;

/// <summary>
/// Two shared string builders for text built every frame or for every saved key. Game thread
/// only: take the text (ToString) before any other code empties the same builder.
/// </summary>
public static class StringBuilderCache
{
    static StringBuilder? s_first;
    static StringBuilder? s_second;

    /// <summary>The first builder, emptied.</summary>
    public static StringBuilder GetClearedBuilder() => (s_first ??= new StringBuilder(256)).Clear();

    /// <summary>The second builder, emptied: for text built while the first one is in use.</summary>
    public static StringBuilder GetClearedSecondBuilder() => (s_second ??= new StringBuilder(256)).Clear();

    /// <summary>The same as <see cref="GetClearedBuilder"/>.</summary>
    public static StringBuilder GetBuilder() => GetClearedBuilder();

    /// <summary>The same as <see cref="GetClearedSecondBuilder"/>.</summary>
    public static StringBuilder GetSecondBuilder() => GetClearedSecondBuilder();

    /// <summary>The given builder, emptied.</summary>
    public static StringBuilder ClearBuilder(StringBuilder builder) => builder.Clear();
}
