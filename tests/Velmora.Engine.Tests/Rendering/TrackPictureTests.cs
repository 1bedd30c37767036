using System.Numerics;
using Velmora.Engine.Raylib;
using Velmora.Game;

namespace Velmora.Engine.Tests.Rendering;

/// <summary>Each track variant seen from straight above its start: road, run-off and walls where the layout puts them.</summary>
public sealed class TrackPictureTests
{
    public static TheoryData<MapType> Variants()
    {
        var data = new TheoryData<MapType>();
        foreach (var t in TrackScenes.definitions.Select(d => d.mapType).Distinct()) data.Add(t);
        return data;
    }

    /// <summary>Share of each channel in the total: lighting scales brightness, not hue.</summary>
    static Vector3 Chroma(Color32 c)
    {
        float sum = MathF.Max(1f, c.r + c.g + c.b);
        return new Vector3(c.r / sum, c.g / sum, c.b / sum);
    }

    static float Brightness(Color32 c) => (c.r + c.g + c.b) / 3f;

    /// <summary>A flat surface under the variant's ambient light and a high sun.</summary>
    static Color32 Lit(TrackLook look, Color32 albedo)
    {
        var light = look.ambient + look.sun * (look.sunIntensity * 0.8f);
        Color a = albedo;
        return (Color32)new Color(Mathf.Clamp01(a.r * light.r), Mathf.Clamp01(a.g * light.g), Mathf.Clamp01(a.b * light.b));
    }

    static bool LooksLike(Color32 pixel, TrackLook look, Color32 albedo, float tolerance = 0.06f)
        => Vector3.Distance(Chroma(pixel), Chroma(Lit(look, albedo))) < tolerance;

    [GpuTheory]
    [MemberData(nameof(Variants))]
    public void A_variant_from_above_shows_road_run_off_and_walls(MapType variant)
    {
        GameSetup.Register();
        GpuThread.Run((host, b) =>
        {
            var def = TrackScenes.definitions.First(d => d.mapType == variant);
            host.LoadScene(TrackScenes.BareSceneName(def.mapID, def.mapType));
            var track = TrackScene.current!;
            var start = track.motorbikeStartPosition!;
            RenderSettings.fog = false;

            // Straight down, the driving direction pointing up the screen.
            var camGo = new GameObject("top camera");
            var behind = start.position - start.forward * 12f;
            camGo.transform.SetPositionAndRotation(behind + new Vector3(0, 60, 0), Quat.LookRotation(-Vector3.UnitY, start.forward));
            var cam = camGo.AddComponent<Camera>();
            cam.orthographic = true;
            cam.orthographicSize = def.wallOffset + 4f;
            cam.nearClipPlane = 1f;
            cam.farClipPlane = 200f;
            cam.depth = 100;
            cam.clearFlags = CameraClearFlags.SolidColor;
            cam.backgroundColor = Color.magenta;

            host.Step();
            TestScene.Keep("track-" + variant);
            TestScene.Step(host, b);

            var look = TrackLook.Of(variant);
            var right = start.right;
            float half = def.roadWidth * 0.5f;
            Color32 Sample(float across) => TestScene.At(b, cam, behind + right * across);

            foreach (float side in new[] { -1f, 1f })
            {
                var road = Sample(side * half * 0.5f);
                var runoff = Sample(side * (half + def.edgeWidth + def.runoffWidth * 0.5f));
                Assert.True(LooksLike(road, look, look.asphalt), $"{variant}: road pixel {road} is not lit asphalt {Lit(look, look.asphalt)}");
                Assert.True(LooksLike(runoff, look, look.runoff), $"{variant}: run-off pixel {runoff} is not lit run-off {Lit(look, look.runoff)}");
                Assert.False(TestScene.Near(road, Color.magenta, 30), $"{variant}: nothing drawn under the road");

                // The wall's top sits at the wall offset; somewhere in the first half metre past it the wall shows.
                bool wallSeen = false;
                for (float d = 0f; d <= 0.6f && !wallSeen; d += 0.1f)
                {
                    var p = Sample(side * (def.wallOffset + d));
                    wallSeen = LooksLike(p, look, look.wall) && Brightness(p) > Brightness(road) || LooksLike(p, look, look.wallStripe, 0.08f);
                }
                Assert.True(wallSeen, $"{variant}: no wall seen at {side * def.wallOffset} m");
            }
        });
    }
}

/// <summary>A theory that needs a display; skipped (not failed) where there is none.</summary>
public sealed class GpuTheoryAttribute : TheoryAttribute
{
    public GpuTheoryAttribute()
    {
        if (!RaylibWindow.DisplayAvailable()) Skip = "no display (run under xvfb-run to draw)";
    }
}
