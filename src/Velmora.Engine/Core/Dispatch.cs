/*
 * Holds one list of behaviours per callback kind and lets a behaviour leave a list without a
 * search. Each behaviour carries its own index for each kind in dispatchSlots, where a negative
 * value means not listed. Remove only nulls the entry, so a running pass must skip nulls, and
 * Compact later closes the gaps and rewrites the indexes.
 */
namespace Velmora.Engine;

/// <summary>
/// The per-frame callback lists. A behaviour joins only the lists of callbacks its type overrides;
/// removal leaves a hole that is compacted after the pass, so lists can change while they run.
/// </summary>
internal sealed class DispatchLists
{
    public const int Update = 0, LateUpdate = 1, FixedUpdate = 2, AppEvents = 3, GUI = 4;

    /// <summary>
    /// The order must match the constants, since the kind picks both the list here and the slot in
    /// each behaviour.
    /// </summary>
    readonly BehaviourList[] _lists = { new(Update), new(LateUpdate), new(FixedUpdate), new(AppEvents), new(GUI) };

    public BehaviourList this[int kind] => _lists[kind];

    public void Add(Behaviour b)
    {
        var f = b.callbacks;
        if ((f & CallbackFlags.Update) != 0) _lists[Update].Add(b);
        if ((f & CallbackFlags.LateUpdate) != 0) _lists[LateUpdate].Add(b);
        if ((f & CallbackFlags.FixedUpdate) != 0) _lists[FixedUpdate].Add(b);
        if ((f & CallbackFlags.GUI) != 0) _lists[GUI].Add(b);
        if ((f & CallbackFlags.AppEvents) != 0) _lists[AppEvents].Add(b);
    }

    public void Remove(Behaviour b)
    {
        for (int k = 0; k < _lists.Length; k++) _lists[k].Remove(b);
    }
}

internal sealed class BehaviourList
{
    readonly int _kind;
    Behaviour?[] _items = new Behaviour?[64];
    int _count;
    int _holes;

    public BehaviourList(int kind) => _kind = kind;

    public int Count => _count;

    public Behaviour? this[int i] => _items[i];

    public void Add(Behaviour b)
    {
        // Already listed: a second Add would leave an entry that Remove could not find.
        if (b.dispatchSlots[_kind] >= 0) return;
        if (_count == _items.Length) Array.Resize(ref _items, _items.Length * 2);
        b.dispatchSlots[_kind] = _count;
        _items[_count++] = b;
    }

    public void Remove(Behaviour b)
    {
        int slot = b.dispatchSlots[_kind];
        if (slot < 0) return;
        // _count stays unchanged, so the indexes of a running pass remain valid.
        _items[slot] = null;
        b.dispatchSlots[_kind] = -1;
        _holes++;
    }

    public void Compact()
    {
        if (_holes == 0) return;
        int w = 0;
        for (int r = 0; r < _count; r++)
        {
            var b = _items[r];
            if (b is null) continue;
            // Survivors keep their order. With A, null, C, the entry C moves from slot 2 to 1 and
            // _count drops from 3 to 2.
            b.dispatchSlots[_kind] = w;
            _items[w++] = b;
        }
        Array.Clear(_items, w, _count - w);
        _count = w;
        _holes = 0;
    }
}
