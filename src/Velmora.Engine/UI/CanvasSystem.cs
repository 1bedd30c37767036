/*
 * Keeps one sorted draw list per root canvas or root panel and uses it both to draw and to find
 * what the pointer hits. Components report through static calls that mark the structure dirty or
 * invalidate rectangles; PrepareFrame later does the work: rebuild, fit to screen, layouts, then
 * positions. UpdateNodes resolves clips and groups from parent to child, after which DrawOverlay
 * walks the lists forwards and the raycasts walk them backwards. Items refer to clips and groups
 * by index, so these lists are valid only together and are refilled together in a rebuild.
 */
using System.Numerics;

namespace Velmora.Engine;

/// <summary>
/// The retained canvas: finds the root canvases and panels, keeps each one's draw list in order
/// (layers by canvas sorting order or panel depth, then widget depth, then hierarchy), runs the
/// layouts, brings rectangles up to date, draws through the backend's painter and answers hit
/// tests in the same order. The draw list is rebuilt only when the structure changed (something
/// enabled, disabled, moved in the hierarchy or given another depth); geometry only when a
/// graphic changed.
/// </summary>
public sealed class CanvasSystem : EngineSystem
{
    /// <summary>
    /// Holds either a graphic or a hit box. clip and group are indexes into the lists of the same
    /// DrawRoot, with -1 for none. Order and depth are copied at the rebuild, so a later change
    /// shows only after StructureChanged.
    /// </summary>
    internal struct DrawItem
    {
        public Graphic? graphic;
        public UIHitBox? hitBox;
        public int layerOrder;
        public int layerTree;
        public int depth;
        public int tree;
        public int clip;
        public int group;
        public bool hidden;
    }

    /// <summary>
    /// Visit adds an outer clip before the ones inside it, so parent is always a smaller index than
    /// the node's own. UpdateNodes fills rect and none; none means nothing inside can be seen or
    /// hit.
    /// </summary>
    internal struct ClipNode
    {
        public Component source;
        public int parent;
        public Rect rect;
        public bool none;
    }

    /// <summary>
    /// alpha, blocks and interactable already include the groups above once UpdateNodes has run;
    /// until then they hold zero and false.
    /// </summary>
    internal struct GroupNode
    {
        public Component source;
        public int parent;
        public float alpha;
        public bool blocks;
        public bool interactable;
    }

    internal sealed class DrawRoot
    {
        public Component root = null!;
        public Canvas? canvas;
        /// <summary>
        /// Lower kinds draw first: -1 for world space, 0 for camera canvases, 1 for overlay
        /// canvases and root panels.
        /// </summary>
        public int sortKind;
        public int order;
        public int seq;
        public readonly List<DrawItem> items = new();
        public readonly List<ClipNode> clips = new();
        public readonly List<GroupNode> groups = new();
        public readonly List<RectTransform> rects = new();
    }

    /// <summary>
    /// Layer comes first, so a whole layer stays together whatever the depths inside it. Two layers
    /// of order 5 opened at tree 3 and tree 8 do not mix: layerTree puts all items of the first
    /// below those of the second.
    /// </summary>
    sealed class ItemOrder : IComparer<DrawItem>
    {
        public int Compare(DrawItem a, DrawItem b)
        {
            int c = a.layerOrder.CompareTo(b.layerOrder);
            if (c != 0) return c;
            c = a.layerTree.CompareTo(b.layerTree);
            if (c != 0) return c;
            c = a.depth.CompareTo(b.depth);
            return c != 0 ? c : a.tree.CompareTo(b.tree);
        }
    }

    /// <summary>
    /// List.Sort is not stable, so seq, which is unique per root, settles ties and keeps equal
    /// roots from swapping places between rebuilds.
    /// </summary>
    sealed class RootOrder : IComparer<DrawRoot>
    {
        public int Compare(DrawRoot? a, DrawRoot? b)
        {
            int c = a!.sortKind.CompareTo(b!.sortKind);
            if (c != 0) return c;
            c = a.order.CompareTo(b.order);
            return c != 0 ? c : a.seq.CompareTo(b.seq);
        }
    }

    static readonly ItemOrder s_itemOrder = new();
    static readonly RootOrder s_rootOrder = new();

    // Sorting through a comparer makes a delegate per call; these are made once.
    static readonly Comparison<DrawItem> s_itemCompare = s_itemOrder.Compare;
    static readonly Comparison<DrawRoot> s_rootCompare = s_rootOrder.Compare;

    readonly List<Canvas> _canvases = new();
    readonly List<UIPanel> _panels = new();
    readonly List<Graphic> _fading = new();
    readonly List<Component> _layoutControllers = new();
    readonly List<DrawRoot> _roots = new();
    // Each canvas keeps its own draw lists, sized for its whole hierarchy (hidden parts too) when it
    // is built, so showing one of its hidden parts later grows nothing.
    readonly Dictionary<Component, DrawRoot> _rootsBy = new(ReferenceEqualityComparer.Instance);
    /// <summary>
    /// A number stays with its component while it is disabled, so a canvas that is enabled again
    /// returns to its old place among equals.
    /// </summary>
    readonly Dictionary<Component, int> _seq = new(ReferenceEqualityComparer.Instance);
    readonly CanvasBatcher _batcher = new();
    int _nextSeq;
    bool _structureDirty = true;
    /// <summary>
    /// The RectTransform.s_version last synced and, in the next field, last laid out. A different
    /// current value means that step has to run again.
    /// </summary>
    int _syncedVersion = -1;
    int _layoutVersion = -1;
    /// <summary>
    /// Counts visited objects, parents before children, and restarts at 0 for each root.
    /// </summary>
    int _tree;
    int _preparedFrame = -1;

    public override int Order => 100;

    public CanvasSystem()
    {
        EngineRuntime.Current.ParentChanged += OnParentChanged;
    }

    /// <summary>
    /// A new parent can change layer, clip and group as well as position, so both the draw lists
    /// and the rectangles are marked.
    /// </summary>
    void OnParentChanged(Transform t)
    {
        _structureDirty = true;
        RectTransform.Invalidate();
    }

    /// <summary>The system of the current world, created on first use.</summary>
    public static CanvasSystem Ensure()
    {
        var rt = EngineRuntime.Current;
        var s = rt.FindSystem<CanvasSystem>();
        if (s is not null) return s;
        s = rt.GetSystem<CanvasSystem>();
        // Reached only when the canvas system was just created, so a world that uses this UI has
        // an EventSystem too.
        rt.GetSystem<EventSystem>();
        return s;
    }

    /// <summary>
    /// Null until Ensure has run in this world. The unregister calls go through here, so that
    /// disabling a component does not create the system.
    /// </summary>
    internal static CanvasSystem? Current => EngineRuntime.Current.FindSystem<CanvasSystem>();

    /// <summary>Statistics of the last draw.</summary>
    public int lastDrawCalls => _batcher.drawCalls;
    public int lastTextCalls => _batcher.textCalls;
    public int lastVertices => _batcher.vertices;

    /// <summary>Draw-list rebuilds so far.</summary>
    public int structureRebuilds { get; private set; }

    internal static void StructureChanged()
    {
        var s = Current;
        if (s is not null) s._structureDirty = true;
    }

    /// <summary>
    /// The Contains test keeps a canvas from being listed twice. Seq is called here so that ties
    /// follow the order of first registration, not of the first rebuild.
    /// </summary>
    internal static void Register(Canvas c)
    {
        var s = Ensure();
        if (!s._canvases.Contains(c)) s._canvases.Add(c);
        s.Seq(c);
        s._structureDirty = true;
        RectTransform.Invalidate();
    }

    internal static void Unregister(Canvas c)
    {
        var s = Current;
        if (s is null) return;
        s._canvases.Remove(c);
        s._structureDirty = true;
    }

    internal static void Register(UIPanel p)
    {
        var s = Ensure();
        if (!s._panels.Contains(p)) s._panels.Add(p);
        s.Seq(p);
        s._structureDirty = true;
    }

    internal static void Unregister(UIPanel p)
    {
        var s = Current;
        if (s is null) return;
        s._panels.Remove(p);
        s._structureDirty = true;
    }

    /// <summary>
    /// Graphics are not kept in a list of their own; the rebuild finds them by walking the
    /// hierarchy, so the flag is enough.
    /// </summary>
    internal static void Register(Graphic g) => Ensure()._structureDirty = true;

    internal static void Unregister(Graphic g) => StructureChanged();

    /// <summary>
    /// Layout controllers take no part in the draw list, so only the rectangles are invalidated.
    /// </summary>
    internal static void RegisterLayout(Component c)
    {
        var s = Ensure();
        if (!s._layoutControllers.Contains(c)) s._layoutControllers.Add(c);
        RectTransform.Invalidate();
    }

    internal static void UnregisterLayout(Component c)
    {
        Current?._layoutControllers.Remove(c);
        RectTransform.Invalidate();
    }

    internal static void AddFading(Graphic g) => Ensure()._fading.Add(g);

    int Seq(Component c)
    {
        if (!_seq.TryGetValue(c, out int n)) _seq[c] = n = _nextSeq++;
        return n;
    }

    // ---- frame ----

    protected internal override void AfterLateUpdate()
    {
        // Goes from the end, because RemoveAt moves later entries down and those have been handled
        // already. A graphic leaves the list when StepFade returns false.
        for (int i = _fading.Count - 1; i >= 0; i--)
        {
            var g = _fading[i];
            if (g == null || !g.StepFade()) _fading.RemoveAt(i);
        }
        // Forced so that the canvases are fitted to the screen again even if a caller prepared
        // this frame earlier and nothing has changed since.
        PrepareFrame(force: true);
    }

    /// <summary>Screens fitted, layouts run and rectangles placed; at most once a frame unless forced.</summary>
    public void PrepareFrame(bool force = false)
    {
        // A second call in one frame still does the work if the structure or a rectangle changed
        // after the first, so hit tests see current positions.
        if (!force && _preparedFrame == Time.frameCount && !_structureDirty && _syncedVersion == RectTransform.s_version) return;
        _preparedFrame = Time.frameCount;
        // Comes first because it fills _roots and the rects that the steps below go through.
        if (_structureDirty) RebuildStructure();
        for (int i = 0; i < _roots.Count; i++)
            if (_roots[i].canvas is { } c) c.FitToScreen();
        // Runs after the fitting, which can resize the canvases the layouts work within. The sync
        // below compares versions afterwards and so also catches what the layouts moved.
        if (_layoutVersion != RectTransform.s_version) RunLayouts();
        if (_syncedVersion != RectTransform.s_version)
        {
            for (int r = 0; r < _roots.Count; r++)
            {
                var rects = _roots[r].rects;
                // Visit lists a parent's rectangle before those of its children, so positions are
                // synced from the top down.
                for (int i = 0; i < rects.Count; i++)
                {
                    var rt = rects[i];
                    if (!rt.destroyed) rt.SyncPosition();
                }
            }
            _syncedVersion = RectTransform.s_version;
        }
    }

    void RunLayouts()
    {
        // Sizes from content first (deepest first), then groups place their children (outermost first).
        var list = _layoutControllers;
        for (int pass = 0; pass < 2; pass++)
        {
            SortByDepth(list, deepestFirst: pass == 0);
            for (int i = 0; i < list.Count; i++)
            {
                var c = list[i];
                if (c == null) continue;
                // A layout that throws is logged, and the remaining ones still run.
                try
                {
                    if (pass == 0 && c is ContentSizeFitter f && f.isActiveAndEnabled) f.Fit();
                    if (pass == 1 && c is LayoutGroup g && g.isActiveAndEnabled) g.Arrange();
                }
                catch (Exception e) { Debug.LogException(e, c); }
            }
        }
        // Read after both passes, so changes made by the layouts themselves do not call for
        // another run.
        _layoutVersion = RectTransform.s_version;
    }

    /// <summary>
    /// Sorts in place, and equal depths keep their order because the comparison is strict. Depths
    /// 1, 3, 2 with deepestFirst become 3, 1, 2 and then 3, 2, 1.
    /// </summary>
    static void SortByDepth(List<Component> list, bool deepestFirst)
    {
        // Insertion sort: the list is short and mostly sorted from the last frame.
        for (int i = 1; i < list.Count; i++)
        {
            var item = list[i];
            int d = Depth(item);
            int j = i - 1;
            while (j >= 0 && (deepestFirst ? Depth(list[j]) < d : Depth(list[j]) > d))
            {
                list[j + 1] = list[j];
                j--;
            }
            list[j + 1] = item;
        }
    }

    /// <summary>
    /// The number of parents above the object, so 0 for a top-level one; a null component also
    /// counts as 0.
    /// </summary>
    static int Depth(Component c)
    {
        if (c == null) return 0;
        int d = 0;
        for (var t = c.transform.parentRaw; t is not null; t = t.parentRaw) d++;
        return d;
    }

    // ---- structure ----

    void RebuildStructure()
    {
        // Cleared before the work, so a change reported during the rebuild leads to another one
        // and is not lost.
        _structureDirty = false;
        structureRebuilds++;
        // Forget the creation order of destroyed canvases and panels now and then.
        if (_seq.Count > 256 && _seq.Count > 4 * (_canvases.Count + _panels.Count))
        {
            var dead = _seq.Keys.Where(k => k.destroyed).ToList();
            foreach (var k in dead) _seq.Remove(k);
        }
        _roots.Clear();
        if (_rootsBy.Count > 64 && _rootsBy.Count > 4 * (_canvases.Count + _panels.Count))
        {
            var dead = _rootsBy.Keys.Where(k => k.destroyed).ToList();
            foreach (var k in dead) _rootsBy.Remove(k);
        }
        for (int i = 0; i < _canvases.Count; i++)
        {
            var c = _canvases[i];
            // A canvas below another enabled one gets no root; Visit reaches it through the outer
            // canvas.
            if (c == null || !c.isActiveAndEnabled || c.FindParentCanvas() is not null) continue;
            var root = Rent(c);
            root.root = c;
            root.canvas = c;
            root.sortKind = c.renderMode == RenderMode.ScreenSpaceCamera ? 0 : c.renderMode == RenderMode.WorldSpace ? -1 : 1;
            root.order = c.sortingOrder;
            root.seq = Seq(c);
            _roots.Add(root);
        }
        for (int i = 0; i < _panels.Count; i++)
        {
            var p = _panels[i];
            if (p == null || !p.isActiveAndEnabled || HasUiAncestor(p)) continue;
            var root = Rent(p);
            root.root = p;
            root.canvas = null;
            // Root panels sort as overlay canvases of order 0: an overlay canvas with a negative
            // order draws below them, one with a positive order above.
            root.sortKind = 1;
            root.order = 0;
            root.seq = Seq(p);
            _roots.Add(root);
        }
        _roots.Sort(s_rootCompare);
        foreach (var r in _roots) Build(r);
    }

    /// <summary>
    /// Starts at the parent, so the panel does not find itself. Disabled ancestors do not count,
    /// and a panel below a disabled canvas can become a root of its own.
    /// </summary>
    static bool HasUiAncestor(UIPanel p)
    {
        for (var t = p.transform.parentRaw; t is not null; t = t.parentRaw)
        {
            var comps = t.gameObject.components;
            for (int i = 0; i < comps.Count; i++)
                if ((comps[i] is Canvas c && c.isActiveAndEnabled) || (comps[i] is UIPanel q && q.isActiveAndEnabled)) return true;
        }
        return false;
    }

    /// <summary>
    /// Gives back the lists used for this component before; Clear keeps their capacity, so a
    /// rebuild of the same size allocates no new storage.
    /// </summary>
    DrawRoot Rent(Component rootComponent)
    {
        if (!_rootsBy.TryGetValue(rootComponent, out var r)) _rootsBy[rootComponent] = r = new DrawRoot();
        r.items.Clear();
        r.clips.Clear();
        r.groups.Clear();
        r.rects.Clear();
        return r;
    }

    void Build(DrawRoot root)
    {
        _tree = 0;
        int order = 0;
        // A canvas root starts at layer 0, since its own sortingOrder already places the whole
        // root among the others.
        if (root.root is UIPanel p) order = p.depth;
        Reserve(root);
        Visit(root, root.root.gameObject, order, 0, -1, -1, true);
        root.items.Sort(s_itemCompare);
    }

    /// <summary>Room for every object under the root, shown or hidden; grows only when objects were added.</summary>
    static void Reserve(DrawRoot root)
    {
        int objects = CountObjects(root.root.transform);
        // A graphic and a hit box may share an object.
        if (root.items.Capacity < 2 * objects) root.items.Capacity = 2 * objects;
        if (root.rects.Capacity < objects) root.rects.Capacity = objects;
        if (root.groups.Capacity < objects) root.groups.Capacity = objects;
        if (root.clips.Capacity < objects) root.clips.Capacity = objects;
    }

    static int CountObjects(Transform t)
    {
        int n = 1;
        for (int i = 0; i < t.childCount; i++) n += CountObjects(t.GetChild(i));
        return n;
    }

    /// <summary>
    /// Layer, clip and group are passed by value: what an object changes holds for itself and
    /// everything below it, but not for its siblings. An inactive object is left out with its whole
    /// subtree.
    /// </summary>
    void Visit(DrawRoot root, GameObject go, int layerOrder, int layerTree, int clip, int group, bool isRoot)
    {
        if (!go.activeInHierarchy) return;
        int tree = _tree++;
        var comps = go.components;
        // Layer, panel clip and groups are settled before any item is made, so a graphic gets them
        // even when it stands before the panel in the component list.
        for (int i = 0; i < comps.Count; i++)
        {
            switch (comps[i])
            {
                case RectTransform rt:
                    root.rects.Add(rt);
                    break;
                // Without overrideSorting a nested canvas stays in the layer around it. The root
                // is excluded because its order is used to sort the roots.
                case Canvas c when !isRoot && c.isActiveAndEnabled && c.overrideSorting:
                    layerOrder = c.sortingOrder;
                    layerTree = tree;
                    break;
                case UIPanel panel when panel.isActiveAndEnabled:
                    if (!isRoot || root.canvas is not null || true)
                    {
                        layerOrder = panel.depth;
                        layerTree = tree;
                    }
                    // The new node takes the current clip as its parent and then becomes the
                    // current one, which builds a chain from inner to outer.
                    if (panel.clipping != UIPanel.Clipping.None && panel.clipping != UIPanel.Clipping.ConstrainButDontClip)
                    {
                        root.clips.Add(new ClipNode { source = panel, parent = clip });
                        clip = root.clips.Count - 1;
                    }
                    root.groups.Add(new GroupNode { source = panel, parent = group });
                    group = root.groups.Count - 1;
                    break;
                case CanvasGroup g when g.isActiveAndEnabled:
                    root.groups.Add(new GroupNode { source = g, parent = group });
                    group = root.groups.Count - 1;
                    break;
            }
        }
        for (int i = 0; i < comps.Count; i++)
        {
            if (comps[i] is Graphic gr && gr.isActiveAndEnabled)
            {
                // Such a graphic stays in the list, because hidden stops only the drawing; the hit
                // tests still find it.
                bool hidden = false;
                for (int k = 0; k < comps.Count; k++)
                    if (comps[k] is Mask m && m.isActiveAndEnabled && !m.showMaskGraphic) hidden = true;
                // A graphic that is not maskable gets -1 and so escapes every clip above it, those
                // of panels included.
                int itemClip = gr is MaskableGraphic mg && !mg.maskable ? -1 : clip;
                root.items.Add(new DrawItem { graphic = gr, layerOrder = layerOrder, layerTree = layerTree, depth = gr.drawDepth, tree = tree, clip = itemClip, group = group, hidden = hidden });
            }
            else if (comps[i] is UIHitBox hb && hb.isActiveAndEnabled)
            {
                root.items.Add(new DrawItem { hitBox = hb, layerOrder = layerOrder, layerTree = layerTree, depth = HitDepth(go), tree = tree, clip = clip, group = group });
            }
        }
        // Masks are added after the items of this object, so they clip its children but not its
        // own graphic.
        for (int i = 0; i < comps.Count; i++)
        {
            if ((comps[i] is Mask m && m.isActiveAndEnabled) || (comps[i] is RectMask2D r2 && r2.isActiveAndEnabled))
            {
                root.clips.Add(new ClipNode { source = comps[i], parent = clip });
                clip = root.clips.Count - 1;
            }
        }
        var children = go.transform.childList;
        for (int i = 0; i < children.Count; i++) Visit(root, children[i].gameObject, layerOrder, layerTree, clip, group, false);
    }

    /// <summary>A hit box sorts with the widget on its object, or above the deepest widget below it.</summary>
    static int HitDepth(GameObject go)
    {
        var own = go.GetComponent<Graphic>();
        if (own is not null) return own.drawDepth;
        // int.MinValue stands for "no widget found", so negative depths work: widgets at -5 and -2
        // give -2, and no widget at all gives 0.
        int best = int.MinValue;
        MaxDepth(go.transform, ref best);
        return best == int.MinValue ? 0 : best;

        static void MaxDepth(Transform t, ref int best)
        {
            foreach (var c in t.childList)
            {
                var g = c.gameObject.GetComponent<Graphic>();
                if (g is not null && g.drawDepth > best) best = g.drawDepth;
                MaxDepth(c, ref best);
            }
        }
    }

    /// <summary>
    /// Runs before each draw and hit test, because rectangles and alpha can change without a
    /// rebuild. One forward pass is enough, as parents stand before children. Nodes are structs, so
    /// each is copied, changed and written back.
    /// </summary>
    void UpdateNodes()
    {
        for (int r = 0; r < _roots.Count; r++)
        {
            var root = _roots[r];
            var clips = root.clips;
            for (int i = 0; i < clips.Count; i++)
            {
                var n = clips[i];
                Rect rect;
                bool ok = true;
                switch (n.source)
                {
                    case UIPanel p when p != null: rect = p.ScreenClipRect(); break;
                    case Component c when c != null: rect = c.gameObject.GetRectTransform().GetWorldRect(); break;
                    // A clip whose source is gone hides its contents, where a lost group below
                    // just passes on its parent's values.
                    default: rect = default; ok = false; break;
                }
                if (n.parent >= 0)
                {
                    // An empty outer clip makes the inner ones empty too; otherwise the inner clip
                    // is cut down to the part both share.
                    var pr = clips[n.parent];
                    if (pr.none) ok = false;
                    else rect = Intersect(rect, pr.rect);
                }
                n.rect = rect;
                n.none = !ok || rect.width <= 0f || rect.height <= 0f;
                clips[i] = n;
            }
            var groups = root.groups;
            for (int i = 0; i < groups.Count; i++)
            {
                var n = groups[i];
                float pa = 1f; bool pb = true, pi = true;
                if (n.parent >= 0) { var p = groups[n.parent]; pa = p.alpha; pb = p.blocks; pi = p.interactable; }
                switch (n.source)
                {
                    case CanvasGroup g when g != null:
                        // Below a group of alpha 0.5, a group of 0.8 gives 0.4. With
                        // ignoreParentGroups it gives 0.8 and its own switches alone count.
                        if (g.ignoreParentGroups) { n.alpha = g.alpha; n.blocks = g.blocksRaycasts; n.interactable = g.interactable; }
                        else { n.alpha = pa * g.alpha; n.blocks = pb && g.blocksRaycasts; n.interactable = pi && g.interactable; }
                        break;
                    case UIPanel p when p != null:
                        // A panel contributes only alpha; blocking and interaction pass through
                        // from the group above.
                        n.alpha = pa * p.alpha; n.blocks = pb; n.interactable = pi;
                        break;
                    default:
                        n.alpha = pa; n.blocks = pb; n.interactable = pi;
                        break;
                }
                groups[i] = n;
            }
        }
    }

    /// <summary>
    /// The far edge is kept from falling below the near one. Spans 0 to 10 and 20 to 30 give 20 to
    /// 20, a width of 0, which UpdateNodes marks as none.
    /// </summary>
    static Rect Intersect(Rect a, Rect b)
    {
        float x0 = MathF.Max(a.xMin, b.xMin), y0 = MathF.Max(a.yMin, b.yMin);
        float x1 = MathF.Min(a.xMax, b.xMax), y1 = MathF.Min(a.yMax, b.yMax);
        return Rect.MinMaxRect(x0, y0, MathF.Max(x0, x1), MathF.Max(y0, y1));
    }

    // ---- drawing ----

    protected internal override void DrawOverlay(ICanvasPainter painter)
    {
        PrepareFrame();
        UpdateNodes();
        var b = _batcher;
        b.Begin(painter);
        for (int r = 0; r < _roots.Count; r++)
        {
            var root = _roots[r];
            if (root.canvas is { renderMode: RenderMode.WorldSpace }) continue;
            var items = root.items;
            for (int i = 0; i < items.Count; i++)
            {
                var it = items[i];
                var g = it.graphic;
                // The list can be older than the state of a graphic, so destruction and enabling
                // are tested again at draw time.
                if (g is null || it.hidden || g.destroyed || !g.isActiveAndEnabled) continue;
                float alpha = it.group >= 0 ? root.groups[it.group].alpha : 1f;
                // Skips graphics that would hardly show. The hit tests look at blocks and not at
                // this alpha, so a faded group can still take the pointer.
                if (alpha <= 0.001f) continue;
                Rect? clip = null;
                if (it.clip >= 0)
                {
                    var cn = root.clips[it.clip];
                    if (cn.none) continue;
                    clip = cn.rect;
                }
                // A graphic that throws is logged, and the ones after it are still drawn.
                try
                {
                    g.EnsureGeometry();
                    if (g.PrepareScreen(alpha))
                    {
                        // A graphic wholly outside its clip is dropped before SetClip, so it does
                        // not break up the pending batch.
                        if (clip is { } cr && !cr.Overlaps(g.screenBounds)) { }
                        else
                        {
                            b.SetClip(clip);
                            // Only the first localCount vertices belong to the graphic; the array
                            // may be longer.
                            b.AddTriangles(g.mainTexture, g.screenVerts.AsSpan(0, g.localCount));
                        }
                    }
                    // Comes after the graphic's own triangles and does not depend on them: it runs
                    // even when PrepareScreen returned false or the bounds missed the clip.
                    if (g.hasExtra)
                    {
                        b.SetClip(clip);
                        g.DrawExtra(b, alpha, clip);
                    }
                }
                catch (Exception e) { Debug.LogException(e, g); }
            }
        }
        b.End();
    }

    // ---- hit testing ----

    /// <summary>Everything under a screen point that takes the pointer, topmost first.</summary>
    public void RaycastAll(Vector2 screenPoint, List<RaycastResult> results)
    {
        // The caller's list is emptied first, so it can be reused from call to call.
        results.Clear();
        PrepareFrame();
        UpdateNodes();
        int index = 0;
        for (int r = _roots.Count - 1; r >= 0; r--)
        {
            var root = _roots[r];
            if (root.canvas is { } c && (!c.receivesEvents || c.renderMode == RenderMode.WorldSpace)) continue;
            var items = root.items;
            // Backwards, since the item drawn last lies on top; index therefore rises from the
            // topmost hit down.
            for (int i = items.Count - 1; i >= 0; i--)
            {
                var it = items[i];
                if (it.group >= 0 && !root.groups[it.group].blocks) continue;
                if (it.clip >= 0)
                {
                    var cn = root.clips[it.clip];
                    if (cn.none || !Contains(cn.rect, screenPoint)) continue;
                }
                GameObject go;
                if (it.graphic is { } g)
                {
                    if (!g.raycastTarget || g.destroyed || !g.isActiveAndEnabled || !g.Raycast(screenPoint)) continue;
                    go = g.gameObject;
                }
                else if (it.hitBox is { } hb)
                {
                    if (hb.destroyed || !hb.isActiveAndEnabled || !hb.Contains(screenPoint)) continue;
                    go = hb.gameObject;
                }
                else continue;
                results.Add(new RaycastResult { gameObject = go, screenPosition = screenPoint, index = index++, depth = it.depth, sortingOrder = it.layerOrder });
            }
        }
    }

    /// <summary>The topmost object under a screen point that takes the pointer, or none.</summary>
    public GameObject? Raycast(Vector2 screenPoint)
    {
        // Applies the same tests as RaycastAll but returns at the first hit and fills no list. A
        // change to one filter belongs in both, or the two disagree about the topmost object.
        PrepareFrame();
        UpdateNodes();
        for (int r = _roots.Count - 1; r >= 0; r--)
        {
            var root = _roots[r];
            if (root.canvas is { } c && (!c.receivesEvents || c.renderMode == RenderMode.WorldSpace)) continue;
            var items = root.items;
            for (int i = items.Count - 1; i >= 0; i--)
            {
                var it = items[i];
                if (it.group >= 0 && !root.groups[it.group].blocks) continue;
                if (it.clip >= 0)
                {
                    var cn = root.clips[it.clip];
                    if (cn.none || !Contains(cn.rect, screenPoint)) continue;
                }
                if (it.graphic is { } g)
                {
                    if (g.raycastTarget && !g.destroyed && g.isActiveAndEnabled && g.Raycast(screenPoint)) return g.gameObject;
                }
                else if (it.hitBox is { } hb && !hb.destroyed && hb.isActiveAndEnabled && hb.Contains(screenPoint)) return hb.gameObject;
            }
        }
        return null;
    }

    /// <summary>
    /// All four edges count as inside.
    /// </summary>
    static bool Contains(Rect r, Vector2 p) => p.X >= r.xMin && p.X <= r.xMax && p.Y >= r.yMin && p.Y <= r.yMax;

    /// <summary>The graphics in draw order (for tests and tools).</summary>
    public void GetDrawOrder(List<Graphic> into)
    {
        // Lists hidden graphics and those of world space canvases too, but no hit boxes. Clips and
        // alpha play no part, so UpdateNodes is not needed.
        into.Clear();
        PrepareFrame();
        foreach (var r in _roots)
            foreach (var it in r.items)
                if (it.graphic is { } g) into.Add(g);
    }

    protected internal override void Shutdown()
    {
        _roots.Clear();
        _canvases.Clear();
        _panels.Clear();
        _fading.Clear();
        _layoutControllers.Clear();
        _seq.Clear();
    }
}

/// <summary>One hit of a pointer test.</summary>
public struct RaycastResult
{
    public GameObject gameObject;
    public Vector2 screenPosition;
    /// <summary>0 for the topmost hit.</summary>
    public int index;
    public int depth;
    public int sortingOrder;
    /// <summary>
    /// False for a default value, which has no object.
    /// </summary>
    public readonly bool isValid => gameObject is not null;
}
