using System.Numerics;
using Velmora.Engine;

namespace Velmora.Game;

/// <summary>
/// The on-screen buttons control type: every frame it sends the steering and pedal values the
/// buttons hold on the central manager, as (steer, accelerator/brake).
/// </summary>
[Serializable]
public sealed class InGameButtonController
{
    public const int CHECK_TOUCH_COUNT = 2;
    public const float FADE_TIME_MIN = 0.05f;
    public const float FADE_TIME_MAX = 0.5f;

    /// <summary>Steering sensitivity step, 1 … 10.</summary>
    public int x_Sensitivity = 1;

    /// <summary>Throttle sensitivity step, 1 … 10.</summary>
    public int y_Sensitivity = 1;

    // Screen bands of the four buttons; kept with the layout, not read while riding.
    public floatMinMax leftAreaRatio = new();
    public floatMinMax rightAreaRatio = new();
    public floatMinMax acceleratorAreaRatio = new();
    public floatMinMax brakeAreaRatio = new();

    [NonSerialized] Rect _cameraRect;
    [NonSerialized] float _xFadeTime = 0.3f;
    [NonSerialized] float _yFadeTime = 0.3f;
    [NonSerialized] floatFollow _x = new();
    [NonSerialized] floatFollow _y = new();
    [NonSerialized] TouchRecord[] _touches = Array.Empty<TouchRecord>();

    [NonSerialized] public Action<float, float>? onInput;

    /// <summary>One tracked finger.</summary>
    public struct TouchRecord
    {
        public int fingerId;
        public TouchPhase phase;
        public Vector2 position;

        public static TouchRecord Free => new() { fingerId = -1, phase = TouchPhase.Ended };
    }

    public float xFadeTime => _xFadeTime;
    public float yFadeTime => _yFadeTime;
    public Rect cameraRect => _cameraRect;
    public ReadOnlySpan<TouchRecord> touches => _touches;

    public void Initialize(Action<float, float>? listener)
    {
        onInput = listener;
        _cameraRect = RaceViewport.PixelRect();
        _xFadeTime = FadeTime(x_Sensitivity);
        _yFadeTime = FadeTime(y_Sensitivity);
        _x.Reset();
        _y.Reset();
        _touches = new TouchRecord[CHECK_TOUCH_COUNT];
        for (int i = 0; i < _touches.Length; i++) _touches[i] = TouchRecord.Free;
    }

    /// <summary>Sensitivity 1 gives <see cref="FADE_TIME_MAX"/>, 10 gives <see cref="FADE_TIME_MIN"/>.</summary>
    public static float FadeTime(int sensitivity)
    {
        float step = (FADE_TIME_MAX - FADE_TIME_MIN) / 9f;
        int k = sensitivity < 1 ? 0 : sensitivity < 10 ? sensitivity - 1 : 9;
        return FADE_TIME_MAX - step * k;
    }

    /// <summary>Sends the held values, every frame, changed or not.</summary>
    public void UpdateInput()
    {
        var m = ZuroManager.Instance;
        if (m is null || onInput is null) return;
        onInput(m.inputHandle, m.inputAccleratorBrake);
    }

    /// <summary>Forgets the tracked fingers (the application paused).</summary>
    public void Reset()
    {
        for (int i = 0; i < _touches.Length; i++) _touches[i] = TouchRecord.Free;
    }
}
