/*
 * Checks that TuneUpBehaviour, when updateTuneUp is set, stores the components found on its own
 * object, leaves missing ones null and clears the flag again.
 */
using Velmora.Engine;

namespace Velmora.Game.Tests.Core;

public class TuneUpTests
{
    sealed class Tuned : TuneUpBehaviour { }

    [Fact]
    public void TuneUp_fills_the_siblings_it_finds_and_clears_the_request()
    {
        using var host = new HeadlessHost();
        var go = new GameObject("tuned");
        var cam = go.AddComponent<Camera>();
        var light = go.AddComponent<Light>();
        var box = go.AddComponent<BoxCollider>();
        var body = go.AddComponent<Rigidbody>();
        var t = go.AddComponent<Tuned>();

        t.updateTuneUp = true;
        t.TuneUpIfRequested();

        Assert.Same(cam, t.camera);
        Assert.Same(light, t.light);
        Assert.Same(box, t.collider);
        Assert.Same(body, t.rigidbody);
        Assert.Null(t.audio);
        Assert.Null(t.particleSystem);
        Assert.False(t.updateTuneUp);

        // Without a request the stored references stay as they are.
        EngineObject.DestroyImmediate(light);
        // The flag is down by now, so no new search runs. Assert.Same compares plain references,
        // which is why the destroyed light still matches.
        t.TuneUpIfRequested();
        Assert.Same(light, t.light);
    }
}
