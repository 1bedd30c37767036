/*
 * Builds three separate scenes on a headless host and times one Step of the chosen one.
 * BenchmarkDotNet runs the GlobalSetup whose Target names the benchmark, so a run holds one scene,
 * and _lobby is set just for LobbyOrbitFrame. Each setup wires its components and then steps the
 * host for 120 or 240 frames, which keeps start-up work out of the measurement. The three share
 * _host, so one Cleanup serves them.
 */
using System.Numerics;
using BenchmarkDotNet.Attributes;
using Velmora.Engine;
using Velmora.Game;

namespace Velmora.Bench;

/// <summary>
/// Frame cost of the viewing cameras and their effects: the lobby's orbit camera gliding between
/// views while a gamepad turns it; 10 homing particle systems of 200 live particles each; and the
/// stress panel's two immediate-mode buttons over 100 clones. The goal is no allocation per frame.
/// </summary>
[MemoryDiagnoser]
public class PeripheryBench
{
    HeadlessHost _host = null!;
    LobbyCameraController _lobby = null!;
    /// <summary>
    /// Counts calls of LobbyOrbitFrame over the whole run and is not reset between iterations, so
    /// the view switches keep their rhythm.
    /// </summary>
    int _frame;

    [GlobalSetup(Target = nameof(LobbyOrbitFrame))]
    public void SetupLobby()
    {
        _host = new HeadlessHost();
        var root = new GameObject("Lobby");
        // The root stays inactive while its children are built, so nothing under it goes active
        // before cameraEffect and mainCamera are set.
        root.SetActive(false);
        var orbitGo = new GameObject("Orbit");
        orbitGo.transform.SetParent(root.transform, false);
        orbitGo.AddComponent<Camera>();
        var orbit = orbitGo.AddComponent<AutoTouchRotationZoom>();
        var main = new GameObject("Main Camera");
        main.transform.SetParent(orbitGo.transform, false);
        var effect = main.AddComponent<LobbyCameraEffect>();
        effect.backgroundCamera = main.AddComponent<Camera>();
        effect.autoTouchRotationZoom = orbit;
        _lobby = root.AddComponent<LobbyCameraController>();
        _lobby.cameraEffect = effect;
        _lobby.mainCamera = effect.backgroundCamera;
        root.SetActive(true);
        var pad = InputState.Current.pads[0];
        pad.connected = true;
        // The stick is set once and not written again here, so the turning input covers the
        // warm-up and the measured frames alike.
        pad.axes[(int)GamepadAxis.RightX] = 0.7f;
        _host.RunFrames(120);
    }

    [GlobalSetup(Target = nameof(HomingParticlesFrame))]
    public void SetupParticles()
    {
        _host = new HeadlessHost();
        var counter = new GameObject("Counter").transform;
        counter.position = new Vector3(3f, 2f, 0f);
        for (int i = 0; i < 10; i++)
        {
            var go = new GameObject("Coins" + i);
            go.SetActive(false);
            var ps = go.AddComponent<ParticleSystem>();
            ps.main.maxParticles = 200;
            ps.main.startLifetime = 2f;
            ps.main.simulationSpace = ParticleSystemSimulationSpace.World;
            var lockAt = go.AddComponent<ParticleLockAt>();
            lockAt.target = counter;
            lockAt.isRotation = true;
            lockAt.OnEmitDone += static _ => { };
            go.SetActive(true);
            lockAt.Emit(150);
        }
        _host.RunFrames(240);
    }

    [GlobalSetup(Target = nameof(StressPanelFrame))]
    public void SetupPanel()
    {
        _host = new HeadlessHost();
        var cube = new GameObject("Cube");
        cube.AddComponent<MeshRenderer>();
        var go = new GameObject("Stress");
        go.SetActive(false);
        var check = go.AddComponent<PerformanceCheck>();
        check.target = cube;
        check.positionRange = new Vector3(10f, 2f, 10f);
        go.SetActive(true);
        _host.RunFrames(120);
    }

    [GlobalCleanup]
    public void Cleanup() => _host.Dispose();

    /// <summary>One frame; every two seconds the lobby switches view, so the glide never settles.</summary>
    [Benchmark]
    public void LobbyOrbitFrame()
    {
        // Division binds tighter than &, so this tests the parity of the 120-frame block: frame
        // 120 gives 1 and opens MainLobby, frame 240 gives 2 and opens Racer.
        if (++_frame % 120 == 0) _lobby.Open((_frame / 120 & 1) == 0 ? LobbyCameraView.Racer : LobbyCameraView.MainLobby);
        _host.Step();
    }

    [Benchmark]
    public void HomingParticlesFrame() => _host.Step();

    [Benchmark]
    public void StressPanelFrame() => _host.Step();
}
