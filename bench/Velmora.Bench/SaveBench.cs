/*
 * Measures what saving a synthetic 600-value profile costs, split into serialising, writing the
 * file and setting the values. Both global setups lead to Setup, which differs only in the file
 * layer: NoDisk for the in-memory benchmarks, null for the real disk. It builds the _profile list,
 * pushes it through SecurePrefs into the PlayerPrefsFile table and saves once. The benchmarks then
 * either work on that filled table directly or replay the list through SetAll in a transaction.
 * The table and file layer are static, so Cleanup has to put the layer back.
 */
using System.Globalization;
using BenchmarkDotNet.Attributes;
using Velmora.Engine;
using Velmora.Game;

namespace Velmora.Bench;

/// <summary>
/// One save of a full profile (about 600 entries): serialising alone, the whole save onto the real
/// disk (temporary file, flush, rename), and a profile save that sets every value through the save
/// store inside one transaction before writing.
/// </summary>
[MemoryDiagnoser]
public class SaveBench
{
    HeadlessHost _host = null!;
    /// <summary>
    /// Kept as a list so that replaying follows a fixed order. Values are boxed once here, so the
    /// repeated sets do not box them again.
    /// </summary>
    readonly List<(string Name, object Value)> _profile = new();

    /// <summary>Entries in the table after set-up.</summary>
    public int EntryCount { get; private set; }

    /// <summary>
    /// BenchmarkDotNet runs this setup only for the benchmarks named in Targets; a new benchmark
    /// must be added to one of the two lists or it would run without a host and profile.
    /// </summary>
    [GlobalSetup(Targets = [nameof(Serialize), nameof(SaveProfileNoDisk)])]
    public void SetupNoDisk() => Setup(new NoDisk());

    [GlobalSetup(Targets = [nameof(SaveToFile), nameof(SaveProfileToDisk)])]
    public void SetupDisk() => Setup(null);

    void Setup(IPrefsFileLayer? layer)
    {
        _host = new HeadlessHost();
        // Chosen before anything is saved, so that the save at the end of this method already goes
        // to the right layer.
        PlayerPrefsFile.UseFileLayer(layer);
        BuildProfile();
        SecurePrefs.keyPrefix = null;
        foreach (var (name, value) in _profile) Set(name, value);
        // Counted from the table rather than from _profile, so it shows what the store really
        // holds.
        EntryCount = PlayerPrefsFile.entries.Count;
        // Saving once here gives the next line its serialised text and keeps the first, cold save
        // out of the measurements.
        PlayerPrefsFile.SaveToFile();
        Console.WriteLine($"// profile: {EntryCount} entries, file of {PlayerPrefsFile.serializedText!.Length} bytes");
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        // Null restores the real disk layer, which is shared by the whole process.
        PlayerPrefsFile.UseFileLayer(null);
        _host.Dispose();
    }

    static void Set(string name, object value)
    {
        // The runtime type picks the setter, so a literal's suffix matters: 41L is stored as a
        // long, 41 would be stored as an int. A value of another type matches no case and is not
        // stored, so a new type needs its own case here.
        switch (value)
        {
            case int i: SecurePrefs.SetProtectedInt(name, i); break;
            case float f: SecurePrefs.SetProtectedFloat(name, f); break;
            case long l: SecurePrefs.SetProtectedLong(name, l); break;
            case string s: SecurePrefs.SetProtectedString(name, s); break;
        }
    }

    /// <summary>
    /// Adds entries of mixed types under distinct names: 590 explicit ones, then ten fillers,
    /// "extra590" to "extra599", bring the list to 600. Adding a field above only reduces the
    /// fillers until they run out. Names must stay unique, since a repeated one would overwrite a
    /// table entry instead of adding to it.
    /// </summary>
    void BuildProfile()
    {
        const string P = "[GameData] ";
        const string S = "[GameSetting] ";
        var inv = CultureInfo.InvariantCulture;
        string[] counted = ["level", "experience", "coin", "oil", "mileage", "upgradeSpeedPiece", "upgradeTorquePiece", "upgradeCurvePiece", "upgradeBrakePiece", "tireTickets", "events"];
        foreach (var k in counted) _profile.Add((P + k + ".value", 12345));
        string[] timed = ["helmet", "worldRecord", "oil_UpgradePieceAdvertise", "helmetAdvertise", "engineOilAdvertise", "iOS_engineOilAdvertise", "tireAdvertise", "iOS_tireAdvertise", "worldRecordAdvertise"];
        // Six entries per name, mixing ints and longs: 54 for the nine names.
        foreach (var k in timed)
        {
            _profile.Add((P + k + ".value", 3));
            _profile.Add((P + k + ".dayTry", 2));
            _profile.Add((P + k + ".day", 14));
            _profile.Add((P + k + ".date", 20250314));
            _profile.Add((P + k + ".ticks", 63876543210L));
            _profile.Add((P + k + ".countTicks", 41L));
        }
        string[] bikeFields = ["ID", "mileage", "engineOilID", "mileageAfterEngineOilChange", "tireID", "mileageAfterTireChange", "upgradeSpeedLevel", "upgradeTorqueLevel", "upgradeCurveLevel", "upgradeBrakeLevel"];
        _profile.Add((P + "purchaseMotorbikes.Count", 30));
        // 30 bikes with ten fields make 300 entries, half of the profile. The values vary by bike
        // and field: tireID of bike 3 is 3000 + 6 = 3006.
        for (int b = 0; b < 30; b++)
            foreach (var f in bikeFields) _profile.Add((P + "purchaseMotorbikes." + b.ToString(inv) + "." + f, b * 1000 + f.Length));
        foreach (var list in new[] { "purchaseRiders", "purchaseSuits", "purchaseHelmets" })
        {
            _profile.Add((P + list + ".Count", 20));
            for (int i = 0; i < 20; i++) _profile.Add((P + list + "." + i.ToString(inv) + ".ID", i));
        }
        // Row and column are joined without a separator, which stays unique only while c is a
        // single digit; with c = 10, row 1 would give "110", the same as row 11, column 0. Row 2,
        // column 3 holds 102.625.
        for (int r = 0; r < 30; r++)
            for (int c = 0; c < 4; c++) _profile.Add((P + "motoDatas" + r.ToString(inv) + c.ToString(inv), 100.25f + r + c / 8f));
        foreach (var k in new[] { "selectPurchaseMotorbikeIndex", "selectPurchaseRiderIndex", "selectPurchaseSuitIndex", "selectPurchaseHelmetIndex",
                     "session", "sessionToday", "dailyRewardLastDay", "receiveRewardIndex", "lastDayOnline", "totalDayOnline", "lastLevelUnlock",
                     "numLevelUnlock", "dailyRecieveExtra", "removeAdvertise", "unlockAllCampaign", "isTutBrakeDone", "isTutBrakeDone2",
                     "isTutAcclerateDone", "isRated", "canReceiveExtra" })
            _profile.Add((P + k, 1));
        _profile.Add((P + "campaignDatas", new string('3', 50)));
        _profile.Add((P + "eventDatas", "0120010"));
        _profile.Add((P + "oilDatas", "3333"));
        _profile.Add((P + "notifyRewardDatas", "{\"coin\":100,\"oil\":2,\"helmet\":1}"));
        // One long string entry of 50 lines, so the save also has to handle line breaks inside a
        // value.
        _profile.Add((P + "lapTimeDatas", string.Join("\n", Enumerable.Range(0, 50).Select(i => $"{i},63.125,62.5,64.75"))));
        _profile.Add(("deviceUniqueID", "0123456789ABCDEFGHIJKLMNOPQRSTUVWXYZabcd"));
        foreach (var k in new[] { "speedUnit", "effect", "graphic", "language", "country", "camera", "controller", "reverse", "tutorial", "bugFix_160502_ModifyDataByGuestUserNameToDataByGuestID" })
            _profile.Add((S + k, 1));
        foreach (var k in new[] { "musicVolume", "effectVolume", "sensitivity", "tiltSensitivity", "handleSensitivity" })
            _profile.Add((S + k, 0.75f));
        while (_profile.Count < 600) _profile.Add((P + "extra" + _profile.Count.ToString(inv), _profile.Count));
    }

    /// <summary>The file text of the whole table into the reused buffers.</summary>
    [Benchmark]
    public int Serialize() => PrefsCodec.Serialize(PlayerPrefsFile.entries, PlayerPrefsFile.builder);

    /// <summary>A whole save onto the real disk: temporary file, flush to disk, rename.</summary>
    [Benchmark]
    public bool SaveToFile() => PlayerPrefsFile.SaveToFile();

    /// <summary>Every value set again through the save store in one transaction, then written (no disk).</summary>
    [Benchmark]
    public bool SaveProfileNoDisk() => SecurePrefs.RunAndSave(SetAll);

    /// <summary>The same, written to the real disk.</summary>
    [Benchmark]
    public bool SaveProfileToDisk() => SecurePrefs.RunAndSave(SetAll);

    /// <summary>
    /// Sets the same values on each run, so the table keeps its size between iterations. Returning
    /// true lets the transaction go on to write the file; false would leave it unwritten.
    /// </summary>
    bool SetAll()
    {
        var profile = _profile;
        for (int i = 0; i < profile.Count; i++) Set(profile[i].Name, profile[i].Value);
        return true;
    }
}
