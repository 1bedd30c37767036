/*
 * Measures what a race costs when it is really drawn, with a RaylibBackend and skinned riders.
 * Both tests run inside BikePictureWindow, which hands them the backend, and use Race to start a
 * race and Suits to find the active riders. One counts managed bytes per frame, the other index
 * buffer uploads per suit.
 */
using Velmora.Engine;
using Velmora.Engine.Raylib;
using Velmora.Game.Tests.Bikes;

namespace Velmora.Game.Tests.Race;

/// <summary>A race drawn in the window, its riders skinned: what a drawn frame costs once the race is under way.</summary>
public class DrawnRaceFrameTests
{
    const int WarmUpFrames = 8 * HudWorld.Fps, MeasuredFrames = 4 * HudWorld.Fps;

    // The race button's full field.
    const int Racers = 10;

    [BikeGpuFact]
    public void A_drawn_race_frame_with_skinned_riders_allocates_nothing_once_warmed_up()
    {
        BikePictureWindow.Run(b =>
        {
            using var w = Race(b);
            var suits = Suits();
            // Fewer suits than racers would mean that some riders are not drawn skinned, and the
            // measurement would prove too little.
            Assert.True(suits.Length >= Racers, $"{suits.Length} skinned riders");
            Assert.True(b.SkinsOnGpu);
            w.Host.RunFrames(WarmUpFrames);

            var allocating = new List<string>();
            int logged = Debug.Entries().Length;
            for (int i = 0; i < MeasuredFrames; i++)
            {
                // The counter covers the current thread, so allocations on other threads stay out
                // of the result.
                long before = GC.GetAllocatedBytesForCurrentThread();
                w.Host.Step();
                long bytes = GC.GetAllocatedBytesForCurrentThread() - before;
                // The text is built after the reading, so it does not count towards its own frame,
                // and the list stops at ten entries.
                if (bytes != 0 && allocating.Count < 10) allocating.Add($"frame {i}: {bytes} B");
            }
            // Say what the race logged meanwhile: a line is the likeliest cause of a stray allocation.
            var lines = Debug.Entries().Skip(logged).Select(e => e.Message).Take(5);
            if (allocating.Count > 0) allocating.Add("logged: " + string.Join(" | ", lines));
            Assert.True(allocating.Count == 0, string.Join(", ", allocating));
        });
    }

    [BikeGpuFact]
    public void A_riders_skinned_suit_has_its_index_buffer_uploaded_once_over_a_race()
    {
        BikePictureWindow.Run(b =>
        {
            using var w = Race(b);
            w.Host.RunFrames(3 * HudWorld.Fps);
            var suits = Suits();
            Assert.NotEmpty(suits);
            foreach (var suit in suits)
            {
                Assert.Equal(1, b.IndexUploads(suit.sharedMesh!));
            }
        });
    }

    /// <summary>
    /// The lesson flags are set before the race so that no lesson interrupts it.
    /// </summary>
    static HudWorld Race(RaylibBackend b)
    {
        var w = new HudWorld(Racers, userAI: true, backend: b, before: () =>
            GameData.instance.isTutBrakeDone = GameData.instance.isTutBrakeDone2 = GameData.instance.isTutAcclerateDone = true);
        w.Started();
        return w;
    }

    static SkinnedMeshRenderer[] Suits()
        => EngineObject.FindObjectsOfType<SkinnedMeshRenderer>().Where(s => s.gameObject.activeInHierarchy && s.sharedMesh != null).ToArray();
}
