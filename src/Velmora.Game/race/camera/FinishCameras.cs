using System.Numerics;
using Velmora.Engine;
using Random = Velmora.Engine.Random;

namespace Velmora.Game;

/// <summary>
/// The first finish camera: stands on a spot up to 0.9 × <see cref="maxDistance"/> ahead of the
/// bike, turns to follow it as it passes, zooms as it goes, and jumps ahead again once the bike is
/// more than <see cref="maxDistance"/> away.
/// </summary>
public sealed class FixedCamera : Behaviour
{
    public float maxDistance = 50f;
    public float minimumFOV = 20f;
    public float maximumFOV = 60f;
    public bool canTrackNow;
    public Camera? cam;
    public Transform? target;
    public MotorbikeController? playerController;

    [NonSerialized] public Vector3 lookPoint;
    [NonSerialized] public float targetDistance;
    [NonSerialized] Transform? _transform;

    public override void Awake() => _transform = transform;

    public override void LateUpdate()
    {
        if (!canTrackNow || target == null) return;
        var own = _transform ??= transform;
        float speed = playerController != null ? playerController.speed.now : 0f;
        float dt = CTime.frameTime;

        targetDistance = Vector3.Distance(own.position, target.position);
        if (cam != null) cam.fieldOfView = FieldOfView(targetDistance);
        var forward = target.forward;
        lookPoint = target.position + forward * (speed * 0.05f);
        own.Translate(forward * (speed / -50f) * dt);
        own.LookAt(lookPoint);
        if (targetDistance > maxDistance) ChangePosition();
    }

    /// <summary>Wide close by, narrowing to <see cref="minimumFOV"/> from 2/3 of <see cref="maxDistance"/> on.</summary>
    public float FieldOfView(float distance)
    {
        float b = distance > maxDistance / 10f ? maximumFOV : 70f;
        return b + Mathf.Clamp01(distance * 1.5f / maxDistance) * (minimumFOV - b);
    }

    /// <summary>Jumps to a spot ahead of the bike (or short of what blocks the way) and looks back at it.</summary>
    public void ChangePosition()
    {
        if (!canTrackNow || target == null) return;
        var own = _transform ??= transform;
        float angle = Random.Range(-15f, 15f);
        var origin = target.position + Vector3.UnitY * 3f;
        var direction = Vector3.Transform(target.forward, Quat.AngleAxis(angle, target.up));
        bool blocked = Physics.Raycast(origin, direction, out var hit, maxDistance, Physics.DefaultRaycastLayers);
        if (blocked)
        {
            var t = hit.transform;
            if ((t != null && (t == target || t.IsChildOf(target))) || (hit.collider != null && hit.collider.isTrigger)) blocked = false;
        }
        Vector3 p;
        if (!blocked)
        {
            own.SetPositionAndRotation(target.position + Vector3.UnitY * Random.Range(6f, 7.5f), target.rotation * Quat.AngleAxis(angle, Vector3.UnitY));
            p = own.position + own.forward * (0.9f * maxDistance);
        }
        else
        {
            p = hit.point + Vector3.UnitY * Random.Range(3f, 4f);
        }
        own.position = p;
        own.LookAt(target.position);
        own.Translate(new Vector3(0f, 0f, 5f));
    }
}

/// <summary>The second finish camera: circles in front of the rider, looking back at them, and eases its view open.</summary>
public sealed class CinematicCamera : Behaviour
{
    public float targetFOV = 60f;
    public bool canTrackNow;
    public Transform? pivot;
    public Transform? target;
    public Camera? cam;

    [NonSerialized] Transform? _transform;

    public override void Awake() => _transform = transform;

    public override void LateUpdate()
    {
        if (!canTrackNow || target == null) return;
        var own = _transform ??= transform;
        var e = own.eulerAngles;
        e.Y = target.eulerAngles.Y + 180f;
        own.eulerAngles = e;
        own.position = target.position + target.up * 1.2f - own.forward * 7f;
        if (cam != null) cam.fieldOfView += (targetFOV - cam.fieldOfView) * Mathf.Clamp01(8f * CTime.frameTime);
    }
}

/// <summary>The object template the result screen loads at the finish: both finish cameras.</summary>
public static class FinishCameras
{
    public const string TEMPLATE_PATH = "Prefabs/EndGameCamera";

    public static void Register() => Templates.Register(TEMPLATE_PATH, Build);

    /// <summary>"EndGameCamera" with the fixed camera and, inactive until the second shot, the cinematic one and its pivot.</summary>
    public static GameObject Build()
    {
        var root = new GameObject("EndGameCamera");
        var fixedGo = new GameObject("FixedCamera");
        fixedGo.transform.SetParent(root.transform, false);
        fixedGo.AddComponent<FixedCamera>();
        var cinematicGo = new GameObject("CinematicCamera");
        cinematicGo.transform.SetParent(root.transform, false);
        var cinematic = cinematicGo.AddComponent<CinematicCamera>();
        var pivot = new GameObject("Pivot");
        pivot.transform.SetParent(cinematicGo.transform, false);
        cinematic.pivot = pivot.transform;
        cinematicGo.SetActive(false);
        return root;
    }
}
