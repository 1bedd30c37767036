using System.Numerics;
using Velmora.Engine;

namespace Velmora.Game;

/// <summary>Replace one component of a transform's local position, Euler angles or scale.</summary>
public static class TransformExtensions
{
    public static void SetLocalPositionXY(this Transform transform, float x, float y)
    {
        var p = transform.localPosition;
        transform.localPosition = new Vector3(x, y, p.Z);
    }

    public static void SetLocalPositionXY(this Transform transform, float x, float y, float z)
        => transform.localPosition = new Vector3(x, y, z);

    public static void SetLocalPositionX(this Transform transform, float x)
    {
        var p = transform.localPosition;
        p.X = x;
        transform.localPosition = p;
    }

    public static void SetLocalPositionY(this Transform transform, float y)
    {
        var p = transform.localPosition;
        p.Y = y;
        transform.localPosition = p;
    }

    public static void SetLocalEulerY(this Transform transform, float y)
    {
        var e = transform.localEulerAngles;
        e.Y = y;
        transform.localEulerAngles = e;
    }

    public static void SetLocalEulerZ(this Transform transform, float z)
    {
        var e = transform.localEulerAngles;
        e.Z = z;
        transform.localEulerAngles = e;
    }

    public static void SetLocalScaleY(this Transform transform, float y)
    {
        var s = transform.localScale;
        s.Y = y;
        transform.localScale = s;
    }

    /// <summary>The T of the child found by name (or path) below the transform; none when the child or its component is missing.</summary>
    public static T? FindChildComponent<T>(this Transform transform, string name) where T : class
    {
        var child = transform.Find(name);
        return child == null ? null : child.GetComponent<T>();
    }
}
