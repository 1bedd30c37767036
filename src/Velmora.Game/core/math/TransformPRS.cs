using System.Numerics;
using Velmora.Engine;

namespace Velmora.Game;

/// <summary>
/// A saved local pose. The rotation is kept as Euler angles, so applying a record gives the
/// engine's canonical angles for that rotation, not necessarily the ones first written.
/// </summary>
[Serializable]
public sealed class TransformPRS
{
    public Vector3 position = Vector3.Zero;
    public Vector3 rotation = Vector3.Zero;
    public Vector3 scale = Vector3.One;

    public TransformPRS() { }

    public TransformPRS(Transform transform) => ReadFromTransform(transform);

    public void ReadFromTransform(Transform transform)
    {
        position = transform.localPosition;
        rotation = transform.localEulerAngles;
        scale = transform.localScale;
    }

    public void ApplyToTransform(Transform transform)
    {
        transform.localPosition = position;
        transform.localEulerAngles = rotation;
        transform.localScale = scale;
    }
}
