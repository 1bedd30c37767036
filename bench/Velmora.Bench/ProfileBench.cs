using BenchmarkDotNet.Attributes;
using Velmora.Engine;
using Velmora.Game;

namespace Velmora.Bench;

/// <summary>
/// The profile on its hot paths: reading a played profile at start-up, writing it into the table
/// on every pause (no disk), building the asset with its catalog, a dispatch to ten listeners and a
/// pass of the game-thread queue.
/// </summary>
[MemoryDiagnoser]
public class ProfileBench
{
    HeadlessHost _host = null!;
    GameData _data = null!;
    string _json = "";
    EventDispatcher _events = null!;
    RunOnGameThread _queue = null!;
    int _heard;
    Action _action = null!;

    [GlobalSetup]
    public void Setup()
    {
        GameSetup.Register();
        _host = new HeadlessHost();
        PlayerPrefsFile.UseFileLayer(new NoDisk());
        _json = File.ReadAllText(Path.Combine(Resources.Root, "Prefab", "Manager", "GameData.json"));
        _data = GameData.instance;
        _data.Load();
        for (int id = 1; id < _data.motorbikeDatas.Length; id++) _data.AddMotorbike(id, 0, 0);
        for (int id = 1; id < _data.suitDatas.Length; id++) _data.AddSuit(id);
        for (int id = 1; id < _data.helmetDatas.Length; id++) _data.AddHelmet(id);
        foreach (var race in _data.AllCampaignRaces()) race.star = 2;
        foreach (var name in GameData.mapNames)
        {
            var record = _data.GetLapTimeData(RaceType.Campaign, name);
            for (int i = 0; i < GameData.LAP_TIME_MAX_COUNT; i++) record.totalLapTimes.Add(new LapTime(70f + i * 0.37f));
            record.bestLapTimes.Add(new LapTime(33.3f));
        }
        _data.SaveProfile();
        Console.WriteLine($"// profile: {PlayerPrefsFile.entries.Count} entries, file of {PlayerPrefsFile.serializedText?.Length ?? 0} bytes");
        _events = EventDispatcher.Instance!;
        for (int i = 0; i < 10; i++) _events.addListener(300, Heard);
        _queue = RunOnGameThread.instance!;
        _action = Heard;
    }

    void Heard() => _heard++;

    [GlobalCleanup]
    public void Cleanup()
    {
        PlayerPrefsFile.UseFileLayer(null);
        _host.Dispose();
    }

    /// <summary>Reset and read the whole played profile back from the table.</summary>
    [Benchmark]
    public void LoadPlayedProfile() => _data.Load();

    /// <summary>Inside a transaction that keeps the file unwritten, so only the table work is measured.</summary>
    [Benchmark]
    public bool SaveProfileIntoTable() => SecurePrefs.RunAndSave(() => { _data.SaveProfile(); return false; });

    /// <summary>Parse the asset and build every catalog record template.</summary>
    [Benchmark]
    public int BuildAssetWithCatalog() => Resources.FromJson<GameData>(_json, "bench")!.motorbikeDatas.Length;

    [Benchmark]
    public int DispatchToTenListeners()
    {
        _events.dispatch(300);
        return _heard;
    }

    /// <summary>Sixteen queued actions taken and run in one pass.</summary>
    [Benchmark]
    public int QueuePassOfSixteen()
    {
        for (int i = 0; i < 16; i++) RunOnGameThread.Run(_action);
        _queue.Update();
        return _heard;
    }
}
