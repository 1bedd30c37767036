/*
 * Checks the three singleton bases: SSingleton, ManagedSingleton and SceneSingleton. Each gets a
 * small nested subclass whose fields or counters show which instance survived and which hooks ran.
 * The tests cover creation on demand, duplicates, destruction, application quit and the move to a
 * new host. The bases differ in what happens to a duplicate and in how a missing instance is
 * replaced, so a change to one should not be copied to the others unchecked.
 */
using System.Text.RegularExpressions;
using Velmora.Engine;
using Velmora.Game;

namespace Velmora.Game.Tests.Core;

public sealed class SingletonTests
{
    sealed class Probe : SSingleton<Probe>
    {
        /// <summary>
        /// Static, so the counts outlive a host and carry over between tests; a test that checks
        /// them calls ResetCounts first.
        /// </summary>
        public static int awakeHooks, startHooks, destroyHooks;
        public int state;

        protected override void OnSingletonAwake() => awakeHooks++;
        protected override void OnSingletonStart() => startHooks++;
        protected override void OnSingletonDestroy() => destroyHooks++;

        public static void ResetCounts() => awakeHooks = startHooks = destroyHooks = 0;
    }

    sealed class Managed : ManagedSingleton<Managed>
    {
        public int state;
    }

    sealed class OnDemand : SceneSingleton<OnDemand>
    {
        public int handedOut;
        /// <summary>
        /// Counts how often NewInstance handed this object out, whether it was found, cloned or
        /// made.
        /// </summary>
        protected override void OnNewInstance() => handedOut++;
    }

    [Fact]
    public void SSingleton_instance_in_an_empty_scene_makes_one_named_object_and_keeps_returning_it()
    {
        using var host = new HeadlessHost();
        Probe.ResetCounts();
        // The lower-case property just reports what is registered. Instance, used next, creates
        // the object when there is none.
        Assert.Null(Probe.instance);

        var first = Probe.Instance;
        var second = Probe.Instance;

        Assert.NotNull(first);
        Assert.Same(first, second);
        Assert.Single(EngineObject.FindObjectsOfType<Probe>());
        Assert.Equal("__Probe (Singleton)", first!.gameObject.name);
        Assert.True(Probe.IsAwakened);
        // The awake hook has run by the time Instance returns, while the start hook waits for the
        // next frame.
        Assert.Equal(1, Probe.awakeHooks);

        host.Step();
        Assert.True(Probe.IsStarted);
        Assert.Equal(1, Probe.startHooks);
    }

    [Fact]
    public void SSingleton_duplicate_in_a_later_scene_is_destroyed_and_the_first_keeps_its_state()
    {
        using var host = new HeadlessHost();
        Probe.ResetCounts();
        // Loading this scene adds a second Probe while the first one is still registered, which is
        // the duplicate under test.
        SceneRegistry.Register("ProbeScene", _ => new GameObject("Second probe").AddComponent<Probe>().PrintTrace = true);
        var first = Probe.Instance!;
        first.state = 42;

        host.LoadScene("ProbeScene");
        host.Step();

        var all = EngineObject.FindObjectsOfType<Probe>();
        Assert.Single(all);
        Assert.Same(first, all[0]);
        Assert.Equal(42, first.state);
        Assert.Same(first, Probe.Instance);
        // Still 1: the duplicate is turned away before its awake hook, so a subclass does not set
        // itself up twice.
        Assert.Equal(1, Probe.awakeHooks);
        // The object stays; only the duplicate component goes.
        Assert.NotNull(GameObject.Find("Second probe"));

        var warning = Assert.Single(host.Log, e => e.Level == LogLevel.Warning && e.Message.Contains("Duplicated", StringComparison.Ordinal));
        Assert.Matches(new Regex(@"^<b>\[\d+\]\[PROBE\] .*Second probe.* </b>$"), warning.Message);
    }

    [Fact]
    public void SSingleton_trace_lines_follow_the_trace_format()
    {
        using var host = new HeadlessHost();
        host.Step();
        host.Step();
        // The number in brackets follows the frames stepped, 2 here, and the type name is put in
        // upper case.
        Assert.Equal("<b>[2][PROBE] Awake Probe on 'x' </b>", SingletonTrace.Line(typeof(Probe), "Awake {0} on '{1}'", "Probe", "x"));
    }

    [Fact]
    public void SSingleton_after_the_registered_instance_is_destroyed_answers_null_until_a_new_one_registers()
    {
        using var host = new HeadlessHost();
        Probe.ResetCounts();
        var first = Probe.Instance!;
        EngineObject.DestroyImmediate(first.gameObject);

        Assert.True(Probe.IsDestroyed);
        Assert.Equal(1, Probe.destroyHooks);
        // Destroying the registered instance blocks creation on demand: Instance answers null and
        // leaves the scene empty, so late callers during teardown do not bring the object back.
        Assert.Null(Probe.Instance);
        Assert.Empty(EngineObject.FindObjectsOfType<Probe>());

        var late = new GameObject("Late").AddComponent<Probe>();
        Assert.Same(late, Probe.Instance);
        // The late component registers without running the awake hook again, and IsDestroyed below
        // stays true although there is an instance. Code that tests the flag must not read it as
        // "no instance".
        Assert.Equal(1, Probe.awakeHooks);
        Assert.True(Probe.IsDestroyed);
    }

    [Fact]
    public void Singletons_answer_null_once_the_application_quits()
    {
        using var host = new HeadlessHost();
        // Made before the quit, so the null at the end shows that even an existing manager is no
        // longer handed out.
        var onDemand = OnDemand.NewInstance(true);
        Assert.NotNull(onDemand);
        host.Step();

        host.Runtime.RaiseQuit();

        Assert.True(ApplicationState.isQuitting);
        Assert.Null(Probe.Instance);
        Assert.Empty(EngineObject.FindObjectsOfType<Probe>());
        Assert.True(OnDemand.applicationIsQuitting);
        Assert.Null(OnDemand.NewInstance(true));
    }

    [Fact]
    public void Singleton_flags_and_instances_do_not_leak_into_a_new_world()
    {
        Probe first;
        CTime clock;
        using (var host = new HeadlessHost())
        {
            first = Probe.Instance!;
            // Leaves the destroyed flag set on purpose before the host is disposed; the next host
            // must start with it cleared.
            EngineObject.DestroyImmediate(first.gameObject);
            Assert.True(Probe.IsDestroyed);
            clock = CTime.instance;
        }

        using var next = new HeadlessHost();
        Assert.False(Probe.IsDestroyed);
        Assert.False(ApplicationState.isQuitting);
        Assert.NotNull(Probe.Instance);
        // The clock belonged to the disposed host, so it compares equal to null although the
        // reference is set. The next line gets a different object from the new world.
        Assert.True(clock == null);
        Assert.NotSame(clock, CTime.instance);
    }

    [Fact]
    public void ManagedSingleton_registers_on_demand_and_removes_the_object_of_a_duplicate()
    {
        using var host = new HeadlessHost();
        // Asking whether an instance exists must not create one.
        Assert.False(Managed.IsInstanceExisting);

        var first = Managed.Instance;
        Assert.True(Managed.IsInstanceExisting);
        Assert.Equal("Managed", first.gameObject.name);
        Assert.Same(first, Managed.Instance);
        first.state = 7;

        var dupObject = new GameObject("Duplicate");
        dupObject.AddComponent<Managed>();
        host.Step();

        // The whole object goes here, not just the component as with SSingleton, so a
        // ManagedSingleton should not share an object with things that must survive.
        Assert.True(dupObject == null);
        Assert.Same(first, Managed.Instance);
        Assert.Equal(7, first.state);
    }

    [Fact]
    public void ManagedSingleton_created_by_the_engine_counts_as_existing_and_is_kept()
    {
        using var host = new HeadlessHost();
        var placed = new GameObject("Placed").AddComponent<Managed>();
        Assert.True(Managed.IsInstanceExisting);
        Assert.Same(placed, Managed.Instance);
        // An instance placed by hand is adopted and moved to the scene that outlives scene loads,
        // without any call to Instance.
        Assert.Equal("DontDestroyOnLoad", placed.gameObject.scene.name);
    }

    [Fact]
    public void SceneSingleton_finds_a_manager_under_its_type_name_before_making_one()
    {
        using var host = new HeadlessHost();
        // The object is named after the type, which is what the search goes by.
        var placed = new GameObject("OnDemand").AddComponent<OnDemand>();

        var found = OnDemand.NewInstance(true);

        Assert.Same(placed, found);
        Assert.Single(EngineObject.FindObjectsOfType<OnDemand>());
        // Finding an existing manager counts as handing it out, so the hook ran once. The true
        // passed to NewInstance is what keeps it across scenes, as checked below.
        Assert.Equal(1, placed.handedOut);
        Assert.Equal("DontDestroyOnLoad", placed.gameObject.scene.name);
    }

    [Fact]
    public void SceneSingleton_clones_its_template_or_makes_a_bare_one()
    {
        using var host = new HeadlessHost();
        Templates.Register("Test/OnDemandTemplate", () =>
        {
            var go = new GameObject("OnDemandTemplate");
            go.AddComponent<OnDemand>().handedOut = 10;
            return go;
        });

        var cloned = OnDemand.NewInstance("Test/OnDemandTemplate", false)!;
        Assert.Equal("OnDemandTemplate", cloned.gameObject.name);
        // The clone starts with the template's 10 and the hook adds 1 when it is handed out, which
        // shows that the hook runs after the copy is made.
        Assert.Equal(11, cloned.handedOut);

        // A path that loads nothing still gives a manager, with an error naming the path.
        var fallback = OnDemand.NewInstance("Test/Nothing here", false)!;
        Assert.NotSame(cloned, fallback);
        Assert.Equal("OnDemand", fallback.gameObject.name);
        Assert.Contains(host.Errors, e => e.Contains("Test/Nothing here", StringComparison.Ordinal));

        // That one is findable by its type's name; the clone was not.
        Assert.Same(fallback, OnDemand.NewInstance(false));
    }
}
