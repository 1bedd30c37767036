using System.Numerics;
using Velmora.Engine;

namespace Velmora.Game;

/// <summary>
/// A hand pointer hint placed in a scene, shown only to a player who has not passed the first
/// race, one hint after another in the order of their numbers. Hint 0 is shown once ever.
/// </summary>
public sealed class DumbTut : Behaviour
{
    /// <summary>Preference set to 1 once hint 0 has been shown.</summary>
    public const string SHOWN_KEY = "...tutututu...";

    static readonly RunLocal<int> s_currentTutId = new();

    /// <summary>The number of the hint that may show next; 0 when the game starts, not saved.</summary>
    public static int currentTutId
    {
        get => s_currentTutId.Value;
        set => s_currentTutId.Value = value;
    }

    public int tutId;
    public GameObject? hand;
    public bool shown;

    public override void OnEnable()
    {
        if (GameData.instance.numLevelUnlock > 1)
        {
            CloseTut();
            return;
        }
        if (tutId == currentTutId)
        {
            if (tutId != 0)
            {
                shown = true;
                return;
            }
            if (PlayerPrefsFile.GetInt(SHOWN_KEY) != 1)
            {
                shown = true;
                PlayerPrefsFile.SetInt(SHOWN_KEY, 1);
                // Written now: the first hint must not come back after a quit.
                PlayerPrefsFile.SaveToFile();
                return;
            }
        }
        CloseTut();
    }

    public override void OnDisable()
    {
        if (hand != null) hand.SetActive(false);
        if (shown) currentTutId++;
    }

    /// <summary>Hides the hint; bound to its close control.</summary>
    public void CloseTut() => gameObject.SetActive(false);

    /// <summary>
    /// Puts hint <paramref name="tutId"/> on a control: a hand at <paramref name="offset"/> from it,
    /// pointing down turned by <paramref name="angle"/> degrees (90 points right), bobbing along
    /// its finger, drawn over the control and never catching its clicks.
    /// </summary>
    public static DumbTut Place(Component control, int tutId, Vector2 offset, float angle = 0f, float size = 72f)
    {
        var go = UIScreenBuilder.Child(control, "Hand Hint " + tutId.ToString(System.Globalization.CultureInfo.InvariantCulture));
        // Asleep until it knows its number: waking decides whether it shows.
        go.SetActive(false);
        go.GetRectTransform().anchoredPosition = offset;
        go.transform.localEulerAngles = new Vector3(0f, 0f, angle);
        var hand = UIScreenBuilder.Child(go.transform, "Hand");
        var shade = UIScreenBuilder.Sprite(hand.transform, "Shade", GameAtlas.Atlas, "Hand", new Vector2(size, size), new Color(0f, 0f, 0f, 0.55f), new Vector2(4f, -4f), depth: 40);
        var face = UIScreenBuilder.Sprite(hand.transform, "Face", GameAtlas.Atlas, "Hand", new Vector2(size, size), Color.white, default, depth: 41);
        shade.raycastTarget = face.raycastTarget = false;
        hand.AddComponent<HandBob>();
        var hint = go.AddComponent<DumbTut>();
        hint.tutId = tutId;
        hint.hand = hand;
        go.SetActive(true);
        return hint;
    }
}

/// <summary>Bobs a hand hint up and down on the real clock, so it moves during a pause too.</summary>
public sealed class HandBob : Behaviour
{
    public const float AMPLITUDE = 12f;
    public const float PERIOD = 0.9f;

    [NonSerialized] Vector3 _rest;

    public override void OnEnable() => _rest = transform.localPosition;

    public override void OnDisable() => transform.localPosition = _rest;

    public override void Update()
    {
        float phase = Time.unscaledTime * (MathF.PI * 2f / PERIOD);
        transform.localPosition = _rest + new Vector3(0f, AMPLITUDE * (0.5f + 0.5f * MathF.Sin(phase)), 0f);
    }
}

