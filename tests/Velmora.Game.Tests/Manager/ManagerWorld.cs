using Velmora.Engine;
using Velmora.Game.Analytics;
using Velmora.Game.Tests.Profile;

namespace Velmora.Game.Tests.Manager;

/// <summary>Analytics events kept in memory.</summary>
internal sealed class RecordedAnalytics : IAnalyticsBackend
{
    public readonly List<(string Name, Dictionary<string, string> Params)> Events = new();

    public void CheckDependencies(Action<bool, string> onDone) => onDone(true, "Available");

    public void SetUserId(string id) { }

    public void LogEvent(string name, IReadOnlyList<KeyValuePair<string, object>> parameters)
        => Events.Add((name, parameters.ToDictionary(p => p.Key, p => Convert.ToString(p.Value, System.Globalization.CultureInfo.InvariantCulture) ?? "")));

    public void SetUserProperty(string name, string value) { }

    public IEnumerable<Dictionary<string, string>> Cash => Events.Where(e => e.Name == "cash").Select(e => e.Params);
}

/// <summary>A fresh world with the profile on a disk in memory, analytics recorded, and a way to the manager.</summary>
internal sealed class ManagerWorld : IDisposable
{
    public const string ALONE_SCENE = "Test: manager alone";

    public readonly ProfileWorld Profile;
    public readonly RecordedAnalytics Analytics = new();

    public ManagerWorld(IBackend? backend = null)
    {
        Profile = new ProfileWorld(backend: backend);
        TrackerController.backend = Analytics;
        SceneRegistry.Register(ALONE_SCENE, static _ => ZuroManager.BuildInScene());
    }

    public HeadlessHost Host => Profile.Host;

    public GameData Data => Profile.Data;

    /// <summary>The real start: "Bootstrap" stepped until "Initialize" is the active scene.</summary>
    public ZuroManager Boot()
    {
        Host.LoadScene(GameSetup.FirstScene);
        Assert.True(Host.RunUntil(() => SceneManager.GetActiveScene().name == PreInitialize.NEXT_LOAD_LEVEL_NAME, 5f));
        Host.Step();
        return ZuroManager.Instance ?? throw new Xunit.Sdk.XunitException("no manager in Initialize");
    }

    /// <summary>The manager in a scene of its own, over the loaded profile.</summary>
    public ZuroManager Alone()
    {
        Data.Load();
        Host.LoadScene(ALONE_SCENE);
        // The tracker stores the device id on first use; have that write done before a test counts writes.
        _ = TrackerController.Instance;
        Host.Step();
        return ZuroManager.Instance ?? throw new Xunit.Sdk.XunitException("no manager");
    }

    public IEnumerable<string> Warnings => Host.Log.Where(e => e.Level == LogLevel.Warning).Select(e => e.Message);

    public void Dispose() => Profile.Dispose();
}
