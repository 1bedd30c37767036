/*
 * Pins down when behaviours get their callbacks and what cloning does to an object tree. A
 * recording behaviour writes each callback to a list that the test supplies, and the tests compare
 * that list after stepping a headless host frame by frame. Creation and activation call back at
 * once, whereas Start and the updates wait for a frame and a plain Destroy waits for its end. The
 * second half clones a small tree whose component holds several kinds of field, to show which are
 * remapped, shared, copied or left out.
 */
using System.Numerics;
using Velmora.Engine;

namespace Velmora.Engine.Tests.Core;

public class LifecycleTests
{
    /// <summary>Records every callback it gets into a shared list.</summary>
    public sealed class Recorder : Behaviour
    {
        /// <summary>
        /// Callbacks are dropped while this is null. On an active object Awake and OnEnable run
        /// inside AddComponent, before a test can set the list, so a test that wants them must add
        /// the component under an inactive object.
        /// </summary>
        public List<string>? log;
        public string tagName = "r";
        void Add(string what) => log?.Add($"{tagName}.{what}");
        public override void Awake() => Add("Awake");
        public override void OnEnable() => Add("OnEnable");
        public override void Start() => Add("Start");
        public override void Update() => Add("Update");
        public override void LateUpdate() => Add("LateUpdate");
        public override void OnDisable() => Add("OnDisable");
        public override void OnDestroy() => Add("OnDestroy");
    }

    [Fact]
    public void Order_from_creation_to_destruction()
    {
        using var host = new HeadlessHost();
        var log = new List<string>();
        var go = new GameObject("x");
        var r = go.AddComponent<Recorder>();
        r.log = log;
        host.Step();
        Assert.Equal(new[] { "r.Start", "r.Update", "r.LateUpdate" }, log);

        log.Clear();
        go.SetActive(false);
        host.Step();
        go.SetActive(true);
        // The step taken while inactive adds nothing, and OnEnable comes straight from SetActive
        // without a frame. Start isn't repeated in the next frame either, as the list after the
        // destruction shows.
        Assert.Equal(new[] { "r.OnDisable", "r.OnEnable" }, log);

        log.Clear();
        EngineObject.Destroy(go);
        Assert.True(go != null, "Destroy waits for the end of the frame");
        host.Step();
        Assert.Equal(new[] { "r.Update", "r.LateUpdate", "r.OnDisable", "r.OnDestroy" }, log);
        // The comparison is the engine's own operator, which treats a destroyed object as null
        // although the C# reference still points to it. Assert.Null would look at the reference
        // and fail.
        Assert.True(go == null);
        Assert.True(r == null);
        Assert.False(go);

        log.Clear();
        host.RunFrames(3);
        Assert.Empty(log);
    }

    [Fact]
    public void Disabled_behaviour_wakes_but_does_not_start_until_enabled()
    {
        using var host = new HeadlessHost();
        var log = new List<string>();
        var go = new GameObject("x");
        // Deactivated before the component is added, so Awake is held back until the list is in
        // place and the behaviour is disabled.
        go.SetActive(false);
        var r = go.AddComponent<Recorder>();
        r.log = log;
        r.enabled = false;
        go.SetActive(true);
        host.Step();
        Assert.Equal(new[] { "r.Awake" }, log);
        r.enabled = true;
        host.Step();
        Assert.Equal(new[] { "r.Awake", "r.OnEnable", "r.Start", "r.Update", "r.LateUpdate" }, log);
    }

    [Fact]
    public void Inactive_parent_keeps_children_asleep()
    {
        using var host = new HeadlessHost();
        var parent = new GameObject("p");
        parent.SetActive(false);
        var child = new GameObject("c");
        child.transform.SetParent(parent.transform);
        var log = new List<string>();
        var r = child.AddComponent<Recorder>();
        r.log = log;
        Assert.False(child.activeInHierarchy);
        Assert.True(child.activeSelf);
        host.Step();
        Assert.Empty(log);
        parent.SetActive(true);
        // No Step comes between: activating the parent wakes the child within the call, and only
        // Start is left for the next frame.
        Assert.Equal(new[] { "r.Awake", "r.OnEnable" }, log);
    }

    [Fact]
    public void DestroyImmediate_and_delayed_destroy()
    {
        using var host = new HeadlessHost(frameTime: 0.1f);
        var a = new GameObject("a");
        var b = new GameObject("b");
        EngineObject.DestroyImmediate(a);
        Assert.True(a == null);
        // With frames of 0.1 s the delay of 0.45 s falls between the fourth frame, at 0.4 s, and
        // the fifth, at 0.5 s, clear of rounding on either side.
        EngineObject.Destroy(b, 0.45f);
        host.RunFrames(4);
        Assert.True(b != null);
        host.RunFrames(1);
        Assert.True(b == null);
    }

    [Fact]
    public void A_throwing_callback_is_logged_and_the_frame_goes_on()
    {
        using var host = new HeadlessHost();
        new GameObject("bad").AddComponent<Thrower>();
        var log = new List<string>();
        new GameObject("good").AddComponent<Recorder>().log = log;
        host.Step();
        Assert.Contains("r.Update", log);
        Assert.Contains(host.Errors, e => e.Contains("boom"));
    }

    /// <summary>
    /// Throws in every Update, to show that the exception stops neither the frame nor the other
    /// behaviours.
    /// </summary>
    sealed class Thrower : Behaviour
    {
        public override void Update() => throw new InvalidOperationException("boom");
    }

    // ---- instantiate ----

    public sealed class Holder : Behaviour
    {
        public Transform? inside;
        public Holder? sibling;
        public GameObject? outside;
        public List<Transform> list = new();
        public Settings settings = new();
        /// <summary>
        /// Marked as not serialized, so a clone gets the empty list from this initialiser and not
        /// the template's contents.
        /// </summary>
        [NonSerialized] public List<int> scratch = new();
        public int number;
        public bool awakeSawInside;
        /// <summary>
        /// On the template this runs inside AddComponent, while inside is still null, and gives
        /// false. A true on the clone must therefore come from its own Awake, run after the
        /// references were remapped to its own children.
        /// </summary>
        public override void Awake() => awakeSawInside = inside != null && inside.IsChildOf(transform);
    }

    /// <summary>
    /// A plain object and not an engine one, so a clone gets its own copy, in which the Transform
    /// reference is remapped as well.
    /// </summary>
    [Serializable]
    public sealed class Settings { public float speed; public Transform? target; }

    [Fact]
    public void Instantiate_remaps_inner_references_keeps_outer_ones_and_wakes_inside()
    {
        using var host = new HeadlessHost();
        var outside = new GameObject("outside");
        var template = new GameObject("bike");
        var wheel = new GameObject("wheel");
        wheel.transform.SetParent(template.transform);
        wheel.transform.localPosition = new Vector3(0, 0.3f, 1);
        var h = template.AddComponent<Holder>();
        var h2 = wheel.AddComponent<Holder>();
        h.inside = wheel.transform;
        h.sibling = h2;
        h.outside = outside;
        h.list.Add(wheel.transform);
        h.settings.speed = 7;
        h.settings.target = wheel.transform;
        h.scratch.Add(1);
        h.number = 42;

        // References into the template's tree must now point to the matching objects of the copy,
        // and a reference to anything outside the tree must stay as it was.
        var copy = EngineObject.Instantiate(template);
        var ch = copy.GetComponent<Holder>()!;
        var copyWheel = copy.transform.Find("wheel")!;

        Assert.Equal("bike(Clone)", copy.name);
        Assert.NotSame(wheel.transform, copyWheel);
        Assert.Same(copyWheel, ch.inside);
        Assert.Same(copyWheel.GetComponent<Holder>(), ch.sibling);
        Assert.Same(outside, ch.outside);
        Assert.NotSame(h.list, ch.list);
        Assert.Same(copyWheel, Assert.Single(ch.list));
        Assert.NotSame(h.settings, ch.settings);
        Assert.Equal(7, ch.settings.speed);
        Assert.Same(copyWheel, ch.settings.target);
        Assert.Empty(ch.scratch);
        Assert.Equal(42, ch.number);
        Assert.True(ch.awakeSawInside, "Awake runs inside Instantiate with the copied fields in place");
        Assert.Equal(new Vector3(0, 0.3f, 1), copyWheel.localPosition);
    }

    [Fact]
    public void Instantiate_under_a_parent_and_of_a_component()
    {
        using var host = new HeadlessHost();
        var parent = new GameObject("parent").transform;
        parent.position = new Vector3(10, 0, 0);
        var template = new GameObject("t");
        template.transform.position = new Vector3(1, 0, 0);
        var h = template.AddComponent<Holder>();

        // Without the flag the template's position is taken as local to the parent, so 10 + 1
        // gives 11. With worldPositionStays it remains 1 in the world.
        var local = EngineObject.Instantiate(template, parent);
        Assert.Equal(new Vector3(11, 0, 0), local.transform.position);
        var world = EngineObject.Instantiate(template, parent, worldPositionStays: true);
        Assert.Equal(new Vector3(1, 0, 0), world.transform.position);
        // Cloning through a component copies its whole game object and returns the matching
        // component of the copy.
        var placed = EngineObject.Instantiate(h, new Vector3(0, 5, 0), Quaternion.Identity);
        Assert.IsType<Holder>(placed);
        Assert.Equal(new Vector3(0, 5, 0), placed.transform.position);
        // The cast picks the GameObject overload, as a bare null would fit several.
        Assert.Throws<ArgumentException>(() => EngineObject.Instantiate((GameObject)null!));
    }
}
