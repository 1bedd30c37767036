using System.Numerics;
using Velmora.Engine;

namespace Velmora.Game;

/// <summary>
/// Poses a moving part of a model relative to a remembered rest pose. The fixed moves always start
/// from that rest pose, so calling them every frame never accumulates.
/// </summary>
public sealed class TransformHelper : Behaviour
{
    Vector3 _defaultPosition = Vector3.Zero;
    Quaternion _defaultRotation = Quaternion.Identity;
    public Vector3 memoryPosition = Vector3.Zero;
    public Quaternion memoryRotation = Quaternion.Identity;
    Transform? _transform;

    // Taken on first use too, so a helper on an object that has not woken yet still works.
    Transform Cached => _transform ??= transform;

    public override void Awake()
    {
        _transform = transform;
        _defaultPosition = _transform.localPosition;
        _defaultRotation = _transform.localRotation;
    }

    public Vector3 defaultPosition => _defaultPosition;
    public Quaternion defaultRotation => _defaultRotation;

    public void SetDefaultPosition() => _defaultPosition = Cached.localPosition;
    public void SetDefaultPosition(Vector3 position) => _defaultPosition = position;
    public void SetDefaultRotation() => _defaultRotation = Cached.localRotation;

    public void Memory()
    {
        memoryPosition = Cached.localPosition;
        memoryRotation = Cached.localRotation;
    }

    public void SetMemoryToDefaultPosition() => _defaultPosition = memoryPosition;
    public void SetMemoryToDefaultRotation() => _defaultRotation = memoryRotation;

    public void DefaultPosition() => Cached.localPosition = _defaultPosition;
    public void DefaultRotation() => Cached.localRotation = _defaultRotation;

    /// <summary>Sets the local rotation only; the stored rest rotation stays.</summary>
    public void DefaultRotation(Quaternion rotation) => Cached.localRotation = rotation;

    /// <summary>Local position = rest position + offset (in the parent's axes).</summary>
    public void PositionFixed(float x, float y, float z) => PositionFixed(new Vector3(x, y, z));
    public void PositionFixed(Vector3 offset) => Cached.localPosition = _defaultPosition + offset;

    /// <summary>Back to the rest position, then moved by the offset along the part's own axes.</summary>
    public void TranslateFixed(float x, float y, float z) => TranslateFixed(new Vector3(x, y, z));
    public void TranslateFixed(Vector3 offset)
    {
        var t = Cached;
        t.localPosition = _defaultPosition;
        t.Translate(offset, Space.Self);
    }

    /// <summary>Back to the rest rotation, then turned by the Euler angles about the part's own axes.</summary>
    public void RotateFixed(float x, float y, float z) => RotateFixed(new Vector3(x, y, z));
    public void RotateFixed(Vector3 euler)
    {
        var t = Cached;
        t.localRotation = _defaultRotation;
        t.Rotate(euler, Space.Self);
    }
}
