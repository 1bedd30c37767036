using System.Numerics;
using Velmora.Engine;

namespace Velmora.Game;

/// <summary>The race scene's manager: sets the race up, holds its bookkeeping and its racers.</summary>
public sealed partial class InGameManager : Behaviour
{
    /// <summary>Distance charged to the profile when a race starts, given back when the race's real distance is booked.</summary>
    public const int PENALTY_MILEAGE = 3000;

    public static readonly Vector3 MOTORBIKE_CORVER_COLLIDER_SIZE = new(1.5f, 1f, 4f);
    public const float MOTORBIKE_BEGIN_ENGINE_AUDIO_VOLUME = 0.7f;

    static readonly RunLocal<InGameManager?> s_instance = new();

    /// <summary>The manager of the loaded track scene.</summary>
    public static InGameManager? instance
    {
        get { var i = s_instance.Value; return i == null ? null : i; }
        private set => s_instance.Value = value;
    }

    /// <summary>The set-up has ended; the loading screen waits for it.</summary>
    [NonSerialized] public bool initProcessFinished;

    public override void Awake() => instance = this;
}
