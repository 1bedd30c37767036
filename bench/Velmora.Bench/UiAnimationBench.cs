using System.Numerics;
using BenchmarkDotNet.Attributes;
using Velmora.Engine;
using Velmora.Game;

namespace Velmora.Bench;

/// <summary>
/// A screen's worth of running UI animations (sliding panels, a fading popup, colour loops,
/// pulses, flashes, light bands) stepped once a frame, and a frame of a curtain fade. The goal:
/// no allocation while they run.
/// </summary>
[MemoryDiagnoser]
public class UiAnimationBench
{
    HeadlessHost _host = null!;
    UI_Curtain _curtain = null!;
    Coroutine? _fade;

    [Params(40)]
    public int Elements;

    [GlobalSetup(Target = nameof(AnimationsFrame))]
    public void SetupAnimations()
    {
        GameSetup.Register();
        _host = new HeadlessHost();
        var canvas = UIScreenBuilder.NewRoot("Canvas", 0).GetComponent<Canvas>()!;
        var material = new Material(Shader.Find("Unlit/Color"));
        for (int i = 0; i < Elements; i++)
        {
            var go = UIScreenBuilder.Child(canvas, "Element " + i);
            var rt = go.GetRectTransform();
            rt.anchoredPosition = new Vector2(i * 20f, 0f);
            var slide = go.AddComponent<UIAnimationAnchoredPosTwoWay>();
            slide.rectTransform = rt;
            slide.offset = new Vector2(0f, 400f);
            slide.duration = 1e6f;
            slide.CheckInit();
            slide.Open();
            var group = go.AddComponent<CanvasGroup>();
            var fade = go.AddComponent<UIAnimationCanvasGroup>();
            fade.canvasGroup = group;
            fade.duration = 1e6f;
            fade.PlayTween();
            var colour = go.AddComponent<UITweenColor>();
            colour.to = UIColors.RED;
            colour.duration = 1f;
            colour.autoPlay = true;
            var child = UIScreenBuilder.Child(go.transform, "Badge");
            child.AddComponent<Image>();
            child.AddComponent<ImageFlash>();
            child.AddComponent<PulseAnimation>();
            child.AddComponent<ButtonLightingEffect>().material = material;
        }
        _host.RunFrames(120);
    }

    [GlobalSetup(Target = nameof(CurtainFadeFrame))]
    public void SetupCurtain()
    {
        GameSetup.Register();
        _host = new HeadlessHost();
        _host.LoadScene(GameSetup.EmptyScene);
        _host.Step();
        _curtain = UI_Curtain.Show_0(null)!;
    }

    [GlobalCleanup]
    public void Cleanup() => _host.Dispose();

    [Benchmark]
    public void AnimationsFrame() => _host.Step();

    /// <summary>One frame of a long fade in; a new fade starts only when the last one ended.</summary>
    [Benchmark]
    public void CurtainFadeFrame()
    {
        if (_fade is null || _fade.isDone) _fade = _curtain.Fade_01(1e6f, 0f, null);
        _host.Step();
    }
}
