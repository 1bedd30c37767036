/*
 * Runs ParticleSystem through emission, ageing, motion, drawing, play state and copying. Most
 * tests create a HeadlessHost with a fixed step, build a quiet seeded system with MakeSystem,
 * switch on the one setting of interest, and advance whole frames. Results are read in two ways:
 * GetParticles gives the simulated particles, and GetBillboards gives the quads to draw, with
 * lifetime curves and transform applied. The host must exist before the system is made, and
 * settings must be in place before Emit, because start values are fixed at birth.
 */
using System.Numerics;
using Velmora.Engine;

namespace Velmora.Engine.Tests.Particles;

public class ParticleSystemTests
{
    /// <summary>
    /// Eight steps make exactly one second, so ages and counts can be compared without a tolerance.
    /// </summary>
    const float Dt = 0.125f; // exact in binary

    /// <summary>A seeded system at the origin with no emission of its own, long-lived, unit speed along the shape.</summary>
    static ParticleSystem MakeSystem(ParticleSystemSimulationSpace space = ParticleSystemSimulationSpace.World, uint seed = 7)
    {
        var ps = new GameObject("FX").AddComponent<ParticleSystem>();
        // With automatic seeding off, randomSeed decides the sequence, so runs repeat.
        ps.useAutoRandomSeed = false;
        ps.randomSeed = seed;
        ps.main.simulationSpace = space;
        // Outlives these tests' short runs, so particles vanish only where a test shortens the
        // lifetime or removes them itself.
        ps.main.startLifetime = 100f;
        // Particles stay where they were born until a test sets a speed.
        ps.main.startSpeed = 0f;
        ps.emission.rateOverTime = 0f;
        return ps;
    }

    static Particle[] Read(ParticleSystem ps)
    {
        // Sized to the live count, so an index into the result is also the particle's order in the
        // system. The assert checks that the count and the copy agree.
        var buf = new Particle[ps.particleCount];
        int n = ps.GetParticles(buf);
        Assert.Equal(ps.particleCount, n);
        return buf;
    }

    [Fact]
    public void Emit_counts_up_to_the_cap_even_when_not_playing()
    {
        using var host = new HeadlessHost(Dt);
        var ps = MakeSystem();
        ps.Stop();
        ps.Emit(10);
        Assert.Equal(10, ps.particleCount);
        ps.main.maxParticles = 12;
        // Only two of these ten fit under the cap of 12; the rest are dropped without an error.
        ps.Emit(10);
        Assert.Equal(12, ps.particleCount);
        ps.main.maxParticles = 4;
        host.Step();
        Assert.Equal(4, ps.particleCount); // a lower cap trims at the next step
        Assert.Equal(4, ps.billboardCount);

        // Distance emission cannot run away either: a teleport of a kilometre gives at most the cap.
        ps.Clear();
        ps.main.maxParticles = 50;
        ps.emission.rateOverDistance = 10f;
        ps.Play();
        // Stepping once before the move makes the jump fall between two steps. At 10 per unit it
        // asks for 10000 particles, and the cap allows 50.
        host.Step();
        ps.transform.position = new Vector3(1000f, 0f, 0f);
        host.Step();
        Assert.Equal(50, ps.particleCount);
    }

    [Fact]
    public void Particles_live_their_lifetime_and_die()
    {
        using var host = new HeadlessHost(Dt);
        var ps = MakeSystem();
        ps.main.startLifetime = 1f;
        ps.Emit(3);
        host.Step();
        Assert.All(Read(ps), p => Assert.Equal(0.875f, p.remainingLifetime));
        Assert.All(Read(ps), p => Assert.Equal(1f, p.startLifetime));
        // Seven steps have now used 0.875 of the one second. The eighth brings the remainder to 0,
        // and that removes the particle.
        host.RunFrames(6);
        Assert.Equal(3, ps.particleCount); // 0.125 left
        host.Step();
        Assert.Equal(0, ps.particleCount);
    }

    [Fact]
    public void Random_ranges_stay_in_range_and_a_seed_repeats_them()
    {
        using var host = new HeadlessHost(Dt);
        // Builds two separate systems from the same seed and settings, so their particles should
        // match one for one.
        ParticleSystem Make()
        {
            var ps = MakeSystem(seed: 42);
            ps.main.startLifetime = new MinMaxCurve(0.5f, 1.5f);
            ps.main.startSize = new MinMaxCurve(1f, 2f);
            ps.main.startRotation = new MinMaxCurve(-90f, 90f);
            ps.main.startColor = new MinMaxGradient(Color.red, Color.blue);
            ps.main.startSpeed = new MinMaxCurve(2f, 3f);
            ps.shape.shapeType = ParticleSystemShapeType.Sphere;
            ps.Play();
            ps.Emit(100);
            return ps;
        }
        var a = Read(Make());
        var b = Read(Make());
        Assert.All(a, p =>
        {
            Assert.InRange(p.startLifetime, 0.5f, 1.5f);
            Assert.InRange(p.startSize, 1f, 2f);
            Assert.InRange(p.rotation, -90f, 90f);
            Assert.InRange(p.velocity.Length(), 2f - 1e-4f, 3f + 1e-4f);
            // Red and blue both have no green, so a mix of them has none either.
            Assert.Equal(0, p.startColor.g);
        });
        // Constant values would also pass the range checks above. The count of distinct lifetimes
        // shows that they really vary.
        Assert.True(a.Select(p => p.startLifetime).Distinct().Count() > 50);
        Assert.Equal(a.Select(p => (p.position, p.velocity, p.startLifetime, p.startColor)), b.Select(p => (p.position, p.velocity, p.startLifetime, p.startColor)));
    }

    [Fact]
    public void Rate_over_time_emits_per_second_and_changes_at_run_time()
    {
        using var host = new HeadlessHost(Dt);
        var ps = MakeSystem();
        ps.emission.rateOverTime = 8f; // one a frame
        host.RunFrames(8);
        Assert.Equal(8, ps.particleCount);
        // Half a particle is due per step, so the fraction has to carry over between steps;
        // dropping it would emit nothing.
        ps.emission.rateOverTime = 4f; // one every other frame
        host.RunFrames(8);
        Assert.Equal(12, ps.particleCount);
        // The multiplier replaces the constant rate and doesn't scale it: 16 per second for half a
        // second adds 8. Scaling the current 4 would have added 32.
        ps.emission.rateOverTimeMultiplier = 16f;
        host.RunFrames(4);
        Assert.Equal(20, ps.particleCount);
        ps.emission.enabled = false;
        host.RunFrames(4);
        Assert.Equal(20, ps.particleCount);
    }

    [Fact]
    public void Rate_over_distance_follows_the_emitter_and_spreads_along_its_way()
    {
        using var host = new HeadlessHost(Dt);
        var ps = MakeSystem();
        // Without a shape, particles are born at the emitter itself, so their positions trace its
        // path.
        ps.shape.enabled = false;
        ps.emission.rateOverDistance = 2f;
        host.RunFrames(5);
        Assert.Equal(0, ps.particleCount); // standing still
        for (int i = 1; i <= 10; i++)
        {
            // Each step covers half a unit at 2 per unit, so one particle is due per frame.
            ps.transform.position = new Vector3(0.5f * i, 0f, 0f);
            host.Step();
        }
        Assert.Equal(10, ps.particleCount);
        var xs = Read(ps).Select(p => p.position.X).ToArray();
        Assert.Equal(xs.OrderBy(x => x), xs); // oldest first
        Assert.Equal(10, xs.Distinct().Count());

        // The dust effect scales the authored range by a quantity.
        ps.Clear();
        float min = ps.emission.rateOverDistance.constantMin, max = ps.emission.rateOverDistance.constantMax;
        // Halving both ends of the range gives 1 per unit, so the next 5 units add 5 particles.
        ps.emission.rateOverDistance = new MinMaxCurve(min * 0.5f, max * 0.5f);
        for (int i = 11; i <= 20; i++)
        {
            ps.transform.position = new Vector3(0.5f * i, 0f, 0f);
            host.Step();
        }
        Assert.Equal(5, ps.particleCount);
    }

    [Fact]
    public void Particles_are_read_and_written_back()
    {
        using var host = new HeadlessHost(Dt);
        var ps = MakeSystem();
        ps.shape.enabled = false;
        ps.main.startSpeed = 1f;
        ps.Emit(4);
        var buf = new Particle[8];
        int n = ps.GetParticles(buf);
        Assert.Equal(4, n);
        // A short buffer limits the copy to its own length.
        Assert.Equal(2, ps.GetParticles(new Particle[2]));
        // The last argument skips the first three particles, which leaves one of the four to copy.
        Assert.Equal(1, ps.GetParticles(new Particle[8], 8, 3));

        // Each of the four gets a different edit, so the asserts can tell which one survived
        // where.
        buf[0].remainingLifetime = 0f;
        buf[1].position = new Vector3(10f, 0f, 0f);
        buf[1].velocity = Vector3.Zero;
        buf[2].startColor = new Color32(1, 2, 3, 4);
        buf[3].size = 5f;
        // Edits to the buffer reach the system only through this call, and the count keeps the
        // unused half of the buffer out.
        ps.SetParticles(buf, n);
        host.Step();
        var live = Read(ps);
        // Removing the first moves the others down one place while keeping their order: buf[1] is
        // now live[0], buf[2] is live[1] and buf[3] is quads[2].
        Assert.Equal(3, live.Length); // the first died
        Assert.Equal(new Vector3(10f, 0f, 0f), live[0].position);
        Assert.Equal(new Color32(1, 2, 3, 4), live[1].color);
        // This particle kept its speed of 1 along +Z, so one step moved it by 0.125.
        Assert.Equal(new Vector3(0f, 0f, 0.125f), live[1].position);

        var quads = new Billboard[8];
        Assert.Equal(3, ps.GetBillboards(quads));
        Assert.Equal(new Vector3(10f, 0f, 0f), quads[0].position);
        Assert.Equal(5f, quads[2].size);

        ps.main.maxParticles = 2;
        ps.SetParticles(buf); // more than the cap: the first two are kept
        Assert.Equal(2, ps.particleCount);
    }

    /// <summary>
    /// Pulls particles towards a target by reading them, changing them and writing them back each
    /// frame. The buffer is reused between frames and holds 64, which is enough for the ten emitted
    /// here.
    /// </summary>
    sealed class Homing : Behaviour
    {
        public ParticleSystem ps = null!;
        public Vector3 target;
        readonly Particle[] _buf = new Particle[64];

        public override void LateUpdate()
        {
            int n = ps.GetParticles(_buf);
            for (int i = 0; i < n; i++)
            {
                // Halves the remaining distance each frame. It never quite reaches zero, so a
                // particle within 0.1 is ended by setting its lifetime to 0.
                _buf[i].position += (target - _buf[i].position) * 0.5f;
                if (Vector3.Distance(_buf[i].position, target) < 0.1f) _buf[i].remainingLifetime = 0f;
            }
            ps.SetParticles(_buf, n);
        }
    }

    [Fact]
    public void Particles_written_in_LateUpdate_reach_the_drawing_and_die_on_request()
    {
        using var host = new HeadlessHost(Dt);
        var ps = MakeSystem();
        ps.shape.enabled = false;
        var homing = ps.gameObject.AddComponent<Homing>();
        homing.ps = ps;
        homing.target = new Vector3(0f, 8f, 0f);
        ps.Emit(10);
        host.Step();
        var quads = new Billboard[16];
        int n = ps.GetBillboards(quads);
        Assert.Equal(10, n);
        // From 0 towards 8, the first halving lands on 4. Seeing 4 in the quads shows that they
        // are built from what LateUpdate wrote.
        Assert.All(quads.Take(n), q => Assert.Equal(4f, q.position.Y, 4));
        // The distance runs 4, 2, 1, 0.5, 0.25, 0.125, 0.0625, so the seventh frame marks the
        // particles and nine frames leave time to remove them.
        host.RunFrames(8);
        Assert.Equal(0, ps.particleCount);
    }

    [Fact]
    public void Bursts_fire_at_their_times_and_repeat()
    {
        using var host = new HeadlessHost(Dt);
        var ps = MakeSystem();
        ps.Stop();
        ps.main.loop = false;
        ps.main.duration = 1f;
        ps.emission.SetBursts(new[] { new Burst(0f, 5f), new Burst(0.5f, 3f, cycleCount: 2, repeatInterval: 0.25f) });
        Assert.Equal(2, ps.emission.burstCount);
        ps.Play();
        var counts = new List<int>();
        for (int i = 0; i < 10; i++) { host.Step(); counts.Add(ps.particleCount); }
        // A step fires the bursts that fall due from its start up to, but not including, its end.
        // The first step has the 5 at time 0, the fifth adds 3 at 0.5, and the seventh adds the
        // repeat at 0.75.
        Assert.Equal(new[] { 5, 5, 5, 5, 8, 8, 11, 11, 11, 11 }, counts);
        Assert.False(ps.isEmitting);
        Assert.True(ps.isPlaying); // particles still alive

        // Looping: each cycle fires again.
        ps.Stop(true, ParticleSystemStopBehavior.StopEmittingAndClear);
        ps.main.loop = true;
        ps.main.duration = 0.5f;
        ps.emission.SetBursts(new[] { new Burst(0f, 2f) });
        ps.Play();
        // The burst fires at 0 and 0.5. The one at 1 belongs to the next step, so the count is 4
        // and not 6.
        host.RunFrames(8); // one second: two cycles
        Assert.Equal(4, ps.particleCount);
    }

    [Fact]
    public void Stop_ends_emission_and_the_system_stops_once_empty()
    {
        using var host = new HeadlessHost(Dt);
        var ps = MakeSystem();
        ps.main.startLifetime = 0.5f;
        ps.emission.rateOverTime = 8f;
        host.RunFrames(4);
        Assert.True(ps.isPlaying);
        Assert.True(ps.isEmitting);
        ps.Stop();
        // After Stop with particles left, both isPlaying and isStopped are false. Code that waits
        // for the effect to finish should therefore ask isStopped.
        Assert.False(ps.isPlaying);
        Assert.False(ps.isStopped); // particles left
        int left = ps.particleCount;
        Assert.True(left > 0);
        host.Step();
        Assert.True(ps.particleCount < left);
        // With the step above this makes 0.625 seconds, longer than the half second any remaining
        // particle can live.
        host.RunFrames(4);
        Assert.True(ps.isStopped);

        // A one-shot system stops by itself after its cycle and its last particle.
        ps.main.loop = false;
        ps.main.duration = 0.25f;
        ps.Play();
        // Two steps complete the cycle of 0.25 and end emission. The last particle may be born in
        // the second step and lives four more, which the next five cover.
        host.RunFrames(2);
        Assert.False(ps.isEmitting);
        Assert.True(ps.isPlaying);
        host.RunFrames(5);
        Assert.False(ps.isPlaying);
        Assert.True(ps.isStopped);

        ps.Play();
        ps.Emit(3);
        ps.Clear();
        Assert.Equal(0, ps.particleCount);
        ps.Pause();
        Assert.True(ps.isPaused);
        ps.Emit(2);
        // Ten frames are 1.25 seconds, more than twice the lifetime, so unpaused particles would
        // be long gone.
        host.RunFrames(10);
        Assert.Equal(2, ps.particleCount); // frozen
        Assert.Equal(0.5f, Read(ps)[0].remainingLifetime);
    }

    public static IEnumerable<object[]> Shapes() => new[]
    {
        new object[] { ParticleSystemShapeType.Point },
        new object[] { ParticleSystemShapeType.Sphere },
        new object[] { ParticleSystemShapeType.Hemisphere },
        new object[] { ParticleSystemShapeType.Cone },
        new object[] { ParticleSystemShapeType.Box },
    };

    [Theory]
    [MemberData(nameof(Shapes))]
    public void Emitter_shapes_place_and_aim_particles(ParticleSystemShapeType type)
    {
        using var host = new HeadlessHost(Dt);
        // In local space, positions and directions are relative to the emitter, so they compare
        // directly with the shape's dimensions.
        var ps = MakeSystem(ParticleSystemSimulationSpace.Local);
        ps.main.startSpeed = 1f;
        ps.main.maxParticles = 500;
        ps.shape.shapeType = type;
        ps.shape.radius = 2f;
        ps.shape.angle = 30f;
        // Scale is the full size of the box, so particles lie within 1, 2 and 3 units of the
        // centre.
        if (type == ParticleSystemShapeType.Box) ps.shape.scale = new Vector3(2f, 4f, 6f);
        ps.Emit(400);
        var all = Read(ps);
        Assert.Equal(400, all.Length);
        foreach (var p in all)
        {
            var pos = p.position;
            var dir = p.velocity;
            // The start speed is 1, so the velocity doubles as the unit direction in the checks
            // below.
            Assert.Equal(1f, dir.Length(), 4);
            switch (type)
            {
                case ParticleSystemShapeType.Point:
                    Assert.Equal(Vector3.Zero, pos);
                    break;
                case ParticleSystemShapeType.Sphere:
                case ParticleSystemShapeType.Hemisphere:
                    Assert.True(pos.Length() <= 2f + 1e-4f);
                    // Particles leave straight out from the centre. Right at the centre the
                    // position has no usable direction, so those are skipped.
                    if (pos.Length() > 1e-3f) Assert.True(Vector3.Dot(Vector3.Normalize(pos), dir) > 0.999f);
                    if (type == ParticleSystemShapeType.Hemisphere) Assert.True(dir.Z >= 0f);
                    break;
                case ParticleSystemShapeType.Cone:
                    // A cone emits from a flat disc at Z = 0, and only the directions spread, by
                    // at most the angle of 30 degrees.
                    Assert.Equal(0f, pos.Z);
                    Assert.True(new Vector2(pos.X, pos.Y).Length() <= 2f + 1e-4f);
                    Assert.True(Vec.Angle(Vector3.UnitZ, dir) <= 30.01f);
                    break;
                case ParticleSystemShapeType.Box:
                    Assert.InRange(pos.X, -1f, 1f);
                    Assert.InRange(pos.Y, -2f, 2f);
                    Assert.InRange(pos.Z, -3f, 3f);
                    Assert.Equal(Vector3.UnitZ, dir);
                    break;
            }
        }
        // Particles fill the shape rather than bunching in one spot.
        if (type != ParticleSystemShapeType.Point) Assert.True(all.Select(p => p.position).Distinct().Count() > 390);
        // Directions vary for the point and the sphere.
        if (type is ParticleSystemShapeType.Point or ParticleSystemShapeType.Sphere)
            Assert.True(all.Min(p => p.velocity.Y) < -0.9f && all.Max(p => p.velocity.Y) > 0.9f);
    }

    [Fact]
    public void Shape_surface_rotation_and_the_system_transform()
    {
        using var host = new HeadlessHost(Dt);
        var ps = MakeSystem();
        ps.main.startSpeed = 1f;
        ps.shape.shapeType = ParticleSystemShapeType.Sphere;
        ps.shape.radius = 3f;
        ps.shape.radiusThickness = 0f; // the surface only
        ps.transform.position = new Vector3(10f, 0f, 0f);
        ps.Emit(50);
        // The distance is taken from the moved emitter, because world space positions include its
        // transform.
        Assert.All(Read(ps), p => Assert.Equal(3f, Vector3.Distance(p.position, new Vector3(10f, 0f, 0f)), 3));

        ps.Clear();
        ps.shape.shapeType = ParticleSystemShapeType.Cone;
        ps.shape.angle = 0f;
        // Turning by -90 degrees about X takes +Z to +Y. With a cone angle of 0 every direction
        // equals the axis, so the check can be tight.
        ps.shape.rotation = new Vector3(-90f, 0f, 0f); // a cone pointing up
        ps.Emit(10);
        Assert.All(Read(ps), p => Assert.True(p.velocity.Y > 0.999f));

        ps.Clear();
        // Reset so that only the system's own rotation turns the cone in the next check.
        ps.shape.rotation = Vector3.Zero;
        ps.transform.rotation = Quat.Euler(0f, 90f, 0f); // the system faces +X
        ps.Emit(10);
        Assert.All(Read(ps), p => Assert.True(p.velocity.X > 0.999f));
    }

    [Fact]
    public void Gravity_pulls_by_the_modifier()
    {
        using var host = new HeadlessHost(Dt);
        var ps = MakeSystem();
        ps.shape.enabled = false;
        ps.main.gravityModifier = 1f;
        ps.Emit(1);
        host.RunFrames(8);
        var p = Read(ps)[0];
        Assert.Equal(-9.81f, p.velocity.Y, 3);
        // One second of fall is about 4.9 units, and stepping at 0.125 shifts that by roughly 0.6
        // either way. The bound of -4 leaves room for it.
        Assert.True(p.position.Y < -4f);

        ps.Clear();
        ps.main.gravityModifier = 0.5f;
        // Gravity belongs to the simulation and is shared by its systems; the modifier scales it
        // per system. Here -2 * 0.5 over one second gives -1.
        host.Runtime.GetSystem<ParticleSimulation>().gravity = new Vector3(0f, -2f, 0f);
        ps.Emit(1);
        host.RunFrames(8);
        Assert.Equal(-1f, Read(ps)[0].velocity.Y, 4);
    }

    [Fact]
    public void Local_particles_move_with_the_system_world_ones_stay()
    {
        using var host = new HeadlessHost(Dt);
        var local = MakeSystem(ParticleSystemSimulationSpace.Local);
        var world = MakeSystem(ParticleSystemSimulationSpace.World);
        foreach (var ps in new[] { local, world }) { ps.shape.enabled = false; ps.Emit(1); }
        host.Step();
        local.transform.position = new Vector3(5f, 0f, 0f);
        world.transform.position = new Vector3(5f, 0f, 0f);
        // Only the local system is scaled, so the drawn size of 1 checked below for the world
        // system comes from an unscaled transform.
        local.transform.localScale = new Vector3(2f, 2f, 2f);
        host.Step();
        var q = new Billboard[1];
        local.GetBillboards(q);
        Assert.Equal(new Vector3(5f, 0f, 0f), q[0].position);
        Assert.Equal(2f, q[0].size); // drawn with the system's scale
        world.GetBillboards(q);
        Assert.Equal(Vector3.Zero, q[0].position);
        Assert.Equal(1f, q[0].size);
    }

    [Fact]
    public void Colour_and_size_over_lifetime_shape_the_drawn_quads()
    {
        using var host = new HeadlessHost(Dt);
        var ps = MakeSystem();
        ps.main.startLifetime = 1f;
        ps.main.startSize = 2f;
        ps.main.startColor = new Color(1f, 0.5f, 0f, 1f);
        ps.colorOverLifetime.enabled = true;
        ps.colorOverLifetime.color = Gradient.Between(Color.white, Color.white.WithAlpha(0f));
        ps.sizeOverLifetime.enabled = true;
        // The curve falls from 1 to 0 and multiplies the start size of 2, so half a lifetime gives
        // 1. Colour works the same way: alpha 0.5 becomes 128.
        ps.sizeOverLifetime.size = new MinMaxCurve(1f, AnimationCurve.Linear(0f, 1f, 1f, 0f));
        ps.Emit(1);
        host.RunFrames(4); // half its life
        var q = new Billboard[1];
        ps.GetBillboards(q);
        Assert.Equal(1f, q[0].size, 4);
        Assert.Equal(new Color32(255, 128, 0, 128), q[0].color);
        var p = Read(ps)[0];
        Assert.Equal(1f, p.GetCurrentSize(ps), 4);
        // Curves affect only the current size; the stored start size stays as it was at birth.
        Assert.Equal(2f, p.startSize);

        // Many particles of every age: the drawing's sampled tables agree with the exact values.
        ps.Clear();
        ps.sizeOverLifetime.size = new MinMaxCurve(3f, new AnimationCurve(new Keyframe(0f, 0f, KeyMode.Linear), new Keyframe(0.5f, 1f, KeyMode.Linear), new Keyframe(1f, 0.25f, KeyMode.Linear)));
        // Eight particles are born per step. After seven steps none has reached its one second, so
        // there are particles at many different ages to compare.
        ps.emission.rateOverTime = 64f;
        host.RunFrames(7);
        var all = Read(ps);
        Assert.True(all.Length > 40);
        var quads = new Billboard[all.Length];
        // Read with no step in between, so all[i] and quads[i] are the same particle.
        ps.GetBillboards(quads);
        for (int i = 0; i < all.Length; i++)
        {
            Assert.Equal(all[i].GetCurrentSize(ps), quads[i].size, 3);
            var exact = all[i].GetCurrentColor(ps);
            // Alpha comes from a sampled table and may round to the neighbouring level. Red is
            // constant over the gradient, so it has to match exactly.
            Assert.InRange(quads[i].color.a, exact.a - 1, exact.a + 1);
            Assert.Equal(exact.r, quads[i].color.r);
        }
    }

    [Fact]
    public void Leaving_the_hierarchy_clears_and_coming_back_plays_again()
    {
        using var host = new HeadlessHost(Dt);
        var ps = MakeSystem();
        ps.emission.rateOverTime = 8f;
        host.RunFrames(3);
        Assert.Equal(3, ps.particleCount);
        ps.gameObject.SetActive(false);
        // The particles are gone as soon as the object is deactivated, without waiting for a step.
        Assert.Equal(0, ps.particleCount);
        Assert.False(ps.isPlaying);
        host.RunFrames(3);
        ps.gameObject.SetActive(true);
        Assert.True(ps.isPlaying);
        host.RunFrames(2);
        // Two steps at one particle each: the three inactive frames left nothing to catch up on.
        Assert.Equal(2, ps.particleCount);

        // Reactivating restarts a system only when playOnAwake is set.
        ps.main.playOnAwake = false;
        ps.gameObject.SetActive(false);
        ps.gameObject.SetActive(true);
        Assert.False(ps.isPlaying);
    }

    [Fact]
    public void Copies_keep_the_settings_and_start_empty()
    {
        using var host = new HeadlessHost(Dt);
        var ps = MakeSystem();
        ps.main.maxParticles = 33;
        ps.emission.rateOverDistance = new MinMaxCurve(1f, 2f);
        ps.emission.SetBursts(new[] { new Burst(0.1f, 4f) });
        ps.additive = true;
        ps.Emit(5);
        var copy = EngineObject.Instantiate(ps.gameObject).GetComponent<ParticleSystem>()!;
        Assert.Equal(0, copy.particleCount);
        Assert.Equal(33, copy.main.maxParticles);
        Assert.Equal(2f, copy.emission.rateOverDistance.constantMax);
        Assert.Equal(1, copy.emission.burstCount);
        Assert.True(copy.additive);
        // The settings are objects, so a copy needs its own. Sharing them would let the change two
        // lines below reach the source system.
        Assert.NotSame(ps.main, copy.main);
        copy.main.maxParticles = 1;
        Assert.Equal(33, ps.main.maxParticles);
    }

    [Fact]
    public void A_copied_system_bursts_to_its_cap_without_allocating()
    {
        using var host = new HeadlessHost(Dt);
        var template = MakeSystem();
        template.main.maxParticles = 150;
        template.main.playOnAwake = false;
        // The template is inactive when copied, so the copy first becomes active through
        // SetActive.
        template.gameObject.SetActive(false);
        var copy = EngineObject.Instantiate(template.gameObject).GetComponent<ParticleSystem>()!;
        copy.gameObject.SetActive(true);
        // One step before measuring keeps first-frame work out of the count.
        host.Step();

        long before = GC.GetAllocatedBytesForCurrentThread();
        // Fills the system to its cap in one call, so storage for all 150 must already exist or
        // growing it would show up as allocation.
        copy.Emit(150);
        host.Step();
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;
        Assert.Equal(0, allocated);
        Assert.Equal(150, copy.particleCount);
    }

    [Fact]
    public void A_steady_step_allocates_nothing()
    {
        using var host = new HeadlessHost(Dt);
        var ps = MakeSystem();
        ps.main.startLifetime = 1f;
        ps.main.startSpeed = new MinMaxCurve(1f, 2f);
        ps.main.gravityModifier = new MinMaxCurve(0.5f, 1f);
        ps.main.maxParticles = 200;
        // At a lifetime of one second this rate alone would keep 400 alive, so the cap of 200 is
        // reached and the measured loop runs with a full system.
        ps.emission.rateOverTime = 400f;
        ps.emission.rateOverDistance = 5f;
        ps.emission.SetBursts(new[] { new Burst(0f, 10f, cycleCount: 0, repeatInterval: 0.1f) });
        ps.colorOverLifetime.enabled = true;
        ps.colorOverLifetime.color = Gradient.Between(Color.white, Color.black);
        ps.sizeOverLifetime.enabled = true;
        ps.sizeOverLifetime.size = new MinMaxCurve(1f, AnimationCurve.Linear(0f, 1f, 1f, 0f));
        var quads = new Billboard[256];
        var g = new Vector3(0f, -9.81f, 0f);
        // Over three seconds of warm-up, so buffers, tables and first-call work are done before
        // counting. Step is called directly, which leaves the host's own frame out of the
        // measurement.
        for (int i = 0; i < 200; i++) { ps.transform.position = new Vector3(i * 0.1f, 0, 0); ps.Step(1f / 60f, g); ps.GetBillboards(quads); }
        long before = GC.GetAllocatedBytesForCurrentThread();
        // Repeats the same path from the start. The jump back of 19.9 units also asks for a large
        // distance emission inside the measured part.
        for (int i = 0; i < 200; i++) { ps.transform.position = new Vector3(i * 0.1f, 0, 0); ps.Step(1f / 60f, g); ps.GetBillboards(quads); }
        long after = GC.GetAllocatedBytesForCurrentThread();
        Assert.Equal(200, ps.particleCount);
        Assert.Equal(0, after - before);
    }
}
