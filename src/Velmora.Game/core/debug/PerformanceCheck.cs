using System.Numerics;
using Velmora.Engine;

namespace Velmora.Game;

/// <summary>
/// A stress test: fills the scene with clones of one object and shows the frame rate (pressing it
/// restarts the average) and a button that gives every clone the material again.
/// </summary>
public sealed class PerformanceCheck : Behaviour
{
    public GameObject? target;
    public int count = 100;

    /// <summary>Half-extent of the box the clones are placed in.</summary>
    public Vector3 positionRange;

    public Material? material;
    public List<Renderer> renderers = new();

    public const string CHANGE_MATERIAL = "Change Material";

    [NonSerialized] string _fpsLabel = "0/0";
    [NonSerialized] int _labelValue, _labelAverage;
    [NonSerialized] Action? _resetFps, _changeMaterial;

    public override void Start()
    {
        if (target == null)
        {
            Debug.LogWarning($"[PerformanceCheck] {name}: no object to clone");
            return;
        }
        for (int i = 0; i < count; i++)
        {
            var clone = ObjectHelper.Clone(target, keepEngineName: true);
            clone.transform.localPosition = Vector3Util.RandomInBox(false, -positionRange, positionRange);
            var r = clone.GetComponent<Renderer>();
            if (r == null) continue;
            r.sharedMaterial = material;
            renderers.Add(r);
        }
    }

    public void ChangeMaterial()
    {
        foreach (var r in renderers)
            if (r != null) r.sharedMaterial = material;
    }

    /// <summary>"value/average" of the frame rate; the text is made again only when a figure changed.</summary>
    public string FrameRateLabel()
    {
        var fps = FPS.instance;
        if (fps.value != _labelValue || fps.averageValue != _labelAverage)
        {
            _labelValue = fps.value;
            _labelAverage = fps.averageValue;
            _fpsLabel = string.Create(System.Globalization.CultureInfo.InvariantCulture, $"{_labelValue}/{_labelAverage}");
        }
        return _fpsLabel;
    }

    public override void OnGUI()
    {
        GUI.skin.button.fontSize = 10;
        var layout = DebugButtonLayout.instance;
        layout.Begin(0f, 0f, 100f, 50f);
        layout.Button(FrameRateLabel(), _resetFps ??= static () => FPS.instance.Reset());
        layout.Button(CHANGE_MATERIAL, _changeMaterial ??= ChangeMaterial);
    }
}
