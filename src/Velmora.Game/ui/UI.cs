using Velmora.Engine;

namespace Velmora.Game;

/// <summary>Which UI root new top-level screens go under.</summary>
public enum RootChannel { _2D = 0, _3D = 1 }

/// <summary>
/// The base of every screen, popup and overlay. A screen is made from its template by class name
/// ("Prefab/UI/" + name) under the UI root or inside another screen; open top-level screens form
/// a stack whose top has the focus, and the stack decides the draw order of their panels. A closed
/// screen is hidden and destroyed one second later unless it belongs to the pool.
/// </summary>
public class UI : Behaviour
{
    public const string ASSET_PATH = "Prefab/UI/";
    public const string ROOT_2D_NAME = "UI Root (2D)";
    public const string ROOT_3D_NAME = "UI Root (3D)";

    /// <summary>How long a closed screen stays before its object is destroyed (game time).</summary>
    public const float DESTROY_DELAY = 1f;

    /// <summary>The framework's own colour (black).</summary>
    protected static readonly Color FRAMEWORK_COLOR = UIColors.BLACK;

    // Everything class-wide belongs to one engine world: a fresh world starts with an empty stack.
    sealed class World
    {
        public readonly Dictionary<string, UI> pool = new(StringComparer.Ordinal);
        public readonly List<UI> stack = new();
        public readonly HashSet<string> missingTemplates = new(StringComparer.Ordinal);
        public UI? focus;
        public Transform? root2D, root3D;
        public RootChannel channel;
        public bool requestPending;
        public string? pendingName;
        public Component? pendingParent;
        public bool pendingToPool;
        public bool backHooked;
    }

    static readonly RunLocal<World> s_world = new(() => new World());

    static World W => s_world.Value;

    // ---- per screen ----

    /// <summary>The panels of this screen in draw order (filled when the template is made, see <see cref="CollectPanels"/>).</summary>
    public List<UIPanel> uiPanels = new();

    /// <summary>An authoring copy: a screen left in a scene with this set destroys itself when it wakes.</summary>
    public bool building;

    /// <summary>Lives inside another screen: never on the stack, never the focus.</summary>
    public bool isEmbedded;

    /// <summary>Belongs to the pool: closing it only hides it.</summary>
    public bool isPool;

    /// <summary>Closed (or hidden in the pool).</summary>
    public bool isClose;

    /// <summary>The last known active state of the screen object, behind <see cref="visible"/>.</summary>
    protected bool visibleCache;

    // ---- class-wide state ----

    /// <summary>Which root <see cref="root"/> returns.</summary>
    public static RootChannel rootChannel
    {
        get => W.channel;
        set => W.channel = value;
    }

    /// <summary>Hidden screens kept for reuse, by class name.</summary>
    public static IReadOnlyDictionary<string, UI> pool => W.pool;

    /// <summary>Open top-level screens, bottom first; the last is the top.</summary>
    public static IReadOnlyList<UI> stack => W.stack;

    /// <summary>The top of the stack, or none.</summary>
    public static UI? focus => W.focus;

    /// <summary>The root transform of <see cref="rootChannel"/>: found by name, else made from its template, then kept.</summary>
    public static Transform root
    {
        get
        {
            var w = W;
            if (w.channel == RootChannel._3D)
            {
                if (w.root3D == null) w.root3D = FindOrMakeRoot(ROOT_3D_NAME);
                return w.root3D!;
            }
            if (w.root2D == null) w.root2D = FindOrMakeRoot(ROOT_2D_NAME);
            return w.root2D!;
        }
    }

    /// <summary>The camera of the root's child named "Camera", or none.</summary>
    public static Camera? camera
    {
        get
        {
            var t = root.Find("Camera");
            return t == null ? null : t.gameObject.GetComponent<Camera>();
        }
    }

    static Transform FindOrMakeRoot(string name)
    {
        var go = GameObject.Find(name);
        if (go == null) go = ObjectHelper.CloneResource(ASSET_PATH + name, false);
        if (go == null)
        {
            Debug.LogWarning($"[UI] no template for '{ASSET_PATH}{name}': a plain root is made");
            go = UIScreenBuilder.NewRoot(name, 0);
        }
        return go.transform;
    }

    // ---- showing ----

    /// <summary>
    /// Shows the screen of class T: the pooled one, or a new one from its template. With a parent
    /// the screen is embedded under it; without, it goes on the stack under the root. Returns the
    /// shown object's T, or none (and one error) when there is no template.
    /// </summary>
    public static T? Show<T>(Component? parent = null) where T : Component
    {
        string name = typeof(T).Name;
        var w = W;
        if (w.requestPending)
            Debug.LogError($"[UI] {name} is shown while '{w.pendingName}' is still being made: show screens after the base wake");
        if (w.pool.TryGetValue(name, out var pooled))
        {
            if (pooled != null)
            {
                Reattach(pooled, name, parent);
                return pooled.gameObject.GetComponent<T>();
            }
            w.pool.Remove(name);
        }
        var go = CreateFromTemplate(name, parent, toPool: false);
        return go == null ? null : go.GetComponent<T>();
    }

    /// <summary>The pooled screen of a class name, made from its template straight into the pool (hidden, closed) when there is none.</summary>
    public static UI? PutPool(string name, Component? parent = null)
    {
        var w = W;
        if (w.pool.TryGetValue(name, out var pooled))
        {
            if (pooled != null) return pooled;
            w.pool.Remove(name);
        }
        var go = CreateFromTemplate(name, parent, toPool: true);
        return go == null ? null : go.GetComponent<UI>();
    }

    /// <summary>True when the screen is none or closed.</summary>
    public static bool IsNullOrClose(UI? screen) => screen == null || screen.isClose;

    static void Reattach(UI screen, string name, Component? parent)
    {
        SetRequest(name, parent, toPool: false);
        screen.BaseWake();
    }

    static GameObject? CreateFromTemplate(string name, Component? parent, bool toPool)
    {
        var w = W;
        var template = Resources.Load<GameObject>(ASSET_PATH + name);
        if (template == null)
        {
            if (w.missingTemplates.Add(name)) Debug.LogError($"[UI] no screen template at '{ASSET_PATH}{name}'");
            return null;
        }
        SetRequest(name, parent, toPool);
        GameObject clone;
        bool unclaimed;
        try
        {
            clone = ObjectHelper.Clone(template, false);
        }
        finally
        {
            unclaimed = w.requestPending;
            ClearRequest();
        }
        if (unclaimed)
        {
            // Nobody took the request: a template without a screen, or one that did not wake.
            AttachTo(clone.transform, parent);
            if (clone.GetComponent<UI>() != null)
                Debug.LogWarning($"[UI] '{name}' did not wake when it was made (inactive template?): it registers when it wakes");
        }
        return clone;
    }

    static void SetRequest(string name, Component? parent, bool toPool)
    {
        var w = W;
        w.requestPending = true;
        w.pendingName = name;
        w.pendingParent = parent;
        w.pendingToPool = toPool;
    }

    static void ClearRequest()
    {
        var w = W;
        w.requestPending = false;
        w.pendingName = null;
        w.pendingParent = null;
        w.pendingToPool = false;
    }

    static void AttachTo(Transform t, Component? parent)
    {
        // Only parent and position: templates keep the scale and rotation they were made with.
        t.SetParent(parent != null ? parent.transform : root, false);
        t.localPosition = System.Numerics.Vector3.Zero;
    }

    // ---- the wake ----

    /// <summary>The wake: derived screens that have their own call this base first.</summary>
    public override void Awake() => BaseWake();

    void BaseWake()
    {
        var w = W;
        if (!w.requestPending)
        {
            // Placed in a scene: top-level when it sits right under the root.
            isEmbedded = transform.parent != root;
            if (building)
            {
                Destroy(gameObject);
                return;
            }
            Open(fromScene: true);
            return;
        }
        string name = w.pendingName ?? GetType().Name;
        var parent = w.pendingParent;
        bool toPool = w.pendingToPool;
        ClearRequest();
        isEmbedded = parent != null;
        AttachTo(transform, parent);
        if (toPool) MoveToPool(name);
        else Open(fromScene: false);
    }

    void MoveToPool(string name)
    {
        isPool = true;
        isClose = true;
        gameObject.SetActive(false);
        visibleCache = false;
        W.pool[name] = this;
    }

    void Open(bool fromScene)
    {
        var w = W;
        if (w.stack.Contains(this)) return;
        isClose = false;
        gameObject.SetActive(true);
        visibleCache = true;
        if (isEmbedded)
        {
            var owner = FindParentScreen();
            if (owner == null) owner = w.focus;
            if (owner == null) return;
            if (!fromScene)
            {
                // A pooled screen shown again must not put its panels in twice.
                foreach (var p in uiPanels)
                    if (!owner.uiPanels.Contains(p)) owner.uiPanels.Add(p);
            }
        }
        else
        {
            if (w.focus != null) Hook(w.focus, static s => s.OnFocusLost());
            w.stack.Add(this);
            w.focus = this;
            EnsureBackKey();
        }
        RefreshDepths();
    }

    UI? FindParentScreen()
    {
        for (var t = transform.parent; t != null; t = t.parent)
        {
            var ui = t.gameObject.GetComponent<UI>();
            if (ui != null) return ui;
        }
        return null;
    }

    /// <summary>Gives every panel of the stack its depth, bottom screen first; drops destroyed screens and panels.</summary>
    public static void RefreshDepths()
    {
        var stack = W.stack;
        int depth = 0;
        for (int i = 0; i < stack.Count; i++)
        {
            var screen = stack[i];
            if (screen == null)
            {
                stack.RemoveAt(i--);
                continue;
            }
            var panels = screen.uiPanels;
            for (int k = 0; k < panels.Count; k++)
            {
                var p = panels[k];
                if (p == null)
                {
                    panels.RemoveAt(k--);
                    continue;
                }
                p.depth = depth++;
            }
        }
    }

    // ---- closing ----

    /// <summary>Closes the screen: hidden, off the stack, hooks run, destroyed a second later unless pooled.</summary>
    public void Close()
    {
        if (isClose) return;
        isClose = true;
        visible = false;
        UI? regains = null;
        if (!isEmbedded)
        {
            var w = W;
            if (!w.stack.Remove(this)) return;
            // Screens a scene change destroyed must not take the focus back.
            w.stack.RemoveAll(static s => s == null);
            if (w.stack.Count == 0) w.focus = null;
            else
            {
                var top = w.stack[^1];
                if (top != w.focus)
                {
                    w.focus = top;
                    regains = top;
                }
            }
        }
        Hook(this, static s => s.OnClosed());
        if (regains != null) Hook(regains, static s => s.OnFocusRegained());
        if (!isPool) Destroy(gameObject, DESTROY_DELAY);
    }

    /// <summary>Shown: writing it activates or deactivates the screen object when the value differs.</summary>
    public bool visible
    {
        get => visibleCache;
        set
        {
            if (value == visibleCache) return;
            gameObject.SetActive(value);
        }
    }

    /// <summary>Moves this open top-level screen to place n among the screens as they were (n = count puts it on top).</summary>
    public int stackIndex
    {
        set
        {
            var w = W;
            var stack = w.stack;
            int old = stack.IndexOf(this);
            if (old < 0) return;
            stack.RemoveAt(old);
            int at = old < value ? value - 1 : value;
            stack.Insert(Math.Clamp(at, 0, stack.Count), this);
            RefreshDepths();
            if (stack.Count == 0) return;
            var top = stack[^1];
            if (top == w.focus) return;
            if (w.focus != null) Hook(w.focus, static s => s.OnFocusLost());
            w.focus = top;
            Hook(top, static s => s.OnFocusRegained());
        }
    }

    // ---- hooks ----

    /// <summary>Another screen took the focus.</summary>
    public virtual void OnFocusLost() { }

    /// <summary>The screens above closed or moved away: this one is the top again.</summary>
    public virtual void OnFocusRegained() { }

    /// <summary>Every frame while this screen has the focus.</summary>
    public virtual void OnFocusUpdate() { }

    /// <summary>The screen was closed.</summary>
    public virtual void OnClosed() { }

    // A failing hook must not leave the stack half changed.
    static void Hook(UI screen, Action<UI> call)
    {
        try { call(screen); }
        catch (Exception e) { Debug.LogException(e, screen); }
    }

    public override void OnEnable() => visibleCache = gameObject.activeInHierarchy;

    /// <summary>The object became inactive; derived screens that have their own call this base.</summary>
    public override void OnDisable() => visibleCache = gameObject.activeInHierarchy;

    /// <summary>The per-frame routine: derived screens that have their own call this base.</summary>
    public override void Update()
    {
        if (ReferenceEquals(W.focus, this)) OnFocusUpdate();
    }

    // ---- the back key ----

    static void EnsureBackKey()
    {
        var w = W;
        if (w.backHooked) return;
        w.backHooked = true;
        EventSystem.current.backPressed += OnBackKey;
    }

    // Escape, the mouse's back button and a gamepad's B go to the focused screen.
    static void OnBackKey()
    {
        var f = W.focus;
        if (f == null || f.isClose || f is not UI_BasicMonitor monitor) return;
        monitor.OnBack();
    }

    // ---- templates ----

    /// <summary>Fills <see cref="uiPanels"/> with every panel at and below the screen object, inactive ones included, in hierarchy order.</summary>
    public void CollectPanels()
    {
        uiPanels.Clear();
        uiPanels.AddRange(gameObject.GetComponentsInChildren<UIPanel>(true));
    }

    // ---- buttons ----

    /// <summary>Sets the alpha (0 … 255) of a button's normal, hover and pressed colours at once.</summary>
    public static void SetButtonColor(UIButton button, int alpha) => SetButtonColor(button, alpha / 255f);

    /// <summary>Sets the alpha (0 … 1) of a button's normal, hover and pressed colours at once and paints its sprite.</summary>
    public static void SetButtonColor(UIButton button, float alpha)
    {
        if (button == null) return;
        var target = button.tweenTarget != null ? button.tweenTarget : button.gameObject;
        var tween = target.GetComponent<TweenColor>();
        if (tween != null) tween.enabled = false;
        float duration = button.duration;
        button.duration = 0f;
        try
        {
            button.hover = button.hover.WithAlpha(alpha);
            button.pressed = button.pressed.WithAlpha(alpha);
            button.defaultColor = button.defaultColor.WithAlpha(alpha);
            var sprite = target.GetComponent<UISprite>();
            if (sprite != null) sprite.color = button.defaultColor;
        }
        finally
        {
            button.duration = duration;
        }
    }

    // ---- small groups configured on templates ----

    /// <summary>Toggles, one per option; <see cref="value"/> is the index of the one that is on.</summary>
    [Serializable]
    public sealed class ToggleController
    {
        public UIToggle?[] toggles = Array.Empty<UIToggle?>();

        /// <summary>The index of the first toggle that is on (0 when none is); setting it turns on that toggle only (none when out of range).</summary>
        public int value
        {
            get
            {
                for (int i = 0; i < toggles.Length; i++)
                {
                    var t = toggles[i];
                    if (t != null && t.value) return i;
                }
                return 0;
            }
            set
            {
                for (int i = 0; i < toggles.Length; i++)
                {
                    var t = toggles[i];
                    if (t == null) continue;
                    bool allowed = t.optionCanBeNone;
                    t.optionCanBeNone = true;
                    t.value = i == value;
                    t.optionCanBeNone = allowed;
                }
            }
        }

        public E GetValueAs<E>() where E : struct, Enum => (E)Enum.ToObject(typeof(E), value);
    }

    /// <summary>Tweeners played together; the first stands for the whole group.</summary>
    [Serializable]
    public sealed class TweenersController
    {
        public UITweener?[] tweeners = Array.Empty<UITweener?>();

        public void PlayAll()
        {
            if (tweeners.Length == 0 || tweeners[0] == null || tweeners[0]!.enabled) return;
            foreach (var t in tweeners)
            {
                if (t == null) continue;
                t.enabled = true;
                t.ResetToBeginning();
                t.PlayForward();
            }
        }

        public void Stop()
        {
            if (tweeners.Length == 0 || tweeners[0] == null || !tweeners[0]!.enabled) return;
            foreach (var t in tweeners)
            {
                if (t == null) continue;
                t.Sample(0f, false);
                t.enabled = false;
            }
        }
    }

    /// <summary>Tabs whose selected index shows the matching content object.</summary>
    [Serializable]
    public sealed class TabController
    {
        public ToggleController tabs = new();
        public GameObject?[] contents = Array.Empty<GameObject?>();
        public int _count;

        /// <summary>Counts the tabs and shows the page of the tab that is on.</summary>
        public void Initialize()
        {
            _count = tabs.toggles.Length;
            Refresh();
        }

        public int selected
        {
            get => tabs.value;
            set
            {
                tabs.value = value;
                Refresh();
            }
        }

        /// <summary>Shows the page of the selected tab and hides the others.</summary>
        public void Refresh()
        {
            int on = tabs.value;
            for (int i = 0; i < contents.Length; i++)
            {
                var page = contents[i];
                if (page != null) page.SetActive(i == on);
            }
        }
    }
}

/// <summary>
/// A screen with a back action and a camera-change hook. The back key (Escape, the mouse's back
/// button, a gamepad's B) calls <see cref="OnBack"/> on the focused screen.
/// </summary>
public class UI_BasicMonitor : UI
{
    /// <summary>The "Change Camera" button: C, or a gamepad's left stick press.</summary>
    public static bool changeCameraDown => Input.GetKeyDown(KeyCode.C) || Input.AnyGamepadButtonDown(GamepadButton.LeftStick);

    /// <summary>The camera-change button went down while this screen has the focus.</summary>
    public virtual void OnChangeCamera() { }

    /// <summary>The back action: screens bind it to their back controls; the back key calls it on the focused screen.</summary>
    public virtual void OnBack() { }

    public override void OnFocusUpdate()
    {
        base.OnFocusUpdate();
        if (changeCameraDown) OnChangeCamera();
    }
}
