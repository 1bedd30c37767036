using System.Globalization;
using Velmora.Engine;

namespace Velmora.Game;

/// <summary>
/// Knows whether the application has begun to quit, so that singleton accessors stop making
/// objects during shutdown.
/// </summary>
public static class ApplicationState
{
    static readonly RunLocal<bool> s_quitting = new();
    static readonly RunLocal<bool> s_hooked = new();

    /// <summary>Set by the quitting notification; never cleared while the world runs.</summary>
    public static bool isQuitting
    {
        get
        {
            EnsureHooked();
            return s_quitting.Value;
        }
    }

    /// <summary>The start-up hook: runs before the first scene of a world.</summary>
    public static void RunOnStart()
    {
        EnsureHooked();
        // Number texts are written and parsed the same way whatever the player's language.
        CultureInfo.CurrentCulture = CultureInfo.InvariantCulture;
    }

    /// <summary>Listens for the quitting notification of the current world (the singleton bases make sure of it).</summary>
    internal static void EnsureHooked()
    {
        if (s_hooked.Value) return;
        s_hooked.Value = true;
        Application.quitting += MarkQuitting;
    }

    static void MarkQuitting() => s_quitting.Value = true;
}
