using System.Numerics;
using Velmora.Engine;

namespace Velmora.Game;

/// <summary>
/// One rival's marker at the bottom of the HUD: shown while the rival is close behind the camera,
/// it fades in as the rival closes up, reads the distance and sits on the rival's side.
/// </summary>
public sealed class BacksideMarker
{
    public static readonly Color MARKER_COLOR = UIColors.FromBytes(0, 114, 225, 255);

    public readonly GameObject gameObject;
    public readonly Transform transform;
    public readonly UIWidget? sprite;
    public readonly UILabel? distanceLabel;
    public bool visible = true;

    // "12m": a distance label without making a string.
    readonly char[] _text = new char[24];

    /// <summary>An inactive copy of the template under the template's parent, at its place, unturned.</summary>
    public BacksideMarker(GameObject template)
    {
        var parent = template.transform.parent;
        gameObject = EngineObject.Instantiate(template, parent, false);
        gameObject.SetActive(false);
        transform = gameObject.transform;
        transform.localPosition = template.transform.localPosition;
        transform.localRotation = Quaternion.Identity;
        sprite = gameObject.GetComponent<UIWidget>();
        var label = transform.Find("Distance");
        distanceLabel = label != null ? label.gameObject.GetComponent<UILabel>() : null;
    }

    /// <summary>Gives the distance label room for its longest text.</summary>
    public void Reserve()
    {
        if (distanceLabel == null) return;
        distanceLabel.text = new string('0', _text.Length);
        distanceLabel.SetText("0m");
    }

    public void SetVisible(bool on)
    {
        if (on == visible) return;
        visible = on;
        gameObject.SetActive(on);
    }

    /// <summary>Fully clear at the marker range, opaque when level with the camera.</summary>
    public void SetDistance(float d)
    {
        const float range = UI_InGame_Main.BACKSIDE_CHECK_DISTANCE1;
        float a = Mathf.Clamp(range - d, 0f, range);
        if (sprite != null) sprite.color = MARKER_COLOR.WithAlpha(a / range);
        if (distanceLabel == null) return;
        var span = _text.AsSpan();
        if (!Math.Round((double)d, MidpointRounding.AwayFromZero).TryFormat(span, out int n, "N0", System.Globalization.CultureInfo.InvariantCulture)) n = 0;
        span[n++] = 'm';
        distanceLabel.SetText(span[..n]);
    }

    public void SetLateralOffset(float x)
    {
        var p = transform.localPosition;
        p.X = Mathf.Clamp(UI_InGame_Main.BACKSIDE_X_RATIO * x, -UI_InGame_Main.BACKSIDE_X_RANGE, UI_InGame_Main.BACKSIDE_X_RANGE);
        transform.localPosition = p;
    }

    /// <summary>
    /// Where a rival at <paramref name="rival"/> stands relative to a camera at <paramref name="camera"/>
    /// looking along <paramref name="forward"/>, on the ground plane: false when it is in front, out
    /// of range or off the guide line; else how far behind and how far to the side (left negative).
    /// </summary>
    public static bool Measure(Vector3 camera, Vector3 forward, Vector3 rival, out float behind, out float lateral)
    {
        behind = lateral = 0f;
        var p = new Vector2(camera.X, camera.Z);
        var f = new Vector2(forward.X, forward.Z);
        if (f.LengthSquared() < 1e-12f) return false;
        f = Vector2.Normalize(f);
        var r = new Vector2(f.Y, -f.X);
        const float guide = UI_InGame_Main.BACKSIDE_CHECK_DISTANCE2;
        var l = p - r * guide;
        var rt = p + r * guide;
        var a = new Vector2(rival.X, rival.Z);

        if (Side(a, p, rt) > 0f) return false;
        if (Vector2.Distance(p, a) > UI_InGame_Main.BACKSIDE_CHECK_DISTANCE1) return false;
        if (!Cross(a, a + f * guide, l, rt, out var h)) return false;
        behind = Vector2.Distance(a, h);
        lateral = Vector2.Distance(p, h);
        if (Side(a, p, p + f) > 0f) lateral = -lateral;
        return true;
    }

    /// <summary>Positive when <paramref name="a"/> lies on the positive side of the line from b to c.</summary>
    public static float Side(Vector2 a, Vector2 b, Vector2 c) => (a.Y - b.Y) * (c.X - b.X) - (a.X - b.X) * (c.Y - b.Y);

    /// <summary>Whether the segments p1-p2 and q1-q2 meet (ends included), and where.</summary>
    public static bool Cross(Vector2 p1, Vector2 p2, Vector2 q1, Vector2 q2, out Vector2 at)
    {
        at = default;
        var d1 = p2 - p1;
        var d2 = q2 - q1;
        float den = d1.X * d2.Y - d1.Y * d2.X;
        if (MathF.Abs(den) < 1e-12f) return false;
        var w = q1 - p1;
        float t = (w.X * d2.Y - w.Y * d2.X) / den;
        float u = (w.X * d1.Y - w.Y * d1.X) / den;
        if (t < 0f || t > 1f || u < 0f || u > 1f) return false;
        at = p1 + d1 * t;
        return true;
    }
}
