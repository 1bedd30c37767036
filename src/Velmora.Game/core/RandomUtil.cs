namespace Velmora.Game;

/// <summary>List helpers, with their own random generator (seeded from the clock's second at first use).</summary>
public static class RandomUtil
{
    static System.Random? s_random;

    static System.Random Generator => s_random ??= new System.Random(DateTime.Now.Second);

    /// <summary>The first element, or the default when the list is empty.</summary>
    public static T? GetFirst<T>(IList<T> list) => list.Count > 0 ? list[0] : default;

    /// <summary>The first element, removed; the default (and no change) when the list is empty.</summary>
    public static T? PopFirst<T>(IList<T> list)
    {
        if (list.Count == 0) return default;
        var first = list[0];
        list.RemoveAt(0);
        return first;
    }

    /// <summary>Takes the element at <paramref name="from"/> out and inserts it at to − 1 when from &lt; to, else at to.</summary>
    public static void MoveItem<T>(IList<T> list, int from, int to)
    {
        var item = list[from];
        list.RemoveAt(from);
        list.Insert(from < to ? to - 1 : to, item);
    }

    /// <summary>The same, finding the element first; nothing when it is null or absent.</summary>
    public static void MoveItem<T>(IList<T> list, T item, int to) where T : class
    {
        if (item is null) return;
        int from = list.IndexOf(item);
        if (from < 0) return;
        MoveItem(list, from, to);
    }

    /// <summary>A new list with the same elements in the same order.</summary>
    public static List<T> CopyList<T>(IEnumerable<T> list) => new(list);

    /// <summary>The elements in a random order (each ordered by a fresh random identifier).</summary>
    public static List<T> Shuffle<T>(IEnumerable<T> items) => items.OrderBy(_ => Guid.NewGuid()).ToList();

    /// <summary>An element at a random index; the default for an empty list.</summary>
    public static T? PickRandom<T>(IReadOnlyList<T> list) => list.Count == 0 ? default : list[Generator.Next(0, list.Count)];

    public static T? PickRandom<T>(T[] array) => array.Length == 0 ? default : array[Generator.Next(0, array.Length)];
}
