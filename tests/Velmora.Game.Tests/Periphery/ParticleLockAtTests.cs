/*
 * Steps a ParticleLockAt component on a headless host and checks how it pulls particles towards a
 * target, reports those that expire or arrive, turns them, and passes emission settings on to its
 * particle system. SparksRig builds the scene with the emission rate at zero, so what a test reads
 * back is what it placed by hand. The usual path is Place, then one or more host steps, then Read
 * for the particles left and Done for the reports. The host is made by a field initializer, so it
 * exists before the constructor creates its objects, and it is disposed with the rig.
 */
using System.Numerics;
using Velmora.Engine;

namespace Velmora.Game.Tests.Periphery;

/// <summary>A still particle system at the origin drawn to a counter at (4, 2, 0); particles are placed by hand.</summary>
internal sealed class SparksRig : IDisposable
{
    public static readonly Vector3 CounterAt = new(4f, 2f, 0f);
    public readonly HeadlessHost Host = new();
    public readonly ParticleSystem System;
    public readonly ParticleLockAt Lock;
    public readonly Transform Counter;
    public readonly List<int> Done = new();
    readonly Particle[] _read = new Particle[32];

    public SparksRig(Action<ParticleLockAt>? configure = null)
    {
        Counter = new GameObject("Counter").transform;
        Counter.position = CounterAt;
        var go = new GameObject("Sparks");
        // The object stays inactive while it is assembled, so the target, the changes made by
        // configure and the report handler are in place before it goes active.
        go.SetActive(false);
        System = go.AddComponent<ParticleSystem>();
        System.main.playOnAwake = false;
        System.main.maxParticles = 32;
        System.main.startLifetime = 5f;
        System.emission.rateOverTime = 0f;
        Lock = go.AddComponent<ParticleLockAt>();
        Lock.target = Counter;
        configure?.Invoke(Lock);
        // Each report adds the count it was given, so the length of Done is the number of reports
        // and its values are the counts.
        Lock.OnEmitDone += n => Done.Add(n);
        go.SetActive(true);
    }

    /// <summary>Still particles with these remaining lives, at the origin unless placed.</summary>
    public void Place(params (float life, Vector3 at)[] particles)
    {
        // The start lifetime is fixed at the 5 s the system itself uses, so a life of 0.5 stands
        // for a particle that has lived 4.5 s.
        var ps = particles.Select(p => new Particle { remainingLifetime = p.life, startLifetime = 5f, position = p.at, startSize = 1f }).ToArray();
        System.SetParticles(ps, ps.Length);
    }

    /// <summary>
    /// GetParticles fills the shared buffer and returns how many entries count; the copy keeps an
    /// earlier result intact when the buffer is read into again. Its 32 slots match maxParticles.
    /// </summary>
    public Particle[] Read() => _read.AsSpan(0, System.GetParticles(_read)).ToArray();

    public void Dispose() => Host.Dispose();
}

public class ParticleLockAtTests
{
    [Fact]
    public void With_the_defaults_the_pull_begins_in_the_last_second_and_grows_as_one_minus_the_remaining_life()
    {
        using var rig = new SparksRig();
        Assert.Equal(5f, rig.Lock.startLifetime);
        rig.Place((4.9f, Vector3.Zero), (3f, Vector3.Zero), (1f, Vector3.Zero), (0.5f, Vector3.Zero), (0.25f, Vector3.Zero));

        rig.Host.Step();

        var p = rig.Read();
        Assert.Equal(5, rig.Lock.aliveCount);
        Assert.Equal(new Vector3(4f, 2f, 0f), rig.Lock.targetPoint);
        // The share of the way covered is 1 minus the life left, and zero from 1 s upwards: 0.5 s
        // gives half of (4, 2, 0), 0.25 s gives three quarters, (3, 1.5, 0). The tolerance is
        // tight enough to show that the life used is the one placed, before this frame's 1/60 s is
        // taken off.
        Vector3[] expected = { Vector3.Zero, Vector3.Zero, Vector3.Zero, new(2f, 1f, 0f), new(3f, 1.5f, 0f) };
        for (int i = 0; i < expected.Length; i++)
            Assert.True(Vector3.Distance(expected[i], p[i].position) < 1e-4f, $"particle {i} at {p[i].position}");
        Assert.Empty(rig.Done);
    }

    [Fact]
    public void Each_expiring_particle_is_reported_once_with_the_count_read_that_frame_and_then_dies()
    {
        using var rig = new SparksRig();
        // The last one in the buffer expires too: it must not be reported again next frame.
        rig.Place((0.05f, Vector3.Zero), (3f, Vector3.Zero), (0.1f, Vector3.Zero), (2f, Vector3.Zero), (0.08f, Vector3.Zero));

        rig.Host.Step();
        // Lives of 0.05, 0.1 and 0.08 s count as expiring. Each report carries 5, the count at the
        // start of the frame, and not 5, 4, 3 as the particles go.
        Assert.Equal(new[] { 5, 5, 5 }, rig.Done);
        // The survivors have aged one frame, so 1/60 s is added back before they are compared with
        // the lives placed.
        Assert.Equal(new[] { 3f, 2f }, rig.Read().Select(p => MathF.Round(p.remainingLifetime + 1f / 60f, 3)));

        rig.Host.RunFrames(3);
        Assert.Equal(3, rig.Done.Count);
    }

    [Fact]
    public void A_particle_outside_the_handled_span_is_still_reported_only_once()
    {
        using var rig = new SparksRig(l => l.lockAtTime = 0.01f);   // handled below 0.05 s only
        // At successive frames the life is 0.09, 0.073, 0.057 and 0.04 s, so by the fourth it
        // would also be inside the handled span. Four frames therefore cover both ways of being
        // reported.
        rig.Place((0.09f, Vector3.Zero), (3f, Vector3.Zero));

        rig.Host.RunFrames(4);

        Assert.Equal(new[] { 2 }, rig.Done);
        Assert.Single(rig.Read());
    }

    [Fact]
    public void A_particle_that_reaches_the_target_dies_and_is_reported()
    {
        using var rig = new SparksRig();
        // Both have 2 s left, so neither expires nor is pulled. The first is 0.01 from the target
        // and counts as arrived; the second is 0.1 away and does not.
        rig.Place((2f, SparksRig.CounterAt - new Vector3(0.01f, 0f, 0f)), (2f, new Vector3(3.9f, 2f, 0f)));

        rig.Host.Step();

        Assert.Equal(new[] { 2 }, rig.Done);
        var left = Assert.Single(rig.Read());
        Assert.Equal(3.9f, left.position.X, 4);
    }

    [Fact]
    public void With_rotation_on_a_particle_turns_towards_the_target_at_the_drift_rate()
    {
        using var rig = new SparksRig(l => l.isRotation = true);
        rig.Place((0.5f, Vector3.Zero));

        rig.Host.Step();

        // Pulled half-way to (2, 1): the rest of the way points at atan2(−1, 2), plus the 90 degrees.
        float angle = MathF.Atan2(-1f, 2f) * Mathf.Rad2Deg + 90f;
        // The pull of 0.5 times the frame time times 10 gives a share of about 0.083. The angle is
        // −26.57 + 90 = 63.43 degrees, so a particle starting at 0 turns to about 5.29 in one
        // frame.
        float share = 0.5f * (1f / 60f) * 10f;
        Assert.Equal(angle * share, rig.Read()[0].rotation, 3);
    }

    [Fact]
    public void Emit_sets_the_rate_plays_and_counts_and_with_transforms_aims_from_one_to_the_other()
    {
        using var rig = new SparksRig();
        var t = rig.Lock.transform;
        t.position = new Vector3(0f, 0f, -3f);

        rig.Lock.Emit(5);
        Assert.Equal(5f, rig.System.emission.rateOverTimeMultiplier);
        Assert.True(rig.System.isPlaying);
        Assert.Equal(new Vector3(0f, 0f, -3f), t.position);

        var from = new GameObject("Coin").transform;
        from.position = new Vector3(-2f, 1f, 9f);
        var to = new GameObject("Wallet").transform;
        to.position = new Vector3(0f, 0f, 10f);
        rig.Lock.Emit(3, from, to);
        Assert.Same(to, rig.Lock.target);
        // The move takes x and y from the coin but keeps the emitter's own z of −3.
        Assert.Equal(new Vector3(-2f, 1f, -3f), t.position);
        // The aim is measured from where the emitter stood before the move: (0, 0, −3) to (0, 0,
        // 10) is straight ahead, while from its new place it would slant.
        Assert.True(Vector3.Distance(Vector3.Normalize(to.position - new Vector3(0f, 0f, -3f)), t.forward) < 1e-4f);

        rig.Lock.Emit(2, null, null);
        Assert.Same(to, rig.Lock.target);
        // The counts of the three calls add up, 5 + 3 + 2, while the rate is replaced by the
        // latest one. Null transforms leave the target as it was, and so does a null written to
        // the setter below.
        Assert.Equal(10, rig.Lock.emittedCount);
        Assert.Equal(2f, rig.System.emission.rateOverTimeMultiplier);

        rig.Lock.SetTargetTransform = null;
        Assert.Same(to, rig.Lock.target);

        // Clearing leaves the system stopped with no particles, and the next frame then sets the
        // emitted count back to zero.
        rig.System.Stop(true, ParticleSystemStopBehavior.StopEmittingAndClear);
        rig.Host.Step();
        Assert.Equal(0, rig.Lock.emittedCount);
    }

    [Fact]
    public void The_start_lifetime_written_reaches_the_particle_system()
    {
        using var rig = new SparksRig();
        rig.Lock.StartLifetime = 2.5f;
        Assert.Equal(2.5f, rig.System.main.startLifetimeMultiplier);
        Assert.Equal(2.5f, rig.Lock.StartLifetime);
    }
}
