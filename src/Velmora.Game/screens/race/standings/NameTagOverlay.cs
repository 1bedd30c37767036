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
/// whose visible part is on, sized by its distance from the race camera. The tags decide when
/// they show; this only draws them, under the race screens.
/// </summary>
public sealed class NameTagOverlay : Behaviour
{
    public const int SORTING_ORDER = -5;

    /// <summary>Distance at which a tag is drawn at full size; nearer tags are not drawn larger.</summary>
    public const float REFERENCE_DISTANCE = 12f;
    public const float MIN_SCALE = 0.35f;

    sealed class Entry
    {
        public NewBotInfoController tag = null!;
        public RectTransform root = null!;
        public Image logo = null!;
        public Text name = null!, place = null!;
    }

    static readonly RunLocal<NameTagOverlay?> s_current = new();

    [NonSerialized] readonly List<Entry> _entries = new();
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
        root.sizeDelta = new Vector2(260f, 90f);
        var place = NewText(root, "Place", tag.textPosition, new Vector2(0f, 26f), new Vector2(80f, 40f), TextAnchor.MiddleCenter);
        var logo = UIScreenBuilder.Child(root, "Logo").AddComponent<Image>();
        logo.raycastTarget = false;
        logo.preserveAspect = true;
        float size = tag.iconFlag != null ? tag.iconFlag.size : 40f;
        logo.rectTransform.sizeDelta = new Vector2(size, size);
        logo.rectTransform.anchoredPosition = new Vector2(-70f, -14f);
        var name = NewText(root, "Name", tag.textName, new Vector2(22f, -14f), new Vector2(180f, 40f), TextAnchor.MiddleLeft);
        rootGo.SetActive(false);
        _entries.Add(new Entry { tag = tag, root = root, logo = logo, name = name, place = place });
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

    public override void LateUpdate()
    {
        var effect = InGameCameraEffect.instance;
        var cam = effect != null && effect.camera != null ? effect.camera : Camera.main;
        drawnCount = 0;
        for (int i = 0; i < _entries.Count; i++)
        {
            var e = _entries[i];
            var tag = e.tag;
            bool show = false;
            if (tag != null && cam != null && tag.inforRenderer != null && tag.inforRenderer.activeInHierarchy
                && tag.selfTransform != null && tag.selfTransform.localScale.X > 0f)
            {
                var screen = cam.WorldToScreenPoint(tag.inforRenderer.transform.position);
                if (screen.Z > cam.nearClipPlane)
                {
                    show = true;
                    var p = new Vector2(screen.X, screen.Y);
                    if (e.root.anchoredPosition != p) e.root.anchoredPosition = p;
                    float k = Math.Clamp(REFERENCE_DISTANCE / screen.Z, MIN_SCALE, 1f) * tag.selfTransform.localScale.X;
                    var s = new Vector3(k, k, 1f);
                    if (e.root.transform.localScale != s) e.root.transform.localScale = s;
                    if (tag.textName != null) e.name.text = tag.textName.text;
                    if (tag.textPosition != null) e.place.text = tag.textPosition.text;
                    if (tag.iconFlag != null) e.logo.sprite = tag.iconFlag.sprite;
                    drawnCount++;
                }
            }
            if (e.root.gameObject.activeSelf != show) e.root.gameObject.SetActive(show);
        }
    }

    public override void OnDestroy()
    {
        if (ReferenceEquals(s_current.Value, this)) s_current.Value = null;
    }
}
