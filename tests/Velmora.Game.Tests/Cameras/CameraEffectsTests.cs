/*
 * Checks the camera's add-on effects one at a time: layer culling distances, wind streaks, fog,
 * the lens flare and the motion blur. Tests that need a scene build it inside their own
 * HeadlessHost, then set fields and step the host, or call the component's own methods where the
 * exact step count matters. The wind and fog tests share EffectRig, which must run while a host is
 * alive and which sets the graphics level before the effect component is added. Several effects
 * are reached through static state such as GameSetting.instance, RenderSettings and Debug, so each
 * test sets or reads that state only after creating its host.
 */
using System.Numerics;
using Velmora.Engine;

namespace Velmora.Game.Tests.Cameras;

public class CameraEffectsTests
{
    /// <summary>
    /// The mask 256 | 4 has bits 8 and 2 set and must give 8, so the lowest bit or a plain match
    /// will not do. int.MaxValue has bits 0 to 30 set and gives 30. Zero and negative masks share
    /// the answer 31, which keeps the result a valid index into the 32 layer distances.
    /// </summary>
    [Theory]
    [InlineData(1, 0)]
    [InlineData(256, 8)]
    [InlineData(256 | 4, 8)]
    [InlineData(int.MaxValue, 30)]
    [InlineData(0, 31)]
    [InlineData(-1, 31)]
    [InlineData(int.MinValue, 31)]
    public void ToLayer_is_the_highest_set_bit_and_31_below_one(int mask, int layer) =>
        Assert.Equal(layer, CameraCullingDistances.ToLayer(mask));

    /// <summary>
    /// The mask 1 &lt;&lt; 9 fills slot 9, and the mask 0 falls to slot 31 by the rule of ToLayer.
    /// A single step is run, so the distances must be on the camera by the end of its first frame.
    /// </summary>
    [Fact]
    public void Layer_distances_reach_the_camera_on_its_first_frame_and_TurnOff_draws_everything()
    {
        using var host = new HeadlessHost();
        var go = new GameObject("Cam");
        var cam = go.AddComponent<Camera>();
        var culling = go.AddComponent<CameraCullingDistances>();
        culling.datas.Add(new LayerCullingDistanceData(1 << 9, 300f));
        culling.datas.Add(new LayerCullingDistanceData(0, 80f));
        host.Step();
        Assert.Equal(300f, cam.layerCullDistances[9]);
        Assert.Equal(80f, cam.layerCullDistances[31]);

        // A distance of zero means the layer has no limit of its own and is drawn to the far
        // plane, so clearing the whole array restores full drawing.
        culling.TurnOff();
        Assert.All(cam.layerCullDistances, d => Assert.Equal(0f, d));
        Assert.Contains(Debug.Entries(), e => e.Message == "Turn Off");
    }

    /// <summary>
    /// Builds the main camera with its effect and a separate wind controller. The effect goes on
    /// last because it takes its fog from the graphics level as soon as it is added: the fog test
    /// reads the result without running a frame.
    /// </summary>
    static (InGameCameraEffect effect, CameraVFXController wind) EffectRig(GameSetting.GraphicsLevel graphics)
    {
        GameSetup.Register();
        ZuroManager.BuildInScene();
        GameSetting.instance.graphics = graphics;
        var wind = new GameObject("Camera VFX").AddComponent<CameraVFXController>();
        wind.windVfxCurve = new AnimationCurve(new Keyframe(0f, 0.25f), new Keyframe(1f, 3f));
        var go = new GameObject("Main Camera");
        go.AddComponent<Camera>();
        return (go.AddComponent<InGameCameraEffect>(), wind);
    }

    [Fact]
    public void The_wind_streaks_follow_the_fed_speed_ratio_from_the_curve_clamped_to_full()
    {
        using var host = new HeadlessHost();
        var (effect, wind) = EffectRig(GameSetting.GraphicsLevel.High);
        Assert.Same(effect, InGameCameraEffect.instance);
        var fx = effect.fx_wind!;
        Assert.True(fx.gameObject.activeSelf && fx.transform.parent == effect.transform);
        Assert.Equal(InGameCameraEffect.WIND_POSITION, fx.transform.localPosition);

        // The curve gives 0.25 at ratio 0 and the rate is 100 times that, so 25. At ratio 1 the
        // curve gives 3, which is cut to 1, so the rate is 100 and not 300.
        wind.CheckForTheWind(0f);
        host.Step();
        Assert.Equal(25f, fx.emission.rateOverTime.constant, 3);

        wind.CheckForTheWind(1f);
        host.Step();
        Assert.Equal(100f, fx.emission.rateOverTime.constant, 3);
    }

    [Theory]
    [InlineData(GameSetting.GraphicsLevel.VeryLow, false)]
    [InlineData(GameSetting.GraphicsLevel.Low, true)]
    public void Fog_follows_the_graphics_setting_and_the_far_plane_is_3000(GameSetting.GraphicsLevel graphics, bool fog)
    {
        using var host = new HeadlessHost();
        var (effect, _) = EffectRig(graphics);
        Assert.Equal(fog, RenderSettings.fog);
        Assert.Equal(3000f, effect.camera!.farClipPlane);
        // The setter takes the value without an error, but the getter still answers false at both
        // of these graphics levels.
        effect.blurEnable = true;
        Assert.False(effect.blurEnable);
    }

    [Fact]
    public void The_lens_flare_keeps_its_offset_from_its_anchor()
    {
        using var host = new HeadlessHost();
        var anchor = new GameObject("Anchor").transform;
        var flare = new GameObject("Lens Flare").AddComponent<LensFlareHelper>();
        flare.target = anchor;
        flare.offset = new Vector3(10f, 5f, 20f);
        anchor.localPosition = new Vector3(100f, 2f, -50f);
        host.Step();
        // The offset is added axis by axis: 100 + 10, 2 + 5 and -50 + 20.
        Assert.Equal(new Vector3(110f, 7f, -30f), flare.transform.localPosition);

        // Placed from a light: away from the light, level, 5 above the anchor.
        var sun = new GameObject("Sun").transform;
        // Pitched down by 50 degrees, the sun shines toward +Z, so the flare's level offset must
        // lie toward -Z. The update flag is a single request: UpdatePlacement clears it once the
        // offset has been computed.
        sun.rotation = Quat.Euler(50f, 0f, 0f);
        flare.updateLight = sun;
        flare.update = true;
        flare.UpdatePlacement();
        Assert.False(flare.update);
        Assert.Equal(5f, flare.offset.Y, 3);
        Assert.True(flare.offset.Z < -15f, $"offset {flare.offset} should point back toward the sun");
    }

    [Fact]
    public void The_blur_waits_two_physics_steps_and_frames_without_a_new_step_only_composite()
    {
        using var host = new HeadlessHost();
        var go = new GameObject("Cam");
        go.AddComponent<Camera>();
        var blur = go.AddComponent<MobileMotionBlur>();
        // The fade keeps the raw 1.4, while the distance derived from it stops at 1.
        blur.SetFade(1.4f);
        Assert.Equal(1f, blur.distance);
        Assert.Equal(1.4f, blur.fade);
        host.Step();
        // The frame above may already have counted physics steps. Switching the component off and
        // on resets the count, so the steps below are counted from zero.
        blur.enabled = false;
        blur.enabled = true;
        Assert.Equal(0, blur.stepCount);

        var source = new RenderTexture(64, 32);
        blur.FixedUpdate();
        blur.FixedUpdate();
        Assert.False(blur.blurReady);
        blur.OnRenderImage(source, null);
        Assert.False(blur.lastImageBlurred);

        // The third step is the first to make the blur ready. Drawing uses that readiness up, so a
        // second draw without a new step in between does not blur again.
        blur.FixedUpdate();
        Assert.True(blur.blurReady);
        blur.OnRenderImage(source, null);
        Assert.True(blur.lastImageBlurred);
        Assert.False(blur.blurReady);
        blur.OnRenderImage(source, null);
        Assert.False(blur.lastImageBlurred);
    }

    [Fact]
    public void The_blurs_motion_reads_how_far_the_view_turned_between_steps()
    {
        using var host = new HeadlessHost();
        var go = new GameObject("Cam");
        go.AddComponent<Camera>();
        var blur = go.AddComponent<MobileMotionBlur>();
        host.Step();
        // Two steps with the camera at rest give the blur a pair of equal views to compare. The
        // turn below comes before the third step, so it shows as the difference between the last
        // two.
        blur.FixedUpdate();
        blur.FixedUpdate();
        Assert.True(blur.MotionAmount() < 1e-4f);
        go.transform.Rotate(0f, 5f, 0f);
        blur.FixedUpdate();
        Assert.True(blur.MotionAmount() > 0.05f, $"motion {blur.MotionAmount()}");
    }
}
