using System.Numerics;
using Velmora.Engine;

namespace Velmora.Game;

/// <summary>
/// The mark of one tyre: a strip of quads that follows <see cref="source"/>, written into a block
/// of the scene's <see cref="TireSkidManager"/> used as a ring, so the oldest quads are overwritten
/// by new ones. The block is taken on the first mark, so bikes that never brake take none.
/// </summary>
public sealed class TireSkidController : Behaviour
{
    public Transform? source;

    /// <summary>Sideways offset of the mark from the source, along the flat right axis.</summary>
    public float rightOffset;

    /// <summary>Half the mark's width.</summary>
    public float width = 0.04f;

    /// <summary>Length after which a new quad starts.</summary>
    public float space = 0.5f;

    public float autoDestroyTime = 2f, checkAutoDestroyPeriod = 0.1f;

    [NonSerialized] TireSkidManager? _manager;
    [NonSerialized] bool _restart = true;
    [NonSerialized] Vector3 _lastStart;
    [NonSerialized] int _quadCount, _blockStart, _writeIndex;
    [NonSerialized] Vector3 _rightAxis, _centre, _leftPoint, _rightPoint;

    public TireSkidManager? manager => _manager;

    /// <summary>First vertex of this tyre's block.</summary>
    public int blockStart => _blockStart;

    /// <summary>Quads written in the current pass of the ring.</summary>
    public int quadCount => _quadCount;

    /// <summary>The next vertex to write.</summary>
    public int writeIndex => _writeIndex;

    /// <summary>Extends the mark to where the source is now.</summary>
    public void AddSkid()
    {
        if (source == null || !HasBlock()) return;
        var m = _manager!;
        var v = m.vertices;

        var right = source.right;
        right.Y = 0f;
        float l = right.LengthSquared();
        if (!(l > 1e-12f) || !float.IsFinite(l)) return;
        _rightAxis = right / MathF.Sqrt(l);
        _centre = source.position + _rightAxis * rightOffset;
        _centre.Y += GameEnvironment.instance.shadowHeight;
        _leftPoint = _centre - _rightAxis * width;
        _rightPoint = _centre + _rightAxis * width;

        if (!_restart)
        {
            // The far edge of the current quad follows the tyre.
            if (_quadCount >= 1)
            {
                v[_writeIndex - 1] = _rightPoint;
                v[_writeIndex - 2] = _leftPoint;
            }
            if (Vector3.Distance(_lastStart, _centre) < space)
            {
                m.Refresh();
                return;
            }
        }

        // A new quad of zero length; the next calls stretch its far edge.
        _restart = false;
        _lastStart = _centre;
        v[_writeIndex] = _leftPoint;
        v[_writeIndex + 1] = _rightPoint;
        v[_writeIndex + 2] = _leftPoint;
        v[_writeIndex + 3] = _rightPoint;
        _writeIndex += 4;
        if (++_quadCount >= TireSkidManager.POLY_BLOCK_COUNT)
        {
            _quadCount = 0;
            _writeIndex = _blockStart;
        }
        m.Refresh();
    }

    /// <summary>The next mark starts a strip of its own.</summary>
    public void Unactive() => _restart = true;

    // A scene change takes the manager with it: the next mark takes a block of the new scene's.
    bool HasBlock()
    {
        if (_manager != null) return true;
        var m = TireSkidManager.instance;
        if (m == null) return false;
        _manager = m;
        _blockStart = _writeIndex = 4 * m.NewPolyIndex();
        _quadCount = 0;
        _restart = true;
        return true;
    }

    public override void OnDestroy()
    {
        if (_manager != null) _manager.ReleasePolyIndex(_blockStart / 4);
        _manager = null;
    }
}
