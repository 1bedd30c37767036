namespace Velmora.Game;

/// <summary>
/// Owned items of one kind that the catalog does not know (an older or damaged install): kept out of
/// play, written back after the known ones, so a catalog that lacks them never costs the player an item.
/// </summary>
internal sealed class UnknownOwned<T> where T : class
{
    readonly List<T> _items = new();
    readonly List<T> _all = new();

    /// <summary>Position in <see cref="items"/> of the item the saved selection named; -1 when it named a known one.</summary>
    public int selected = -1;

    public IReadOnlyList<T> items => _items;

    public void Clear()
    {
        _items.Clear();
        selected = -1;
    }

    /// <summary>
    /// Moves the unknown items out of <paramref name="loaded"/> (the list as saved) and turns the
    /// saved selection into a position among the known ones (0 when it named an unknown item).
    /// </summary>
    public int Separate(List<T> loaded, Func<T, bool> known, ref int savedSelection)
    {
        Clear();
        int selection = savedSelection;
        int newSelection = savedSelection;
        int kept = 0;
        for (int i = 0; i < loaded.Count; i++)
        {
            var item = loaded[i];
            if (known(item))
            {
                if (i == selection) newSelection = kept;
                loaded[kept++] = item;
                continue;
            }
            if (i == selection)
            {
                selected = _items.Count;
                newSelection = 0;
            }
            _items.Add(item);
        }
        loaded.RemoveRange(kept, loaded.Count - kept);
        savedSelection = newSelection;
        return _items.Count;
    }

    /// <summary>The list to write: the known items, then the unknown ones as they were read.</summary>
    public IList<T> WithKnown(List<T> known)
    {
        if (_items.Count == 0) return known;
        _all.Clear();
        _all.AddRange(known);
        _all.AddRange(_items);
        return _all;
    }

    /// <summary>The selection to write: the unknown item it named until the player chooses another.</summary>
    public int SavedSelection(int knownSelection, int knownCount) => selected >= 0 ? knownCount + selected : knownSelection;
}
