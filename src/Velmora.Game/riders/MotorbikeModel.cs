using System.Collections;
using System.Numerics;
using Velmora.Engine;

namespace Velmora.Game;

/// <summary>
/// The rig of a bike's visual model: the transforms the bike physics moves and the markers where
/// the rider sits and holds the bar. Built in code by <see cref="MotorbikeModelBuilder"/>.
/// </summary>
public sealed partial class MotorbikeModel : TuneUpBehaviour
{
    /// <summary>Reference points the bike physics reads; the ground rays start at the wheel bottoms.</summary>
    [Serializable]
    public sealed class Position
    {
        public Transform? bottom;
        public Transform? front;
        public Transform? frontWheel;
        public Transform? frontWheelBottom;
        public Transform? rearWheel;
        public Transform? rearWheelBottom;
        public Transform? bodyBoxColiderCenter;
    }

    public static readonly int[] DISTANCE_LODS = { 10, 20, 300, 0 };
    public const int DEFAULT_TIRE_ID = 2;
    public const float ROAD_DUST_Y = 0.1f;

    /// <summary>Layers tested by number.</summary>
    public const int LAYER_IMMUNE_BIKE = 7;
    public const int LAYER_BIKE = 9;
    public const int LAYER_ROAD_LIMIT = 10;

    /// <summary>The bike this model belongs to.</summary>
    public MotorbikeController? motorbike;
    /// <summary>Detail of the round parts by distance from the race camera.</summary>
    public DistanceLOD? distanceLOD;
    public BoxCollider? bodyBoxColider;
    public Transform? root;
    public Position position = new();
    public Transform? render;
    public TransformHelper? body;
    public TransformHelper? handle;
    public TransformHelper? frontFork;
    public Transform? frontWheel;
    public Renderer?[] frontTires = new Renderer?[3];
    public Renderer? frontWheelDirt;
    public Transform? muffler;
    public TransformHelper? swingArm;
    public Transform? rearWheel;
    public Renderer?[] rearTires = new Renderer?[3];
    public Renderer? rearWheelDirt;
    public Transform? riderPosition;
    public Transform? leftHandPosition;
    public Transform? rightHandPosition;
    public Transform? audioListener;
    public BrakeLightController? brakeLightOff, brakeLightOn;
    public BackfireController?[] backfires = Array.Empty<BackfireController?>();
    public FrontRearTireSkidController? frontRearTireSkid;
    public ParticleController? roadSkidDust, roadNormalDirtDust, roadDirtDust, roadGrassDust;
    public Transform? shadow;

    /// <summary>First contact point of the last collision.</summary>
    public ContactPoint lastContact;
    public bool isCrashed;
    public bool canCrash = true;
    public int crashCount;
    public Transform? lastOtherMotorbike;
    public Action? onCrash;
    public Action? onEliminated;
    public string racerName = "";

    /// <summary>Tyre radius the model was built with, in metres.</summary>
    public float tireRadius;

    /// <summary>Impact above which the player's bike crashes.</summary>
    public const float CRASH_IMPULSE = 10f;

    /// <summary>Tag of the triggers before the first hard corners, where braking is taught.</summary>
    public const string TUT_BRAKE_TAG = "Tut Brake";

    /// <summary>The driver of an AI racer's bike; none for the player.</summary>
    [NonSerialized] public AIController? _AIController;

    // Reused by every respawn, so a crash costs no allocation once the first has run.
    sealed class AdWait
    {
        public bool done;
        public readonly Action onClose;
        public AdWait() => onClose = () => done = true;
    }

    [NonSerialized] readonly AdWait _adWait = new();
    [NonSerialized] WaitUntil? _adClosed;
    [NonSerialized] readonly WaitForSecondsRealtime _lyingDown = new(CRASH_LIE_TIME);

    /// <summary>Real seconds the fallen rider lies on the road before the bike is put back.</summary>
    public const float CRASH_LIE_TIME = 3f;

    public override void OnCollisionEnter(Collision collision)
    {
        var bike = motorbike;
        if (bike == null || collision.contactCount == 0) return;
        var contact = collision.GetContact(0);
        lastContact = contact;
        int layer = collision.gameObject.layer;

        // Each contact is judged on its own: an earlier wall hit must not crash a later landing.
        bike.ResetHitImpulse();
        if (layer == LAYER_ROAD_LIMIT) bike.RoadLimitProcess(contact.normal, contact.point, 0f, false);
        if (layer == LAYER_BIKE)
        {
            bike.otherMotorbikeHitCount++;
            TellDriver(collision.transform);
        }

        // Only a bike without a driver of its own crashes here; another bike is never an obstacle.
        if (_AIController == null && layer is >= 8 and <= 15 && layer != LAYER_BIKE)
        {
            float impulse = bike.GetHitImpluse(contact.normal, contact.point);
            if (impulse > CRASH_IMPULSE) Crash(impulse, contact.point, ForceMode.Impulse);
        }
    }

    public override void OnTriggerEnter(Collider other)
    {
        if (other.gameObject.layer == LAYER_BIKE) TellDriver(other.transform);
        var bike = motorbike;
        if (bike != null && bike.user && other.CompareTag(TUT_BRAKE_TAG))
        {
            var game = GameData.instance;
            if (!game.isTutBrakeDone || !game.isTutBrakeDone2)
            {
                // Logged only when the lesson shows: with the lessons done the zone is crossed every lap.
                Debug.Log("[MotorbikeModel] brake lesson trigger");
                RaceScreenSeams.showTutBrake?.Invoke();
            }
        }
    }

    public override void OnTriggerStay(Collider other)
    {
        if (other.gameObject.layer == LAYER_BIKE && _AIController != null) _AIController.OnOtherMotorbikeEnterStay(other.transform);
    }

    void TellDriver(Transform other)
    {
        var driver = _AIController;
        if (driver == null) return;
        lastOtherMotorbike = other;
        driver.OnOtherMotorbikeEnter(other);
        driver.OnOtherMotorbikeEnterStay(other);
    }

    /// <summary>Starts a crash; ignored while a crash may not start.</summary>
    public void Crash(float impulse, Vector3 point, ForceMode mode)
    {
        if (!canCrash) return;
        crashCount++;
        var ragdoll = PlayerRagdoll();
        if (ragdoll != null)
        {
            ragdoll.EnableRagdoll(true);
            ragdoll.AddExplosionForce(impulse, point, mode);
        }
        isCrashed = true;
        canCrash = false;
        StartCoroutine(RespawnRoutine());
        onCrash?.Invoke();
    }

    static RagdollController? PlayerRagdoll()
    {
        var rider = RaceSeams.playerRider;
        if (rider == null || rider.model == null) return null;
        var ragdoll = rider.model.ragdoll;
        return ragdoll == null ? null : ragdoll;
    }

    /// <summary>Whether the crash just counted is followed by an interstitial.</summary>
    public static bool AdvertiseAfterCrash(int crashCount, int perCrash, int crashMax) =>
        perCrash >= 1 && (crashMax <= 0 || crashCount < crashMax) && crashCount % perCrash == 0;

    IEnumerator RespawnRoutine()
    {
        var rider = RaceSeams.playerRider;
        var input = RaceSeams.playerInput;
        if (input != null) input.enabled = false;
        yield return _lyingDown;

        if (AdvertiseAfterCrash(crashCount, RemoteConfigControl.inter_per_crash, RemoteConfigControl.inter_crash_max))
        {
            _adWait.done = false;
            AdManager.Instance.ShowInterstitialAd(_adWait.onClose, string.Format("crash_{0}", GamePlaying.instance.raceType));
            if (!_adWait.done) yield return _adClosed ??= new WaitUntil(() => _adWait.done);
        }

        var ragdoll = PlayerRagdoll();
        if (ragdoll != null) ragdoll.EnableRagdoll(false);
        isCrashed = true;
        if (input != null) input.enabled = true;

        var road = RaceSeams.roadData;
        if (road != null)
        {
            road.GetPositionAndDirectionFromBike(transform.position, out var position, out var direction);
            transform.position = position;
            if (direction.LengthSquared() > 1e-8f) transform.rotation = Quat.LookRotation(direction);
        }
        if (motorbike != null) motorbike.drive.speed.Reset(GameEnvironment.instance.KPH_To_msec);
        gameObject.layer = LAYER_IMMUNE_BIKE;

        // Immune for a while, the rider flickering to show it.
        float t = 0f;
        float immunity = RemoteConfigControl.respawn_immunitytime;
        while (t < immunity)
        {
            yield return Yielder.WaitFrameEnd;
            t += Time.deltaTime;
            if (rider != null) rider.UpdateFlickering(3f * t);
        }
        if (rider != null) yield return StartCoroutine(rider.TurnOffFlickeringSlowly());
        gameObject.layer = LAYER_BIKE;
        canCrash = true;
    }
}
