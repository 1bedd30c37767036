using System.Numerics;
using Velmora.Engine;

namespace Velmora.Game;

/// <summary>
/// What the shop shares with the garage and the race menu: the bike class colours, the stat bar
/// maxima, the tab entry, the camera record and the sliding list panel.
/// </summary>
public sealed partial class UI_Shop
{
    public const int BOTTOM_SIZE = 5;
    public const int INSIDE_SIZE = 3;
    public const float UI_FADE_POSITION_TIME = 0.06f;
    public static readonly Color MOTORBIKE_C_CLASS_COLOR = UIColors.FromBytes(178, 223, 255);
    public static readonly Color MOTORBIKE_B_CLASS_COLOR = UIColors.FromBytes(255, 160, 0);
    public static readonly Color MOTORBIKE_A_CLASS_COLOR = UIColors.FromBytes(178, 255, 0);
    public static readonly Color MOTORBIKE_S_CLASS_COLOR = UIColors.FromBytes(0, 255, 255);
    public static readonly Color MOTORBIKE_SS_CLASS_COLOR = UIColors.FromBytes(255, 216, 0);
    public const float MOTORBIKE_PERFORMANCE_COLOR_BEGIN = 0f;
    public const float MOTORBIKE_PERFORMANCE_COLOR_DIV = 1.4f;
    public static readonly ColorMinMax MOTORBIKE_PERFORMANCE_COLOR = new(UIColors.FromBytes(0, 131, 255), UIColors.FromBytes(255, 0, 0));
    public const int IMAGE_HEIGHT = 100;
    public const float MAX_SPEED = 355f;
    public const float MAX_TORQUE = 102.5f;
    public const float MAX_CURVE = 120f;
    public const float MAX_BRAKE = 240f;
    public const float SHOW_CURVE_DIV = 10f;

    /// <summary>The colour of a bike class; any class but "B", "A", "S" and "SS" is class C's.</summary>
    public static Color GetMotorbikeClassColor(string? class_) => class_ switch
    {
        "B" => MOTORBIKE_B_CLASS_COLOR,
        "A" => MOTORBIKE_A_CLASS_COLOR,
        "S" => MOTORBIKE_S_CLASS_COLOR,
        "SS" => MOTORBIKE_SS_CLASS_COLOR,
        _ => MOTORBIKE_C_CLASS_COLOR,
    };

    /// <summary>A camera pose per tab; applying one has no effect in this game.</summary>
    [Serializable]
    public sealed class CameraEffect
    {
        public float cameraFieldOfView = 30f;
        public Vector3 cameraBasePosition;
        public Vector3 cameraBaseRotation;
        public float cameraBeginRotationAngle = 45f;
        public Vector3 cameratouchZoomPositionOffset = new(-0.215f, 0f, 0f);

        public void Apply() { }
    }

    /// <summary>A tab entry at the bottom of a screen.</summary>
    [Serializable]
    public sealed class Bottom
    {
        public Transform? transform;
        public UIToggle? uiToggle;
        public GameObject? newBadge;
        public UILabel? label;
        public Vector3 hidePositionOffset;

        public void UpdatePosition() { }

        public bool show { set { } }
    }

    /// <summary>A panel that glides between its shown and its hidden position, with the list on it.</summary>
    [Serializable]
    public sealed class Inside
    {
        public Transform? transform;
        public UIScrollViewHelper? uiScrollViewHelper;
        public Vector3 hidePositionOffset;
        [NonSerialized] public bool _show, _visible;
        [NonSerialized] public Vector3 _hidePosition, _showPosition, _targetPosition;

        public bool visible => _visible;

        /// <summary>Shown: active and heading for the shown position; hidden: heading away, deactivated on arrival.</summary>
        public bool show
        {
            get => _show;
            set
            {
                if (value)
                {
                    _show = true;
                    _visible = true;
                    _targetPosition = _showPosition;
                    if (transform != null) transform.gameObject.SetActive(true);
                }
                else
                {
                    _show = false;
                    _targetPosition = _hidePosition;
                }
            }
        }

        public void Initialize(bool shown)
        {
            if (transform != null) _showPosition = transform.localPosition;
            _hidePosition = _showPosition + hidePositionOffset;
            show = shown;
            SnapToTarget();
            // A panel that starts hidden is out of the way, not parked at its hidden spot.
            if (!shown && transform != null) transform.gameObject.SetActive(false);
        }

        public void SnapToTarget()
        {
            if (transform == null) return;
            transform.localPosition = _targetPosition;
            Refresh();
            if (_visible && !_show)
            {
                _visible = false;
                transform.gameObject.SetActive(false);
            }
        }

        /// <summary>Every frame: glides towards the target, landing on it exactly.</summary>
        public void UpdatePosition(float deltaTime)
        {
            if (transform == null) return;
            var p = transform.localPosition;
            if (Vector3.Distance(p, _targetPosition) > 1f)
            {
                float k = Math.Clamp(deltaTime / UI_FADE_POSITION_TIME, 0f, 1f);
                transform.localPosition = Vector3.Lerp(p, _targetPosition, k);
                Refresh();
                return;
            }
            if (Vector3.DistanceSquared(p, _targetPosition) < 1e-10f) return;
            SnapToTarget();
        }

        void Refresh()
        {
            var panel = transform == null ? null : UIPanel.Find(transform);
            if (panel != null) panel.Refresh();
        }
    }
}
