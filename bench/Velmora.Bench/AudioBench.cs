/*
 * Times sound and input work in a headless loop, and separately the rendering of synthesised
 * presets. Setup fills a world with looping, spatial sources and builds an enabled action map;
 * FrameWithPlayingSources steps that world, while ReadActions polls the actions without stepping
 * it. The two render benchmarks call Synth directly and use neither the world nor its set-up.
 */
using System.Numerics;
using BenchmarkDotNet.Attributes;
using Velmora.Engine;

namespace Velmora.Bench;

/// <summary>
/// A race's worth of sound in the headless loop (playing voices advanced and placed every frame),
/// reading an action map every frame, and what rendering a synthesised preset costs. The frame
/// goals: no allocation.
/// </summary>
[MemoryDiagnoser]
public class AudioBench
{
    HeadlessHost _host = null!;
    InputActionAsset _actions = null!;
    InputAction[] _read = Array.Empty<InputAction>();

    [Params(64)]
    public int Sources;

    /// <summary>
    /// Set-up and clean-up name the same two benchmarks; the render ones have no host, so a
    /// clean-up that ran for them would hit a null.
    /// </summary>
    [GlobalSetup(Targets = new[] { nameof(FrameWithPlayingSources), nameof(ReadActions) })]
    public void Setup()
    {
        _host = new HeadlessHost();
        new GameObject("camera").AddComponent<AudioListener>();
        var clips = new[] { Synth.Get("Engine S Rev")!, Synth.Get("Engine S Idle")!, Synth.Get("Skid Brake")!, Synth.Get("Wind")! };
        for (int i = 0; i < Sources; i++)
        {
            var go = new GameObject("bike" + i);
            go.transform.position = new Vector3(i * 3f, 0f, i * 7f);
            var src = go.AddComponent<AudioSource>();
            src.clip = clips[i % clips.Length];
            src.loop = true;
            src.spatialBlend = 1f;
            // Pitches run from 0.80 to 1.43 over 64 sources, so the 16 that share a clip each
            // advance through it at a different rate.
            src.pitch = 0.8f + 0.01f * i;
            src.Play();
        }
        _actions = DataAsset.CreateInstance<InputActionAsset>();
        var map = _actions.AddActionMap("Vehicle");
        map.AddAction("Throttle").AddCompositeBinding("1DAxis").With("negative", "<Keyboard>/downArrow").With("positive", "<Keyboard>/upArrow");
        map.AddAction("Steering").AddBinding("<Gamepad>/leftStick/x");
        map.AddAction("Handbrake", InputActionType.Button, "<Keyboard>/space");
        map.AddAction("Orbit", expectedControlType: "Vector2").AddBinding("<Mouse>/delta", processors: "scaleVector2(x=0.25,y=0.25)");
        _actions.Enable();
        // Copied to an array once, so the measured loop walks it without an enumerator allocation.
        _read = map.actions.ToArray();
        _host.RunFrames(10);
    }

    [GlobalCleanup(Targets = new[] { nameof(FrameWithPlayingSources), nameof(ReadActions) })]
    public void Cleanup() => _host.Dispose();

    [Benchmark]
    public void FrameWithPlayingSources() => _host.Step();

    [Benchmark]
    public float ReadActions()
    {
        float sum = 0f;
        foreach (var a in _read)
        {
            sum += a.ReadValue<float>();
            if (a.triggered) sum += 1f;
        }
        // Returning the sum keeps the reads from being optimised away.
        return sum;
    }

    [Benchmark]
    public int RenderEngineLoop() => Synth.Render("Engine S Rev", out _).Length;

    [Benchmark]
    public int RenderMusicLoop() => Synth.Render("Music Race 1", out _).Length;
}
