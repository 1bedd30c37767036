/*
 * Times the loop's cost per frame for Count behaviours with update callbacks, or for Count endless
 * coroutines. Each benchmark has its own set-up, which fills a fresh world and runs ten frames
 * before timing, so the two loads never mix.
 */
using System.Collections;
using BenchmarkDotNet.Attributes;
using Velmora.Engine;

namespace Velmora.Bench;

/// <summary>Cost of one frame of the loop with many behaviours or routines; the goal is no allocation per frame.</summary>
[MemoryDiagnoser]
public class EngineFrameBench
{
    HeadlessHost _host = null!;

    [Params(1000)]
    public int Count;

    sealed class Spinner : Behaviour
    {
        public float angle;
        public override void Update() => angle += Time.deltaTime;
        /// <summary>
        /// Runs after Update in the same frame, so the position written uses the angle just
        /// advanced, and each object's transform changes every frame.
        /// </summary>
        public override void LateUpdate() => transform.localPosition = new System.Numerics.Vector3(angle, 0, 0);
    }

    sealed class Waiter : Behaviour
    {
        /// <summary>
        /// One wait object serves all the routines, so a yield allocates nothing; a new one per
        /// pass would show up as garbage in the result.
        /// </summary>
        static readonly WaitForSeconds s_wait = new(0.05f);
        public int ticks;

        public IEnumerator Loop()
        {
            while (true)
            {
                ticks++;
                // Alternating a one-frame wait with a timed one exercises both ways of resuming a
                // routine.
                yield return null;
                yield return s_wait;
            }
        }
    }

    [GlobalSetup(Target = nameof(BehavioursFrame))]
    public void SetupBehaviours()
    {
        _host = new HeadlessHost();
        for (int i = 0; i < Count; i++) new GameObject("b" + i).AddComponent<Spinner>();
        _host.RunFrames(10);
    }

    [GlobalSetup(Target = nameof(CoroutinesFrame))]
    public void SetupCoroutines()
    {
        _host = new HeadlessHost();
        for (int i = 0; i < Count; i++)
        {
            var w = new GameObject("c" + i).AddComponent<Waiter>();
            w.StartCoroutine(w.Loop());
        }
        _host.RunFrames(10);
    }

    [GlobalCleanup]
    public void Cleanup() => _host.Dispose();

    [Benchmark]
    public void BehavioursFrame() => _host.Step();

    [Benchmark]
    public void CoroutinesFrame() => _host.Step();
}
