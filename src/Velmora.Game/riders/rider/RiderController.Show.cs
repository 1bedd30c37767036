/*
 * Plays idle clips on a displayed rider and moves the bike's seat in time with one of them.
 * InitializeShow stops older coroutines and starts IdleRoutine and SeatRoutine side by side; they
 * share only the Animation, which SeatRoutine polls to learn when its clip is running. MoveSeat
 * steps the seat offsets, and WriteSeat puts them on the bike's body.
 */
using System.Collections;
using System.Numerics;
using Velmora.Engine;

namespace Velmora.Game;

// Show mode: idle clips on a displayed bike, and the seat that sinks and rises with one of them.
public sealed partial class RiderController
{
    /// <summary>
    /// Must equal the name IdleClipName builds for clip 6, or the seat never moves. IdleRoutine
    /// does not draw that clip for scooters.
    /// </summary>
    const string SEAT_IDLE_CLIP = "Idle6";
    /// <summary>
    /// Units per second on each axis, for position and rotation alike.
    /// </summary>
    const float SEAT_MOVE_RATE = 0.2f;
    const float SEAT_HOLD_TIME = 4.9f;

    // Reused for the random waits so the routines hand out no new wait objects.
    [NonSerialized] readonly Velmora.Engine.WaitForSeconds _showWait = new(0f);

    bool IsScooter => motorbike != null && motorbike.data != null
        && motorbike.data.type == MotorbikeData.MotorbikeType.Scooter;

    bool IsSport => motorbike != null && motorbike.data != null
        && motorbike.data.type == MotorbikeData.MotorbikeType.Sport;

    /// <summary>
    /// Every call changes the same object, so only IdleRoutine may use it; SeatRoutine runs
    /// alongside and takes its waits from Yielder.
    /// </summary>
    Velmora.Engine.WaitForSeconds ShowWait(float seconds)
    {
        _showWait.seconds = seconds;
        return _showWait;
    }

    /// <summary>The base clip the rider idles on: scooters have their own.</summary>
    string RestBaseClip => IdleBaseClipName(IsScooter ? 5 : 1);

    IEnumerator IdleRoutine(ShowType type)
    {
        var player = riderAnimation;
        if (player == null) yield break;
        // Clears what the previous show left playing; with None the rider then stays without a
        // clip.
        player.Stop();
        switch (type)
        {
            case ShowType.None:
                yield break;
            case ShowType.IdleOnly:
                player.Play(RestBaseClip);
                yield break;
            case ShowType.NewPose:
                player.Play(IDLE_LOOP_ANIMATION);
                while (true)
                {
                    // The upper bound is excluded, so the loop clip runs 2 to 5 times before the
                    // single idle.
                    yield return ShowWait(ClipLength(player, IDLE_LOOP_ANIMATION) * Velmora.Engine.Random.Range(2, 6));
                    player.CrossFade(IDLE_ANIMATION);
                    yield return ShowWait(ClipLength(player, IDLE_ANIMATION));
                    player.CrossFade(IDLE_LOOP_ANIMATION);
                }
        }

        player.Play(RestBaseClip);
        var check = IDLE_ANIMATION_RANDOM_CHECK;
        // The check is shared through a static property, so its earlier rolls are dropped before
        // this show begins.
        check.Reset();
        yield return ShowWait(Velmora.Engine.Random.Range(IDLE_ANIMATION_PLAY_MIN_TIME, IDLE_ANIMATION_PLAY_MAX_TIME));
        while (true)
        {
            int baseNumber = Velmora.Engine.Random.Range(0, IDLE_BASE_ANIMATION_SIZE) + 1;
            // Base clip 5 is for scooters. Other bikes get 4 in its place, which makes 4 twice as
            // likely as 1, 2 or 3.
            if (!IsScooter && baseNumber == 5) baseNumber = 4;
            string baseClip = IdleBaseClipName(baseNumber);
            if (check.Roll())
            {
                int count = Velmora.Engine.Random.Range(0, IDLE_ANIMATION_PLAY_MIX_COUNT) + 1;
                // No clip has number 0, so the first draw is always accepted; later draws repeat
                // until they differ from the clip before.
                int previous = 0;
                for (int i = 0; i < count; i++)
                {
                    int clip;
                    do clip = IdleClipNumber(Velmora.Engine.Random.Range(0, IDLE_ANIMATION_SIZE));
                    while (clip == previous);
                    previous = clip;
                    // The first clip cuts in at once and the others wait their turn, with the base
                    // clip queued last to close the mix.
                    if (i == 0) player.CrossFade(IdleClipName(clip));
                    else player.CrossFadeQueued(IdleClipName(clip));
                }
                player.CrossFadeQueued(baseClip);
            }
            else player.CrossFade(baseClip);

            // The base clip ends every round, so waiting for it to play covers a mix of any length
            // without adding up clip times.
            yield return Yielder.WaitSeconds(1f);
            while (!player.IsPlaying(baseClip)) yield return Yielder.WaitSeconds(1f);
            yield return ShowWait(Velmora.Engine.Random.Range(IDLE_ANIMATION_PLAY_MIN_TIME, IDLE_ANIMATION_PLAY_MAX_TIME));
        }
    }

    /// <summary>Idle clip number for a draw j in [0, 6): scooters skip clips 2 and 6, sport bikes clip 2.</summary>
    int IdleClipNumber(int j)
    {
        // Excluded draws are replaced, not repeated, so some clips come up more: scooters get 3
        // and 5 on two draws of six each, sport bikes get 3 on two.
        if (IsScooter)
        {
            if (j == 1) return 3;
            if (j == 5) return 5;
        }
        else if (IsSport && j == 1) return 3;
        return j + 1;
    }

    static float ClipLength(Animation player, string clip)
    {
        var state = player[clip];
        // A missing clip counts as length 0, so the caller moves on without a real wait.
        return state is null ? 0f : state.length;
    }

    IEnumerator SeatRoutine(ShowType type)
    {
        if (type != ShowType.All) yield break;
        var player = riderAnimation;
        if (player == null) yield break;
        var restPosition = MotorbikeController.SEAT_SUSPENSION_POSITION_OFFSET;
        var restRotation = MotorbikeController.SEAT_SUSPENSION_ROTATION_OFFSET;
        while (true)
        {
            while (!player.IsPlaying(SEAT_IDLE_CLIP)) yield return null;
            yield return Yielder.WaitSeconds(0.1f);
            while (!MoveSeat(Vector3.Zero, Vector3.Zero)) yield return null;
            // Counted from the seat's arrival, not from the clip's start. After the return the
            // routine also waits for the clip to stop, so one play moves the seat once.
            yield return Yielder.WaitSeconds(SEAT_HOLD_TIME);
            while (!MoveSeat(restPosition, restRotation)) yield return null;
            while (player.IsPlaying(SEAT_IDLE_CLIP)) yield return null;
        }
    }

    /// <summary>One frame's step of the seat offsets towards a pose; true once both are there.</summary>
    bool MoveSeat(Vector3 position, Vector3 rotation)
    {
        // Reports not there yet, so the calling loop keeps trying each frame until a bike is set.
        if (motorbike == null) return false;
        float step = SEAT_MOVE_RATE * Time.deltaTime;
        seatPositionOffset = Vector3Util.MoveTowardsPerAxis(seatPositionOffset, position, step);
        seatRotationOffset = Vector3Util.MoveTowardsPerAxis(seatRotationOffset, rotation, step);
        WriteSeat();
        // Squared distances: each offset counts as arrived within 0.00001 units.
        return Vector3.DistanceSquared(seatPositionOffset, position) < 1e-10f
            && Vector3.DistanceSquared(seatRotationOffset, rotation) < 1e-10f;
    }
}
