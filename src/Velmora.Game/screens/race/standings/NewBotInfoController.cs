using System.Collections;
using System.Numerics;
using Velmora.Engine;

namespace Velmora.Game;

/// <summary>
/// The floating tag over a rival: sponsor logo, name and place. It follows its bike smoothly,
/// goes off while the bike is right in front of the camera (for at least a second) or faces
/// away from it, and keeps upright.
/// </summary>
public sealed class NewBotInfoController : Behaviour
{
    /// <summary>Depth in front of the camera point below which the tag goes off.</summary>
    public const float MIN_VISIBLE_DEPTH = 3f;

    /// <summary>How long the tag stays off once it went off for being too close.</summary>
    public const float HIDE_COOLDOWN = 1f;

    public const float POSITION_TEXT_PERIOD = 0.1f;

    public Transform? target;
    public float smoothing = 5f;
    public WorldSprite? iconFlag;
    public WorldText? textName, textPosition;
    public GameObject? inforRenderer;

    [NonSerialized] public Transform? cameraTransform;
    [NonSerialized] public float hideCooldown;
    [NonSerialized] public Transform selfTransform = null!;
    [NonSerialized] public MotorbikeLeaderboardInfo? info;

    [NonSerialized] IEnumerator? _positionLoop;
    [NonSerialized] readonly Velmora.Engine.WaitForSeconds _positionWait = new(POSITION_TEXT_PERIOD);

    public override void Awake()
    {
        selfTransform = transform;
        selfTransform.localScale = Vector3.Zero;
    }

    public void SetInfo(MotorbikeLeaderboardInfo racer)
    {
        info = racer;
        if (textName != null) textName.text = racer.racerName;
        if (iconFlag != null) iconFlag.sprite = racer.sponsorLogo;
        var model = racer.motorbike != null ? racer.motorbike.model : null;
        target = model != null ? model.render : null;
        if (_positionLoop is not null) StopCoroutine(_positionLoop);
        _positionLoop = PositionTextLoop();
        StartCoroutine(_positionLoop);
        NameTagOverlay.Current.Add(this);
    }

    public void Show() => transform.localScale = Vector3.One;

    public void Hide() => transform.localScale = Vector3.Zero;

    IEnumerator PositionTextLoop()
    {
        while (true)
        {
            if (textPosition != null && info is not null) textPosition.text = StandingsText.Number(info.currentPosition);
            yield return _positionWait;
        }
    }

    public override void Update()
    {
        float dt = Time.deltaTime;
        var self = selfTransform ??= transform;
        if (target != null)
        {
            var p = self.position;
            self.position = p + (target.position - p) * Math.Clamp(smoothing * dt, 0f, 1f);
        }
        if (hideCooldown > 0f)
        {
            hideCooldown -= dt;
            return;
        }
        if (cameraTransform != null)
        {
            var f = cameraTransform.forward;
            var c = cameraTransform.position;
            bool visible = Vector3.Dot(f, self.position - (c + f)) > MIN_VISIBLE_DEPTH;
            if (inforRenderer != null)
            {
                bool on = inforRenderer.activeSelf;
                if (visible != on)
                {
                    inforRenderer.SetActive(visible);
                    if (!visible) hideCooldown = HIDE_COOLDOWN;
                }
                if (inforRenderer.activeSelf && Vector3.Dot(f, self.forward) < 0f) inforRenderer.SetActive(false);
                if (inforRenderer.activeInHierarchy) self.rotation = Quat.Euler(0f, self.eulerAngles.Y, 0f);
            }
            return;
        }
        var effect = InGameCameraEffect.instance;
        if (effect != null && effect.camera != null) cameraTransform = effect.camera.transform;
    }
}

/// <summary>
/// The older tag: follows its target at the offset it was placed with and takes the target's
/// pitch and heading. Nothing makes one; it works wherever a scene puts it.
/// </summary>
public sealed class BotInfoController : Behaviour
{
    public Transform? target;
    public float smoothing = 5f;
    public Vector3 offset;
    public Image? iconFlag;
    public Text? textName;

    public override void Start()
    {
        if (target != null) offset = transform.position - target.position;
    }

    public override void Update()
    {
        if (target == null) return;
        var self = transform;
        var p = self.position;
        self.position = p + (target.position + offset - p) * Math.Clamp(smoothing * Time.deltaTime, 0f, 1f);
        var e = target.eulerAngles;
        self.rotation = Quat.Euler(e.X, e.Y, 0f);
    }
}
