/*
 * Builds a lobby screen in code and runs its music and its two-press quit. BuildTemplate lays
 * sprites and labels under one panel, stores the hint label in backHint and returns the finished
 * object. On the running screen, Start begins the music and OnDestroy stops it. OnBack and Update
 * share _backUntil, the end of the quit window: OnBack opens the window or quits inside it, and
 * Update closes it and restores the hint.
 */
using System.Numerics;
using Velmora.Engine;

namespace Velmora.Game;

/// <summary>
/// Stands in the scene "Lobby" until the real lobby is there: a plain lobby screen with the lobby
/// music. The back key asks once, then quits on a second press within a few seconds.
/// </summary>
public sealed class UI_LobbyPlaceholder : UI_BasicMonitor
{
    public const string MUSIC_ID = AudioCatalog.FIRST_MUSIC;

    /// <summary>Seconds within which a second back press quits.</summary>
    public const float QUIT_CONFIRM_TIME = 3f;

    /// <summary>
    /// Null is allowed: the two-press quit still works, only without a changing text.
    /// </summary>
    public UILabel? backHint;

    [NonSerialized] AudioObject? _music;
    /// <summary>
    /// End of the quit window in unscaled time; a negative value means no window is open. A press
    /// at 10 s sets 13: a second at 12.5 quits, one at 13.5 opens a new window until 16.5.
    /// </summary>
    [NonSerialized] float _backUntil = -1f;

    /// <summary>The lobby music while this screen is up.</summary>
    public AudioObject? music => _music;

    public override void Start()
    {
        base.Start();
        _music = AudioController.instance.Play(MUSIC_ID, null);
    }

    public override void Update()
    {
        base.Update();
        // Unscaled time lets the window run out even while game time is stopped. The strict
        // comparison complements the <= in OnBack, so a press exactly at the deadline still quits.
        if (backHint != null && _backUntil >= 0f && Time.unscaledTime > _backUntil)
        {
            _backUntil = -1f;
            // Must match the text BuildTemplate gives the label, or the hint changes after the
            // first expired window.
            backHint.text = "ESC  QUIT";
        }
    }

    public override void OnBack()
    {
        base.OnBack();
        if (_backUntil >= 0f && Time.unscaledTime <= _backUntil)
        {
            Application.Quit();
            return;
        }
        _backUntil = Time.unscaledTime + QUIT_CONFIRM_TIME;
        if (backHint != null) backHint.text = "PRESS ESC AGAIN TO QUIT";
    }

    public override void OnDestroy()
    {
        // _music is still null if the screen is destroyed before Start has run.
        if (_music != null && _music.isPlaying) _music.Stop();
    }

    static readonly Color Top = UIColors.FromBytes(30, 78, 140);
    static readonly Color Deep = UIColors.FromBytes(10, 16, 36);
    static readonly Color Accent = UIColors.FromBytes(255, 140, 26);
    static readonly Color Card = UIColors.FromBytes(18, 26, 52);

    public static GameObject BuildTemplate()
    {
        var atlas = GameAtlas.Atlas;
        var screen = UIScreenBuilder.NewScreen<UI_LobbyPlaceholder>();
        var panel = UIScreenBuilder.Panel(screen, "Panel");

        UIScreenBuilder.StretchedSprite(panel, "Background", atlas, "White", Deep, depth: 0);
        UIScreenBuilder.StretchedSprite(panel, "Sky", atlas, "Shade", Top, depth: 1);
        UIScreenBuilder.Sprite(panel, "Glow", atlas, "Glow", new Vector2(1300, 700), Accent.WithAlpha(0.16f), new Vector2(0, 40), depth: 2);
        var road = UIScreenBuilder.Sprite(panel, "Road", atlas, "Road", new Vector2(1700, 300), Color.white, depth: 3);
        UIScreenBuilder.Anchor(road, new Vector2(0.5f, 0f), new Vector2(0, 150));

        // The top bar.
        var bar = UIScreenBuilder.Sprite(panel, "Top Bar", atlas, "White", new Vector2(100, 110), new Color(0f, 0f, 0f, 0.45f), depth: 4);
        var barRect = bar.rectTransform;
        // The anchors span the parent's width, so a sizeDelta X of 0 means exactly that width and
        // replaces the 100 passed above. With a centred pivot, height 110 at -55 covers 0 to -110
        // from the top.
        barRect.anchorMin = new Vector2(0f, 1f);
        barRect.anchorMax = new Vector2(1f, 1f);
        barRect.sizeDelta = new Vector2(0f, 110f);
        barRect.anchoredPosition = new Vector2(0f, -55f);
        var brand = UIScreenBuilder.Label(panel, "Brand", "VELMORA", 56, Color.white, default, depth: 5, FontStyle.Bold);
        brand.spacingX = 6;
        brand.pivot = UIWidget.Pivot.Left;
        UIScreenBuilder.Anchor(brand, new Vector2(0f, 1f), new Vector2(48, -55));
        var line = UIScreenBuilder.Sprite(panel, "Bar Line", atlas, "White", new Vector2(100, 6), Accent, default, depth: 5).rectTransform;
        line.anchorMin = new Vector2(0f, 1f);
        line.anchorMax = new Vector2(1f, 1f);
        line.sizeDelta = new Vector2(0f, 6f);
        // Height 6 centred at -113 covers -110 to -116, flush under the bar; a new bar height
        // means moving this too.
        line.anchoredPosition = new Vector2(0f, -113f);

        var heading = UIScreenBuilder.Label(panel, "Heading", "LOBBY", 150, Color.white, new Vector2(0, 190), depth: 10, FontStyle.Bold);
        heading.spacingX = 10;
        heading.effectStyle = UILabel.Effect.Outline8;
        heading.effectColor = UIColors.FromBytes(150, 56, 0);
        heading.effectDistance = new Vector2(3f, 3f);

        // Fill and outline share size and position, so change both together.
        UIScreenBuilder.Sprite(panel, "Card", atlas, "Frame", new Vector2(980, 200), Card.WithAlpha(0.92f), new Vector2(0, -10), depth: 8, type: UISprite.Type.Sliced);
        UIScreenBuilder.Sprite(panel, "Card Edge", atlas, "Frame Outline", new Vector2(980, 200), Accent.WithAlpha(0.85f), new Vector2(0, -10), depth: 9, type: UISprite.Type.Sliced);
        UIScreenBuilder.Label(panel, "Card Title", "WELCOME, RIDER", 48, Accent, new Vector2(0, 30), depth: 10, FontStyle.Bold).spacingX = 4;
        UIScreenBuilder.Label(panel, "Card Text", "The garage, the shop and the races open here soon.", 34, UIColors.FromBytes(220, 228, 245), new Vector2(0, -45), depth: 10);

        var hint = UIScreenBuilder.Label(panel, "Back Hint", "ESC  QUIT", 30, new Color(1f, 1f, 1f, 0.75f), default, depth: 10, FontStyle.Bold);
        hint.spacingX = 3;
        // The right pivot keeps the label's right end 48 units from the edge when the longer
        // confirm text replaces the short one.
        hint.pivot = UIWidget.Pivot.Right;
        UIScreenBuilder.Anchor(hint, new Vector2(1f, 1f), new Vector2(-48, -55));

        screen.backHint = hint;
        return UIScreenBuilder.Finish(screen);
    }
}
