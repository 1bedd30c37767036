using System.Numerics;
using Velmora.Engine;
using Color = Velmora.Engine.Color;

namespace Velmora.Game;

/// <summary>A text floating in the race scene at its object's place (a name tag's name or place).</summary>
public sealed class WorldText : Component
{
    public string text = "";
    public Color color = Color.white;

    /// <summary>Canvas units at the reference distance of the overlay.</summary>
    public int fontSize = 30;
    public FontStyle fontStyle = FontStyle.Bold;
}

/// <summary>A picture floating in the race scene at its object's place.</summary>
public sealed class WorldSprite : Component
{
    public Sprite? sprite;
    public Color color = Color.white;
    public float size = 40f;
}

/// <summary>
/// Draws the rivals' name tags: each frame it places a widget at the screen point of every tag
/// whose visible part is on, sized by its distance from the race camera as a tag in the scene
/// would be. The tags decide when they show; this draws them, under the race screens, leaving out
/// tags too far off to read, any tag a nearer one would cover and any tag over a HUD panel (the
/// standings, the lap and knockout panels, the minimap), which would show through it.
/// </summary>
public sealed class NameTagOverlay : Behaviour
{
    public const int SORTING_ORDER = -5;

    /// <summary>Distance at which a tag is drawn at full size; nearer tags are not drawn larger.</summary>
    public const float REFERENCE_DISTANCE = 12f;

    /// <summary>A tag that would be drawn smaller than this (farther than about 34 m) is too small to read and is left out.</summary>
    public const float MIN_SCALE = 0.35f;

    /// <summary>Size of a tag's widget at full size, in canvas units.</summary>
    public static readonly Vector2 TAG_SIZE = new(260f, 90f);

    sealed class Entry
    {
        public NewBotInfoController tag = null!;
        public RectTransform root = null!;
        public Image logo = null!;
        public Text name = null!, place = null!;
    }

    static readonly RunLocal<NameTagOverlay?> s_current = new();

    [NonSerialized] readonly List<Entry> _entries = new();

    // This frame's candidates, nearest first, and the boxes of the tags already placed.
    [NonSerialized] int[] _order = [];
    [NonSerialized] float[] _depth = [];
    [NonSerialized] Vector2[] _at = [];
    [NonSerialized] float[] _scale = [];
    [NonSerialized] Rect[] _placed = [];
    [NonSerialized] readonly Rect[] _panels = new Rect[MAX_PANELS];
    [NonSerialized] int _panelCount;
    const int MAX_PANELS = 6;
    [NonSerialized] RectTransform _rect = null!;

    /// <summary>How many tags are on screen this frame.</summary>
    [NonSerialized] public int drawnCount;

    public static NameTagOverlay Current
    {
        get
        {
            var c = s_current.Value;
            if (c == null)
            {
                var go = new GameObject("Name Tags");
                go.AddComponent<RectTransform>();
                var canvas = go.AddComponent<Canvas>();
                canvas.renderMode = RenderMode.ScreenSpaceOverlay;
                canvas.sortingOrder = SORTING_ORDER;
                var group = go.AddComponent<CanvasGroup>();
                group.blocksRaycasts = false;
                group.interactable = false;
                c = go.AddComponent<NameTagOverlay>();
                s_current.Value = c;
            }
            return c;
        }
    }

    public override void Awake() => _rect = gameObject.GetRectTransform();

    /// <summary>Gives a tag its widget.</summary>
    public void Add(NewBotInfoController tag)
    {
        foreach (var e in _entries) if (e.tag == tag) return;
        var rootGo = UIScreenBuilder.Child(this, "Tag " + _entries.Count);
        var root = rootGo.GetRectTransform();
        root.anchorMin = root.anchorMax = Vector2.Zero;
        root.sizeDelta = TAG_SIZE;
        var place = NewText(root, "Place", tag.textPosition, new Vector2(0f, 26f), new Vector2(80f, 40f), TextAnchor.MiddleCenter);
        var logo = UIScreenBuilder.Child(root, "Logo").AddComponent<Image>();
        logo.raycastTarget = false;
        logo.preserveAspect = true;
        float size = tag.iconFlag != null ? tag.iconFlag.size : 40f;
        logo.rectTransform.sizeDelta = new Vector2(size, size);
        logo.rectTransform.anchoredPosition = new Vector2(-70f, -14f);
        // The name starts right of the logo.
        var name = NewText(root, "Name", tag.textName, new Vector2(44f, -14f), new Vector2(172f, 40f), TextAnchor.MiddleLeft);
        rootGo.SetActive(false);
        _entries.Add(new Entry { tag = tag, root = root, logo = logo, name = name, place = place });
        int n = _entries.Count;
        Array.Resize(ref _order, n);
        Array.Resize(ref _depth, n);
        Array.Resize(ref _at, n);
        Array.Resize(ref _scale, n);
        Array.Resize(ref _placed, n);
    }

    static Text NewText(RectTransform parent, string name, WorldText? style, Vector2 at, Vector2 size, TextAnchor alignment)
    {
        var t = UIScreenBuilder.Child(parent, name).AddComponent<Text>();
        t.raycastTarget = false;
        t.alignment = alignment;
        t.horizontalOverflow = HorizontalWrapMode.Overflow;
        t.fontSize = style?.fontSize ?? 30;
        t.fontStyle = style?.fontStyle ?? FontStyle.Bold;
        t.color = style?.color ?? Color.white;
        t.rectTransform.sizeDelta = size;
        t.rectTransform.anchoredPosition = at;
        t.gameObject.AddComponent<Shadow>().effectColor = new Color(0f, 0f, 0f, 0.8f);
        return t;
    }

    /// <summary>The screen boxes of the HUD panels shown this frame (this canvas draws in screen pixels).</summary>
    void CollectPanels()
    {
        _panelCount = 0;
        if (UI_InGame_Main.Instance is { } hud && hud)
        {
            AddPanel(hud.lapGO);
            AddPanel(hud.knockoutGO);
            AddPanel(hud.minimapHolder != null ? hud.minimapHolder.gameObject : null);
        }
        if (InGameManager.instance is { } race && race && race.leaderboardController is { } standings && standings)
        {
            // The rows show where the list's content lies inside its viewport.
            var view = standings.leaderboardView;
            if (view != null && view.viewport is { } port && view.content is { } content && Shown(port.gameObject)
                && Clip(port.GetWorldRect(), content.GetWorldRect(), out var rows))
                _panels[_panelCount++] = rows;
            AddPanel(standings.extraLastPlacerTag != null ? standings.extraLastPlacerTag.gameObject : null);
        }
    }

    void AddPanel(GameObject? panel)
    {
        if (panel != null && _panelCount < MAX_PANELS && Shown(panel)) _panels[_panelCount++] = panel.GetRectTransform().GetWorldRect();
    }

    /// <summary>Active, and not faded out by a canvas group above it.</summary>
    static bool Shown(GameObject go)
    {
        if (!go.activeInHierarchy) return false;
        for (var t = go.transform; t is not null; t = t.parent)
            if (t.gameObject.GetComponent<CanvasGroup>() is { } g && g.enabled && g.alpha <= 0f) return false;
        return true;
    }

    static bool Clip(Rect a, Rect b, out Rect both)
    {
        both = Rect.MinMaxRect(MathF.Max(a.xMin, b.xMin), MathF.Max(a.yMin, b.yMin), MathF.Min(a.xMax, b.xMax), MathF.Min(a.yMax, b.yMax));
        return both.width > 0f && both.height > 0f;
    }

    public override void LateUpdate()
    {
        var effect = InGameCameraEffect.instance;
        var cam = effect != null && effect.camera != null ? effect.camera : Camera.main;
        int candidates = 0;
        for (int i = 0; i < _entries.Count; i++)
        {
            _scale[i] = 0f;
            var tag = _entries[i].tag;
            if (tag == null || cam == null || tag.inforRenderer == null || !tag.inforRenderer.activeInHierarchy
                || tag.selfTransform == null || tag.selfTransform.localScale.X <= 0f) continue;
            var screen = cam.WorldToScreenPoint(tag.inforRenderer.transform.position);
            if (screen.Z <= cam.nearClipPlane) continue;
            float k = MathF.Min(REFERENCE_DISTANCE / screen.Z, 1f) * tag.selfTransform.localScale.X;
            if (k < MIN_SCALE) continue;
            // Nearest first (insertion into the short list of candidates).
            int j = candidates++;
            while (j > 0 && _depth[_order[j - 1]] > screen.Z)
            {
                _order[j] = _order[j - 1];
                j--;
            }
            _order[j] = i;
            _depth[i] = screen.Z;
            _at[i] = new Vector2(screen.X, screen.Y);
            _scale[i] = k;
        }

        // A tag that a nearer one covers, or that lies over a HUD panel, is left out rather than drawn into a heap.
        if (candidates > 0) CollectPanels();
        int placed = 0;
        for (int c = 0; c < candidates; c++)
        {
            int i = _order[c];
            var size = TAG_SIZE * _scale[i];
            var box = new Rect(_at[i] - size * 0.5f, size);
            bool covered = false;
            for (int p = 0; p < _panelCount && !covered; p++) covered = _panels[p].Overlaps(box);
            for (int p = 0; p < placed && !covered; p++) covered = _placed[p].Overlaps(box);
            if (covered)
            {
                _scale[i] = 0f;
                continue;
            }
            _placed[placed++] = box;
        }

        drawnCount = 0;
        for (int c = 0; c < candidates; c++)
        {
            int i = _order[c];
            if (_scale[i] <= 0f) continue;
            var e = _entries[i];
            var tag = e.tag;
            if (e.root.anchoredPosition != _at[i]) e.root.anchoredPosition = _at[i];
            var s = new Vector3(_scale[i], _scale[i], 1f);
            if (e.root.transform.localScale != s) e.root.transform.localScale = s;
            drawnCount++;
        }
        for (int i = 0; i < _entries.Count; i++)
        {
            var e = _entries[i];
            var root = e.root.gameObject;
            bool show = _scale[i] > 0f;
            // Hidden tags follow their texts and logo too, with their geometry built while hidden: a
            // rival coming into view then shows without allocating.
            var tag = e.tag;
            bool changed = tag != null
                && (SyncText(e.name, tag.textName) | SyncText(e.place, tag.textPosition) | SyncLogo(e.logo, tag.iconFlag));
            if (changed && !show)
            {
                e.name.PrepareGeometry();
                e.place.PrepareGeometry();
                e.logo.PrepareGeometry();
            }
            if (root.activeSelf != show) root.SetActive(show);
        }
    }

    static bool SyncText(Text shown, WorldText? source)
    {
        if (source == null || ReferenceEquals(shown.text, source.text)) return false;
        shown.text = source.text;
        return true;
    }

    static bool SyncLogo(Image shown, WorldSprite? source)
    {
        if (source == null || ReferenceEquals(shown.sprite, source.sprite)) return false;
        shown.sprite = source.sprite;
        return true;
    }

    public override void OnDestroy()
    {
        if (ReferenceEquals(s_current.Value, this)) s_current.Value = null;
    }
}
