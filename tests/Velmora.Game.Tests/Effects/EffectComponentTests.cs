/*
 * Tests the small effect components without a bike: tyre marks and their shared manager, the
 * backfire flame, the brake lamp and the dust. A headless host with a fixed step of 1/60 s drives
 * them, and the tests move transforms or set properties between steps. Tyre marks live in one
 * vertex array owned by the manager, where a tyre holds a block of quads that it fills as a ring.
 * Flame and dust change over several steps, so their tests count frames.
 */
using System.Numerics;
using Velmora.Engine;

namespace Velmora.Game.Tests.Effects;

public class EffectComponentTests
{
    const float Dt = 1f / 60f;

    static HeadlessHost Host()
    {
        var host = new HeadlessHost(Dt);
        GameSetup.Register();
        return host;
    }

    /// <summary>
    /// The source stands for the tyre's place on the road. Moving it and calling AddSkid is how the
    /// tests draw, without any bike or physics.
    /// </summary>
    static (TireSkidController skid, Transform source) Tyre()
    {
        var source = new GameObject("Tyre").transform;
        var skid = new GameObject("Skid").AddComponent<TireSkidController>();
        skid.source = source;
        return (skid, source);
    }

    /// <summary>
    /// A quad takes four vertices: corners 0 and 1 form its start edge, 2 and 3 its end edge. The
    /// manager must exist, so AddSkid has to come first.
    /// </summary>
    static Vector3 Quad(TireSkidController s, int quad, int corner) => s.manager!.vertices[s.blockStart + 4 * quad + corner];

    [Fact]
    public void A_strip_is_continuous_and_a_stop_leaves_it_on_the_road_while_the_next_starts_apart()
    {
        using var host = Host();
        var (skid, source) = Tyre();
        skid.AddSkid();
        skid.AddSkid();
        // Two marks at one place: one quad of zero length.
        Assert.Equal(1, skid.quadCount);
        Assert.Equal(Quad(skid, 0, 0), Quad(skid, 0, 2));
        Assert.Equal(2f * skid.width, Vector3.Distance(Quad(skid, 0, 0), Quad(skid, 0, 1)), 5);

        // Twelve steps of 0.1 m cover 1.2 m but bring just two more quads. Short steps stretch the
        // newest quad, and a new one starts only after enough distance.
        for (int i = 1; i <= 12; i++)
        {
            source.position = new Vector3(0f, 0f, 0.1f * i);
            skid.AddSkid();
        }
        Assert.Equal(3, skid.quadCount);
        // Each quad starts where the one before ends.
        Assert.Equal(Quad(skid, 0, 2), Quad(skid, 1, 0));
        Assert.Equal(Quad(skid, 1, 3), Quad(skid, 2, 1));
        var end = Quad(skid, 1, 2);

        // Ends the strip before the tyre jumps from 1.2 m to 3 m. Without it the next mark would
        // have to join the old strip across the gap.
        skid.Unactive();
        source.position = new Vector3(0f, 0f, 3f);
        skid.AddSkid();
        source.position = new Vector3(0f, 0f, 3.2f);
        skid.AddSkid();
        Assert.Equal(end, Quad(skid, 1, 2));
        // The new strip takes quad 3, the next free one, and runs from 3 m to 3.2 m, so quads 0 to
        // 2 stay as they were.
        Assert.Equal(3f, Quad(skid, 3, 0).Z, 4);
        Assert.Equal(3.2f, Quad(skid, 3, 2).Z, 4);

        Assert.True(skid.manager!.dirty);
        // Marks are first written to the manager's array and flagged dirty. The step copies them
        // to the mesh and clears the flag.
        host.Step();
        Assert.False(skid.manager.dirty);
        // Offset 14 is 4 * 3 + 2, the end corner of quad 3, which lies one width to the left of
        // the source.
        Assert.Equal(new Vector3(-skid.width, GameEnvironment.instance.shadowHeight, 3.2f), skid.manager.mesh!.VerticesBuffer[skid.blockStart + 14]);
    }

    [Fact]
    public void Braking_past_twenty_quads_overwrites_the_oldest_of_that_tyre_only()
    {
        using var host = Host();
        var (a, sourceA) = Tyre();
        var (b, _) = Tyre();
        // The other tyre marks first, so its block is already in use while the first tyre wraps
        // around inside its own.
        b.AddSkid();
        var bFirst = Quad(b, 0, 0);

        a.AddSkid();
        Assert.NotEqual(a.blockStart, b.blockStart);
        // Steps of exactly one spacing start a new quad each time. Together with the mark at zero
        // that makes quads 0 to 21.
        for (int i = 1; i <= 21; i++)
        {
            sourceA.position = new Vector3(0f, 0f, a.space * i);
            a.AddSkid();
        }
        // 22 quads started: the ring wrapped and the two oldest now hold the newest.
        Assert.Equal(2, a.quadCount);
        // Quad number n lands in slot n modulo 20: number 21 in slot 1, number 20 in slot 0, while
        // slot 2 still holds number 2 as the oldest.
        Assert.Equal(21f * a.space, Quad(a, 1, 0).Z, 4);
        Assert.Equal(20f * a.space, Quad(a, 0, 0).Z, 4);
        Assert.Equal(2f * a.space, Quad(a, 2, 0).Z, 4);
        Assert.Equal(bFirst, Quad(b, 0, 0));
    }

    [Fact]
    public void A_scene_with_more_tyres_than_blocks_shares_blocks_with_a_warning_and_given_back_blocks_are_reused()
    {
        using var host = Host();
        var m = TireSkidManager.instance!;
        var firsts = new HashSet<int>();
        // Add returns false for a value already present, so this also proves that no two users get
        // the same block while free ones remain.
        for (int i = 0; i < TireSkidManager.POLY_USER_COUNT; i++) Assert.True(firsts.Add(m.NewPolyIndex()));
        Assert.DoesNotContain(host.Log, e => e.Level == LogLevel.Warning && e.Message.Contains("TireSkidManager"));
        // One request beyond the supply still returns a usable start: the upper limit leaves room
        // for a whole block before the end of the array.
        int shared = m.NewPolyIndex();
        Assert.InRange(shared, 0, TireSkidManager.POLY_MAX_COUNT - TireSkidManager.POLY_BLOCK_COUNT);
        Assert.Single(host.Log, e => e.Level == LogLevel.Warning && e.Message.Contains("TireSkidManager"));

        m.ReleasePolyIndex(5 * TireSkidManager.POLY_BLOCK_COUNT);
        Assert.Equal(5 * TireSkidManager.POLY_BLOCK_COUNT, m.NewPolyIndex());

        // A destroyed tyre gives its block back.
        var (skid, _) = Tyre();
        // Block 7 is now the one free block, so the tyre must receive it at its first mark. Its
        // vertex start is four times the quad index.
        m.ReleasePolyIndex(7 * TireSkidManager.POLY_BLOCK_COUNT);
        skid.AddSkid();
        Assert.Equal(4 * 7 * TireSkidManager.POLY_BLOCK_COUNT, skid.blockStart);
        EngineObject.DestroyImmediate(skid.gameObject);
        // Every block was taken before the tyre was destroyed, so one fewer shows the return. The
        // shared request did not raise the count.
        Assert.Equal(TireSkidManager.POLY_USER_COUNT - 1, m.usedBlockCount);
    }

    [Fact]
    public void A_backfire_flashes_three_to_five_frames_then_goes_out_and_is_started_again_only_once_out()
    {
        using var host = Host();
        var go = new GameObject("Flame");
        go.AddComponent<MeshFilter>().sharedMesh = Meshes.Box(Vector3.One);
        var renderer = go.AddComponent<MeshRenderer>();
        var flame = go.AddComponent<BackfireController>();
        Assert.False(renderer.enabled);
        host.RunFrames(3);

        // The flash count varies from run to run, so eight series are tried. SHOW_MAX_COUNT itself
        // is excluded, hence the minus one.
        for (int series = 0; series < 8; series++)
        {
            flame.active = true;
            int lit = 0;
            for (int f = 0; f < 20 && flame.active; f++)
            {
                // Asks for a flame while one is burning. If that restarted it, the lit frames
                // could exceed the flash count checked below.
                if (f == 1) flame.active = true;
                host.Step();
                if (renderer.enabled) lit++;
            }
            Assert.False(flame.active);
            Assert.False(renderer.enabled);
            Assert.InRange(flame.flashCount, BackfireController.SHOW_MIN_COUNT, BackfireController.SHOW_MAX_COUNT - 1);
            Assert.InRange(lit, flame.flashCount - 1, flame.flashCount);
            Assert.InRange(go.transform.localScale.Z, flame.randomMinScale.Z, flame.randomMaxScale.Z);
        }
    }

    [Fact]
    public void A_lamp_leaves_its_renderer_alone_when_set_to_the_state_they_have()
    {
        using var host = Host();
        var lampGo = new GameObject("Lamp");
        var lampRenderer = lampGo.AddComponent<MeshRenderer>();
        var lamp = lampGo.AddComponent<BrakeLightController>();
        Assert.True(lamp.active);
        // The renderer is switched off behind the lamp's back. It stays off after the repeated
        // true, which proves that the setter wrote nothing; only a real change writes it.
        lampRenderer.enabled = false;
        lamp.active = true;
        Assert.False(lampRenderer.enabled);
        lamp.active = false;
        lamp.active = true;
        Assert.True(lampRenderer.enabled);
    }

    static ParticleController Dust()
    {
        var go = new GameObject("Dust");
        var ps = go.AddComponent<ParticleSystem>();
        // The full emission range is set before the controller is added, and the object starts
        // inactive, so a request has to activate it.
        ps.emission.rateOverDistance = new MinMaxCurve(2f, 4f);
        var dust = go.AddComponent<ParticleController>();
        go.SetActive(false);
        return dust;
    }

    [Fact]
    public void Dust_fades_in_toward_its_request_hides_at_once_on_none_and_resumes_from_where_it_was()
    {
        using var host = Host();
        var dust = Dust();
        var rate = () => dust.particleSystem!.emission.rateOverDistance;

        dust.quantity = 0.5f;
        Assert.True(dust.gameObject.activeSelf);
        // Thirty steps of 1/60 s are half a second, enough to reach 0.5. The rates scale with it:
        // half of 2 and 4 gives 1 and 2.
        host.RunFrames(30);
        Assert.Equal(0.5f, dust.shownQuantity, 3);
        Assert.Equal(1f, rate().constantMin, 3);
        Assert.Equal(2f, rate().constantMax, 3);
        host.RunFrames(30);
        Assert.Equal(0.5f, dust.shownQuantity, 3);

        dust.quantity = 0.2f;
        host.Step();
        Assert.True(dust.shownQuantity < 0.5f);
        dust.quantity = 0f;
        host.Step();
        Assert.False(dust.gameObject.activeSelf);
        // Hiding does not reset the shown amount. After the short fall toward 0.2 it is still
        // above 0.4, and the next request goes on from there by one step of Dt.
        float shown = dust.shownQuantity;
        Assert.True(shown > 0.4f);

        dust.quantity = 1f;
        host.Step();
        Assert.Equal(shown + Dt, dust.shownQuantity, 3);
    }
}
