using BenchmarkDotNet.Attributes;
using Velmora.Engine;
using Velmora.Game;

namespace Velmora.Bench;

/// <summary>
/// Texts and popups: a look-up in the string table (a key with a row and one without), a steady
/// frame with a popup open, showing a No/Yes popup through its first frame and closing it, and a
/// language switch that refreshes twenty live labels. The look-up and frame goals: no allocation.
/// </summary>
[MemoryDiagnoser]
public class PopupBench
{
    HeadlessHost _host = null!;
    bool _german;

    [GlobalSetup]
    public void Setup()
    {
        GameSetup.Register();
        _host = new HeadlessHost();
        _host.LoadScene(GameSetup.EmptyScene);
        for (int i = 0; i < 20; i++)
        {
            var go = UIScreenBuilder.Child(UI.root, "Label " + i);
            go.AddComponent<UILabel>();
            go.AddComponent<UILocalize>().key = i % 2 == 0 ? "Helmet is low." : "Oil is low.";
        }
        _host.RunFrames(5);
    }

    [GlobalSetup(Target = nameof(PopupFrame))]
    public void SetupPopupFrame()
    {
        Setup();
        UI_Popup.ShowNoYES(UI_Popup.DEFAULT_TITLE, UI_Initialize.QUIT_TEXT, null, true);
        _host.RunFrames(30);
    }

    [GlobalCleanup]
    public void Cleanup() => _host.Dispose();

    [Benchmark]
    public int LookUp() => Localization.Get("Helmet is low.").Length + Localization.Get("No row for this key").Length;

    [Benchmark]
    public void PopupFrame() => _host.Step();

    [Benchmark]
    public void ShowLayoutAndClose()
    {
        var p = UI_Popup.ShowNoYES(UI_Popup.DEFAULT_TITLE, UI_Initialize.QUIT_TEXT, null, true)!;
        _host.Step();
        p.Close();
        ObjectHelper.RemoveImmediate(p.gameObject);
    }

    [Benchmark]
    public void SwitchLanguage()
    {
        _german = !_german;
        Localization.language = _german ? "German" : "English";
    }
}
