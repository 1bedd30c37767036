/*
 * Checks how events travel from a sender to listeners: the order of calls, the split between
 * events with and without an argument, changes made during a dispatch, exceptions and shutdown.
 * Small listeners write their names to a shared log, so the log shows who was called and in which
 * order. The dispatcher is reached through its static instance while a host is running, and the
 * component shortcuts lead to the same one.
 */
using Velmora.Engine;

namespace Velmora.Game.Tests.Events;

public class EventDispatcherTests
{
    /// <summary>
    /// Its methods are passed as method groups, which make a new delegate each time. Delegates with
    /// the same target and method are equal, so adding again or dropping still finds the earlier
    /// entry.
    /// </summary>
    sealed class Listener
    {
        readonly List<string> _log;
        readonly string _name;

        public Listener(List<string> log, string name)
        {
            _log = log;
            _name = name;
        }

        public void Heard() => _log.Add(_name);

        public void HeardWith(object? arg) => _log.Add(_name + ":" + arg);
    }

    /// <summary>
    /// The host is created before the instance is read. The caller owns the host and has to dispose
    /// it, which the tests do with a using on the returned value.
    /// </summary>
    static (HeadlessHost host, EventDispatcher d, List<string> log) World()
    {
        var host = new HeadlessHost();
        return (host, EventDispatcher.Instance!, new List<string>());
    }

    [Fact]
    public void Listeners_run_oldest_first_once_each_and_re_adding_moves_one_to_the_end()
    {
        var (host, d, log) = World();
        using var _ = host;
        var a = new Listener(log, "A");
        var b = new Listener(log, "B");
        var c = new Listener(log, "C");
        d.addListener(7, a.Heard);
        d.addListener(7, b.Heard);
        d.addListener(7, a.Heard); // a method made again is the same listener
        d.addListener(7, c.Heard);

        d.dispatch(7);
        // A and B are in the list when A is added again, which leaves B, A. Then C joins at the
        // end.
        Assert.Equal(["B", "A", "C"], log);

        log.Clear();
        d.addListener(7, b.Heard);
        d.dispatch(7);
        Assert.Equal(["A", "C", "B"], log);

        log.Clear();
        d.dropListener(7, a.Heard);
        // Dropping a listener twice, or from an event that has none, must pass without an
        // exception.
        d.dropListener(7, a.Heard);
        d.dropListener(8, c.Heard);
        d.dispatch(7);
        d.dispatch(8);
        Assert.Equal(["C", "B"], log);
    }

    [Fact]
    public void Events_with_and_without_an_argument_reach_only_their_own_kind_of_listener()
    {
        var (host, d, log) = World();
        using var _ = host;
        var a = new Listener(log, "A");
        d.addListener(EventDispatcher.EVENT_GET_NEW_BIKE, a.Heard);
        d.addListener(EventDispatcher.EVENT_GET_NEW_BIKE, a.HeardWith);

        // The argument reaches HeardWith alone, and the dispatch without one reaches Heard alone,
        // although both are registered under the same event.
        d.dispatch(EventDispatcher.EVENT_GET_NEW_BIKE, 42);
        d.dispatch(EventDispatcher.EVENT_GET_NEW_BIKE);
        d.dispatch(EventDispatcher.EVENT_TOURNAMENT_RACE_SELECTED);

        Assert.Equal(["A:42", "A"], log);
    }

    [Fact]
    public void Changes_during_a_dispatch_act_on_the_live_list()
    {
        var (host, d, log) = World();
        using var _ = host;
        var late = new Listener(log, "late");
        var after = new Listener(log, "after");
        // Declared before it is assigned, so that the lambda can refer to itself when it drops its
        // own entry.
        EventAction? self = null;
        EventAction adder = () =>
        {
            log.Add("adder");
            d.addListener(1, late.Heard);
        };
        self = () =>
        {
            log.Add("dropper");
            d.dropListener(2, self!);
        };
        d.addListener(1, adder);
        d.addListener(2, self);
        d.addListener(2, after.Heard);

        d.dispatch(1);
        // The dropper sits at place 0 and removes itself, so the next listener slides into place 0
        // while the loop moves on to 1. It is heard at the second dispatch.
        d.dispatch(2);
        d.dispatch(2);

        // Added during the dispatch: heard at once. Dropped itself: the next one is skipped once.
        Assert.Equal(["adder", "late", "dropper", "after"], log);
    }

    [Fact]
    public void A_listener_that_throws_stops_the_dispatch_and_the_caller_sees_it()
    {
        var (host, d, log) = World();
        using var _ = host;
        var b = new Listener(log, "B");
        d.addListener(3, () => throw new InvalidOperationException("boom"));
        d.addListener(3, b.Heard);

        Assert.Throws<InvalidOperationException>(() => d.dispatch(3));
        // The throwing listener was added first, so an empty log shows that the one after it was
        // not called.
        Assert.Empty(log);
    }

    [Fact]
    public void The_shortcuts_reach_the_dispatcher_from_any_component_and_do_nothing_once_quitting()
    {
        using var host = new HeadlessHost();
        var log = new List<string>();
        var component = new GameObject("screen").AddComponent<Constant>();
        var a = new Listener(log, "A");

        component.AddEventListener(EventDispatcher.EVENT_TOURNAMENT_RACE_SELECTED, a.Heard);
        component.AddEventListener(5, a.HeardWith);
        component.DispatchEvent(EventDispatcher.EVENT_TOURNAMENT_RACE_SELECTED);
        component.DispatchEvent(5, "x");
        Assert.Equal(["A", "A:x"], log);

        component.DropEventListener(EventDispatcher.EVENT_TOURNAMENT_RACE_SELECTED, a.Heard);
        component.DispatchEvent(EventDispatcher.EVENT_TOURNAMENT_RACE_SELECTED);
        Assert.Equal(2, log.Count);

        // After quitting the instance is null, so the shortcuts have to cope without a dispatcher.
        // The log staying at two entries shows that nothing was delivered.
        host.Runtime.RaiseQuit();
        Assert.Null(EventDispatcher.Instance);
        component.DispatchEvent(5, "y");
        component.AddEventListener(6, a.Heard);
        Assert.Equal(2, log.Count);
    }
}
