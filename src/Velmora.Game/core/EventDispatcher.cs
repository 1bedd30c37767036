using Velmora.Engine;

namespace Velmora.Game;

/// <summary>A listener of an event raised without an argument.</summary>
public delegate void EventAction();

/// <summary>A listener of an event raised with one argument.</summary>
public delegate void EventCallback(object? arg);

/// <summary>
/// A hub for events named by plain integers. Listeners without an argument hear only events raised
/// without one; listeners with an argument hear only events raised with one. Main thread only.
/// </summary>
public sealed class EventDispatcher : SSingleton<EventDispatcher>
{
    /// <summary>A tournament round's race was put into the race set-up.</summary>
    public const int EVENT_TOURNAMENT_RACE_SELECTED = 300;

    /// <summary>The player asked for a new bike from the upgrade panel.</summary>
    public const int EVENT_GET_NEW_BIKE = 301;

    [NonSerialized] public readonly Dictionary<int, List<EventAction>> actionListeners = new();
    [NonSerialized] public readonly Dictionary<int, List<EventCallback>> callbackListeners = new();

    public void addListener(int id, EventAction listener) => Add(actionListeners, id, listener);

    public void addListener(int id, EventCallback listener) => Add(callbackListeners, id, listener);

    public void dropListener(int id, EventAction listener) => Drop(actionListeners, id, listener);

    public void dropListener(int id, EventCallback listener) => Drop(callbackListeners, id, listener);

    /// <summary>
    /// Calls the no-argument listeners of the id, oldest first, over the live list: one added
    /// meanwhile is called too, and one removed closes the list up. A listener that throws stops
    /// the dispatch and the exception goes on to the caller.
    /// </summary>
    public void dispatch(int id)
    {
        if (!actionListeners.TryGetValue(id, out var list)) return;
        for (int i = 0; i < list.Count; i++) list[i]();
    }

    /// <summary>Calls the one-argument listeners of the id with the same object; the rules of <see cref="dispatch(int)"/>.</summary>
    public void dispatch(int id, object? arg)
    {
        if (!callbackListeners.TryGetValue(id, out var list)) return;
        for (int i = 0; i < list.Count; i++) list[i](arg);
    }

    // Present at most once per id: adding again moves the listener to the end.
    static void Add<T>(Dictionary<int, List<T>> map, int id, T listener) where T : Delegate
    {
        if (listener is null) return;
        if (map.TryGetValue(id, out var list))
        {
            list.Remove(listener);
            list.Add(listener);
        }
        else
        {
            map[id] = new List<T> { listener };
        }
    }

    static void Drop<T>(Dictionary<int, List<T>> map, int id, T listener) where T : Delegate
    {
        if (listener is null || !map.TryGetValue(id, out var list)) return;
        for (int i = 0; i < list.Count; i++)
        {
            if (list[i].Equals(listener))
            {
                list.RemoveAt(i);
                i--;
            }
        }
    }
}

/// <summary>
/// Event shortcuts usable from any component (the component plays no part). They do nothing when
/// there is no dispatcher, as while the application is quitting.
/// </summary>
public static class EventDispatcherShortcuts
{
    public static void AddEventListener(this Component? self, int id, EventAction listener)
    {
        if (EventDispatcher.Instance is { } d) d.addListener(id, listener);
    }

    public static void AddEventListener(this Component? self, int id, EventCallback listener)
    {
        if (EventDispatcher.Instance is { } d) d.addListener(id, listener);
    }

    public static void DropEventListener(this Component? self, int id, EventAction listener)
    {
        if (EventDispatcher.Instance is { } d) d.dropListener(id, listener);
    }

    public static void DropEventListener(this Component? self, int id, EventCallback listener)
    {
        if (EventDispatcher.Instance is { } d) d.dropListener(id, listener);
    }

    public static void DispatchEvent(this Component? self, int id)
    {
        if (EventDispatcher.Instance is { } d) d.dispatch(id);
    }

    public static void DispatchEvent(this Component? self, int id, object? arg)
    {
        if (EventDispatcher.Instance is { } d) d.dispatch(id, arg);
    }
}
