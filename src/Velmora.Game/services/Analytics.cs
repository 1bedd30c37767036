using System.Buffers;
using System.Globalization;
using System.Reflection;
using System.Text.Json;
using Velmora.Engine;

namespace Velmora.Game.Analytics
{
    /// <summary>A button press: screen or panel first, button second.</summary>
    public struct Feature_CLICK_BUTTON
    {
        public enum EVENT_NAME { click_button }

        public EVENT_NAME eventName { get; set; }
        public string? level { get; set; }
        public string? position { get; set; }
        public string? button_name { get; set; }
    }

    public struct Feature_LOADING_SCREEN
    {
        public enum EVENT_NAME { loading_screen }
        public enum ACTION_NAME { NONE, _start, _finish }

        public EVENT_NAME eventName { get; set; }
        public ACTION_NAME action_name { get; set; }
        public string? duration { get; set; }
    }

    public struct Feature_LEVEL_STATUS
    {
        public enum EVENT_NAME { level_status }
        public enum ACTION_NAME { NONE, _finish, _quit, _restart, _start, _cutscrene_start, _cutscrene_end, _check_point }
        public enum RESULT { NONE, _lose, _win }

        public EVENT_NAME eventName { get; set; }
        public string? position { get; set; }
        public string? upgrade_level { get; set; }
        public string? speed { get; set; }
        public RESULT result { get; set; }
        public string? level { get; set; }
        public ACTION_NAME action_name { get; set; }
        public string? duration { get; set; }
        public string? mode_campaign { get; set; }
        public string? item_id { get; set; }
        public string? level_map { get; set; }
        public string? crash { get; set; }
        public string? mode { get; set; }
        public string? check_point_index { get; set; }
    }

    public struct Feature_KNOCKOUT_MODE
    {
        public enum EVENT_NAME { knockout_mode }
        public enum ACTION_NAME { NONE, _start, _finish, _replay, _giveup }
        public enum RESULT { NONE, _win, _lose }
        public enum MAP { NONE, _1, _2 }

        public EVENT_NAME eventName { get; set; }
        public ACTION_NAME action_name { get; set; }
        public RESULT result { get; set; }
        public string? position { get; set; }
        public MAP map { get; set; }
        public string? tournament { get; set; }
        public string? item_id { get; set; }
        public string? crash { get; set; }
    }

    public struct Feature_UPGRADE_MOTO
    {
        public enum EVENT_NAME { upgrade_moto }
        public enum UPGRADE_MAX { NONE, _max_skill, _max_moto }

        public EVENT_NAME eventName { get; set; }
        public string? moto_id { get; set; }
        public string? type_upgrade { get; set; }
        public string? level { get; set; }
        public string? level_upgrade { get; set; }
        public UPGRADE_MAX upgrade_max { get; set; }
    }

    public struct Feature_CASH
    {
        public enum EVENT_NAME { cash }
        public enum TYPE { NONE, _in, _out }

        public EVENT_NAME eventName { get; set; }
        public TYPE type { get; set; }
        public string? position { get; set; }
        public string? level { get; set; }
        public string? cost { get; set; }
    }

    public struct Feature_AD_TRACK
    {
        public enum EVENT_NAME { ad_track }
        public enum ACTION_NAME { NONE, request, load, load_fail, show, show_fail, click }
        public enum AD_FORMAT { NONE, _inter, _reward_ads, _banner, _open_ads }
        public enum AD_PLATFORM { NONE, _ironsource, _admob, _applovin }

        public EVENT_NAME eventName { get; set; }
        public string? network_error_info { get; set; }
        public string? placement { get; set; }
        public string? status_internet { get; set; }
        public string? ad_source { get; set; }
        public string? ad_unit_name { get; set; }
        public string? mediation_error_info { get; set; }
        public string? ad_format { get; set; }
        public string? ad_platform { get; set; }
        public ACTION_NAME action_name { get; set; }
    }

    public struct Feature_UNLOCK_ITEM
    {
        public enum EVENT_NAME { unlock_item }
        public enum UNLOCK_TYPE { NONE, _watch_ads, _cash, _daily_reward }

        public EVENT_NAME eventName { get; set; }
        public string? item_type { get; set; }
        public string? item_id { get; set; }
        public UNLOCK_TYPE unlock_type { get; set; }
        public string? level { get; set; }
        public string? cost { get; set; }
    }

    public struct Feature_SELECT_ITEM
    {
        public enum EVENT_NAME { select_item }

        public EVENT_NAME eventName { get; set; }
        public string? item_type { get; set; }
        public string? item_id { get; set; }
        public string? level { get; set; }
    }

    public struct Feature_AD_STATUS
    {
        public enum EVENT_NAME { ad_status }
        public enum ACTION_NAME { NONE, _ads_reward, _force_ads }
        public enum STATUS_RESULT { NONE, _succeed, _fail }
        public enum STATUS_INTERNET { NONE, _yes, _no }

        public EVENT_NAME eventName { get; set; }
        public ACTION_NAME action_name { get; set; }
        public string? status_Ad_position { get; set; }
        public STATUS_RESULT status_result { get; set; }
        public STATUS_INTERNET status_internet { get; set; }
    }

    public struct Feature_SESSION_START
    {
        public enum EVENT_NAME { session_start }

        public EVENT_NAME eventName { get; set; }
    }

    public struct Feature_APP_REMOVE
    {
        public enum EVENT_NAME { app_remove }

        public EVENT_NAME eventName { get; set; }
    }

    public struct Feature_POPUP
    {
        public enum EVENT_NAME { popup }

        public EVENT_NAME eventName { get; set; }
    }

    /// <summary>Kinds of shop items in the item events, sent by name.</summary>
    public enum ShopItemType
    {
        moto = 0,
        helmet = 1,
        suit = 2,
    }

    /// <summary>How an item was unlocked, sent by name.</summary>
    public enum ItemUnlockType
    {
        watch_ads = 0,
        cash = 1,
        daily_reward = 2,
    }

    /// <summary>Where analytics events go: the desktop appends them to a file.</summary>
    public interface IAnalyticsBackend
    {
        /// <summary>Checks that the back end can be used; answers at once or later on the game thread.</summary>
        void CheckDependencies(Action<bool, string> onDone);

        void SetUserId(string id);

        void LogEvent(string name, IReadOnlyList<KeyValuePair<string, object>> parameters);

        /// <summary>An event raised in a race frame: kept in order with the others, stored at the next <see cref="Flush"/> or event.</summary>
        void LogEventLater(string name, IReadOnlyList<KeyValuePair<string, object>> parameters) => LogEvent(name, parameters);

        /// <summary>Stores the events held by <see cref="LogEventLater"/>.</summary>
        void Flush() { }

        void SetUserProperty(string name, string value);
    }

    /// <summary>Analytics as JSON lines appended to "analytics.jsonl" in the data folder.</summary>
    public sealed class JsonLinesAnalytics : IAnalyticsBackend
    {
        public const string FILE_NAME = "analytics.jsonl";

        string _userId = "";
        bool _failed;
        readonly object _lock = new();
        // Lines not yet in the file, serialised in place so an event in a frame allocates nothing.
        readonly ArrayBufferWriter<byte> _pending = new(16 * 1024);
        Utf8JsonWriter? _writer;

        public static string FilePath => Path.Combine(Application.persistentDataPath, FILE_NAME);

        public void CheckDependencies(Action<bool, string> onDone) => onDone(true, "Available");

        public void SetUserId(string id) => _userId = id ?? "";

        public void LogEvent(string name, IReadOnlyList<KeyValuePair<string, object>> parameters)
        {
            lock (_lock)
            {
                Serialise(name, parameters);
                WritePending();
            }
        }

        public void LogEventLater(string name, IReadOnlyList<KeyValuePair<string, object>> parameters)
        {
            lock (_lock) Serialise(name, parameters);
        }

        public void Flush()
        {
            lock (_lock) WritePending();
        }

        public void SetUserProperty(string name, string value)
            => LogEvent("user_property", [new(name, value)]);

        void Serialise(string name, IReadOnlyList<KeyValuePair<string, object>> parameters)
        {
            var w = _writer ??= new Utf8JsonWriter(_pending);
            w.Reset(_pending);
            Span<char> time = stackalloc char[40];
            DateTime.UtcNow.TryFormat(time, out int timeLength, "o", CultureInfo.InvariantCulture);
            w.WriteStartObject();
            w.WriteString("time", time[..timeLength]);
            w.WriteString("user", _userId);
            w.WriteString("event", name);
            w.WriteStartObject("params");
            for (int i = 0; i < parameters.Count; i++)
            {
                var (key, value) = parameters[i];
                switch (value)
                {
                    case string text: w.WriteString(key, text); break;
                    case double d: w.WriteNumber(key, d); break;
                    case float f: w.WriteNumber(key, f); break;
                    case int n: w.WriteNumber(key, n); break;
                    case long l: w.WriteNumber(key, l); break;
                    default: w.WriteString(key, Convert.ToString(value, CultureInfo.InvariantCulture)); break;
                }
            }
            w.WriteEndObject();
            w.WriteEndObject();
            w.Flush();
            _pending.GetSpan(1)[0] = (byte)'\n';
            _pending.Advance(1);
        }

        void WritePending()
        {
            if (_pending.WrittenCount == 0) return;
            try
            {
                using var file = new FileStream(FilePath, FileMode.Append, FileAccess.Write, FileShare.Read);
                file.Write(_pending.WrittenSpan);
                _failed = false;
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                // Analytics never stops the game; say so once per run of failures.
                if (!_failed) Debug.LogWarning("[Analytics] could not append to " + FILE_NAME + ": " + e.Message);
                _failed = true;
            }
            finally
            {
                _pending.ResetWrittenCount();
            }
        }
    }

    /// <summary>An event whose name and parameters were built ahead.</summary>
    public sealed class PreparedEvent(string name, KeyValuePair<string, object>[] parameters)
    {
        public readonly string name = name;
        public readonly KeyValuePair<string, object>[] parameters = parameters;
    }

    /// <summary>
    /// Turns analytics records into events: the record's first property names the event, the
    /// others (in declaration order) are its parameters, leaving out empty values and "NONE".
    /// </summary>
    public sealed class TrackerController : ManagedSingleton<TrackerController>
    {
        public const string NONE = "NONE";
        const int MAX_PROPERTIES = 100;

        static readonly Dictionary<Type, PropertyInfo[]> s_properties = new();
        static readonly RunLocal<IAnalyticsBackend> s_backend = new(() => new JsonLinesAnalytics());

        /// <summary>The back end of this run: the JSON-lines file unless set.</summary>
        public static IAnalyticsBackend backend
        {
            get => s_backend.Value;
            set => s_backend.Value = value ?? new JsonLinesAnalytics();
        }

        /// <summary>False until the back end's dependency check succeeded; records before are dropped.</summary>
        [NonSerialized] public bool firebaseIsReady;

        [NonSerialized] public string[] propertyNames = [];
        [NonSerialized] public string[] propertyValues = [];
        [NonSerialized] readonly List<KeyValuePair<string, object>> _parameters = new(16);

        public override void Awake()
        {
            base.Awake();
            if (isDuplicate) return;
            propertyNames = new string[MAX_PROPERTIES];
            propertyValues = new string[MAX_PROPERTIES];
            SceneManager.sceneLoaded += OnSceneLoaded;
            backend.SetUserId(GameData.deviceUniqueID);
            // The desktop back end answers at once, so records from the first frame on are kept.
            backend.CheckDependencies(OnDependencies);
        }

        void OnDependencies(bool available, string status)
        {
            if (!available)
            {
                Debug.LogError(string.Format(CultureInfo.InvariantCulture, "Could not resolve all Firebase dependencies: {0}", status));
                Debug.LogError("google rc failed");
                return;
            }
            firebaseIsReady = true;
            TrackerShortcuts.RunPendingActions();
        }

        /// <summary>Sends a record as an event; dropped before the back end is ready.</summary>
        public void LogEvent<T>(T record) where T : struct
        {
            if (!firebaseIsReady) return;
            int n = Describe(record);
            if (n == 0) return;
            _parameters.Clear();
            for (int i = 1; i < n; i++) _parameters.Add(new(propertyNames[i], propertyValues[i]));
            backend.LogEvent(propertyValues[0], _parameters);
        }

        /// <summary>The record's event built now, for <see cref="LogPrepared"/> to send in a frame without building anything.</summary>
        public PreparedEvent? Prepare<T>(T record) where T : struct
        {
            int n = Describe(record);
            if (n == 0) return null;
            var parameters = new KeyValuePair<string, object>[n - 1];
            for (int i = 1; i < n; i++) parameters[i - 1] = new(propertyNames[i], propertyValues[i]);
            return new PreparedEvent(propertyValues[0], parameters);
        }

        /// <summary>Sends a prepared event; the file gets it at the next event, scene load or quit.</summary>
        public void LogPrepared(PreparedEvent e)
        {
            if (firebaseIsReady) backend.LogEventLater(e.name, e.parameters);
        }

        // The record's texts in declaration order into propertyNames/propertyValues; their count.
        int Describe<T>(T record) where T : struct
        {
            int n = 0;
            // Boxed once: reading each property of the struct would copy it every time.
            object boxed = record;
            foreach (var p in PropertiesOf(typeof(T)))
            {
                object? value = p.GetValue(boxed);
                if (value is null) continue;
                string text = value is Enum e ? e.ToString() : Convert.ToString(value, CultureInfo.InvariantCulture) ?? "";
                if (text == NONE || n >= MAX_PROPERTIES) continue;
                propertyNames[n] = p.Name;
                propertyValues[n] = text;
                n++;
            }
            return n;
        }

        public override void OnApplicationQuit() => backend.Flush();

        public override void OnDestroy()
        {
            SceneManager.sceneLoaded -= OnSceneLoaded;
            backend.Flush();
        }

        void OnSceneLoaded(Scene scene, LoadSceneMode mode) => backend.Flush();

        /// <summary>Sets the user property named by the record's first value to its second.</summary>
        public void SetUserProperties(UserPropertyRecord record)
        {
            if (!firebaseIsReady) return;
            backend.SetUserProperty(record.kind.ToString(), record.value ?? "");
        }

        /// <summary>
        /// An event straight to the back end with its own parameters (texts or numbers), also before
        /// the back end reported itself ready: the item and ad-revenue events go this way.
        /// </summary>
        public static void SendDirect(string name, IReadOnlyList<KeyValuePair<string, object>> parameters)
        {
            try
            {
                    backend.LogEvent(name, parameters);
            }
            catch (Exception e)
            {
                Debug.LogException(e);
            }
        }

        /// <summary>An event with no parameters, without the readiness check.</summary>
        public void LogEventML(string name)
        {
            backend.LogEvent(name, []);
        }

        static PropertyInfo[] PropertiesOf(Type type)
        {
            lock (s_properties)
            {
                if (!s_properties.TryGetValue(type, out var list))
                {
                    list = type.GetProperties(BindingFlags.Public | BindingFlags.Instance);
                    Array.Sort(list, static (a, b) => a.MetadataToken.CompareTo(b.MetadataToken));
                    s_properties[type] = list;
                }
                return list;
            }
        }
    }

    public enum UserPropertyKind
    {
        unlock_level = 0,
        time_play = 1,
        status_remove_ads = 2,
    }

    public struct UserPropertyRecord
    {
        public UserPropertyKind kind { get; set; }
        public string? value { get; set; }
    }
}

namespace Velmora.Game
{
    using Velmora.Game.Analytics;

    /// <summary>The static entry point for analytics records.</summary>
    public static class TrackerShortcuts
    {
        static readonly RunLocal<List<Action>> s_pending = new(() => new List<Action>());

        public static void TrackEvent<T>(T record) where T : struct
        {
            var tracker = TrackerController.Instance;
            if (tracker != null) tracker.LogEvent(record);
        }

        public static void TrackUserProperties(UserPropertyRecord record)
        {
            var tracker = TrackerController.Instance;
            if (tracker != null) tracker.SetUserProperties(record);
        }

        public static void AddPendingAction(Action action)
        {
            if (action is not null) s_pending.Value.Add(action);
        }

        /// <summary>Runs the pending actions once and forgets them.</summary>
        public static void RunPendingActions()
        {
            var list = s_pending.Value;
            var run = list.ToArray();
            list.Clear();
            foreach (var a in run) a();
        }
    }

    /// <summary>The analytics calls of the screens and the race.</summary>
    public static class AnalyticsLogger
    {
        /// <summary>The kind of the race being played; unset reads the race set-up's.</summary>
        public static Func<RaceType>? currentRaceType;

        /// <summary>The knockout's current round (from 1) and level; the tournament data installs it.</summary>
        public static Func<(int round, int level)>? currentKnockout;

        static string unlocked => GameData.instance.numLevelUnlock.ToString(CultureInfo.InvariantCulture);

        static PurchaseMotorbike? bike => GameData.instance.selectPurchaseMotorbike;

        static string? bikeId => bike is { } b ? b.ID.ToString(CultureInfo.InvariantCulture) : null;

        static string Text(int v) => v.ToString(CultureInfo.InvariantCulture);

        /// <summary>Nothing to start: the tracker starts itself.</summary>
        public static void Initialize() { }

        public static void LogButtonClick(string position, string buttonName)
            => TrackerShortcuts.TrackEvent(new Feature_CLICK_BUTTON { level = unlocked, position = position, button_name = buttonName });

        public static void LogLoadingScreen(Feature_LOADING_SCREEN.ACTION_NAME action, float seconds)
            => TrackerShortcuts.TrackEvent(new Feature_LOADING_SCREEN { action_name = action, duration = seconds.ToString("0.00", CultureInfo.InvariantCulture) });

        /// <summary>The race intro's camera show begins or ends.</summary>
        public static void LogLevelStatus(bool isStart, int level)
            => TrackerShortcuts.TrackEvent(new Feature_LEVEL_STATUS
            {
                level = unlocked,
                action_name = isStart ? Feature_LEVEL_STATUS.ACTION_NAME._cutscrene_start : Feature_LEVEL_STATUS.ACTION_NAME._cutscrene_end,
                item_id = bikeId,
                level_map = Text(level),
            });

        /// <summary>An item bought or won: the direct event "unlock_item".</summary>
        public static void LogShopItem(ShopItemType itemType, int itemId, ItemUnlockType unlockType, int cost)
            => TrackerController.SendDirect("unlock_item",
            [
                new("item_type", itemType.ToString()),
                new("item_id", Text(itemId)),
                new("level", unlocked),
                new("unlock_type", unlockType.ToString()),
                new("cost", Text(cost)),
            ]);

        /// <summary>An owned item put on: the direct event "select_item".</summary>
        public static void LogSelectItem(ShopItemType itemType, int itemId)
            => TrackerController.SendDirect("select_item",
            [
                new("item_type", itemType.ToString()),
                new("item_id", Text(itemId)),
                new("level", unlocked),
            ]);

        public static void LogCash(Feature_CASH.TYPE type, int amount, string position)
            => TrackerShortcuts.TrackEvent(new Feature_CASH { type = type, position = position, level = unlocked, cost = Text(amount) });

        public static void LogCheckpoint(int checkpoint, int level)
            => TrackerShortcuts.TrackEvent(CheckpointRecord(checkpoint, level));

        /// <summary>
        /// The checkpoint events 1 to <paramref name="count"/> of a race on this level, built at its
        /// start so that reaching one in a frame builds nothing; none without a tracker.
        /// </summary>
        public static PreparedEvent?[] PrepareCheckpoints(int count, int level)
        {
            var events = new PreparedEvent?[count];
            var tracker = TrackerController.Instance;
            if (tracker != null)
                for (int i = 0; i < count; i++) events[i] = tracker.Prepare(CheckpointRecord(i + 1, level));
            return events;
        }

        /// <summary>Sends a checkpoint event made by <see cref="PrepareCheckpoints"/>.</summary>
        public static void LogCheckpoint(PreparedEvent? prepared)
        {
            var tracker = TrackerController.Instance;
            if (prepared != null && tracker != null) tracker.LogPrepared(prepared);
        }

        static Feature_LEVEL_STATUS CheckpointRecord(int checkpoint, int level)
            => new()
            {
                upgrade_level = Text(TotalUpgradeLevel(bike)),
                level = unlocked,
                action_name = Feature_LEVEL_STATUS.ACTION_NAME._check_point,
                item_id = bikeId,
                level_map = Text(level),
                check_point_index = Text(checkpoint),
            };

        /// <summary>A race's level status; nothing is sent during a tournament round.</summary>
        public static void LogLevelResult(string modeCampaign, int levelMap, int itemId, int position, float duration, int crashCount,
            Feature_LEVEL_STATUS.ACTION_NAME action, Feature_LEVEL_STATUS.RESULT result, string mode, int speed)
        {
            if ((currentRaceType?.Invoke() ?? GamePlaying.instance.raceType) == RaceType.Tournament) return;
            TrackerShortcuts.TrackEvent(new Feature_LEVEL_STATUS
            {
                position = Text(position),
                upgrade_level = Text(TotalUpgradeLevel(bike)),
                speed = Text(speed),
                result = result,
                level = unlocked,
                action_name = action,
                duration = duration.ToString(CultureInfo.InvariantCulture),
                mode_campaign = modeCampaign,
                item_id = Text(itemId),
                level_map = Text(levelMap),
                crash = Text(crashCount),
                mode = mode,
            });
        }

        public static void LogKnockoutMode(Feature_KNOCKOUT_MODE.ACTION_NAME action, Feature_KNOCKOUT_MODE.RESULT result, int position, int crashCount)
        {
            var (round, level) = currentKnockout?.Invoke() ?? (1, 0);
            TrackerShortcuts.TrackEvent(new Feature_KNOCKOUT_MODE
            {
                action_name = action,
                result = result,
                position = Text(position),
                map = round == 1 ? Feature_KNOCKOUT_MODE.MAP._1 : Feature_KNOCKOUT_MODE.MAP._2,
                tournament = Text(level),
                item_id = bikeId,
                crash = Text(crashCount),
            });
        }

        /// <summary>A bike upgrade: the part ("_speed", "_torque", "_curve", "_brake") and its new level.</summary>
        public static void LogUpgrade(string part, int newLevel)
        {
            var b = bike;
            var max = Feature_UPGRADE_MOTO.UPGRADE_MAX.NONE;
            if (b is not null && PerformanceRating.IsFullyUpgraded(b)) max = Feature_UPGRADE_MOTO.UPGRADE_MAX._max_moto;
            else if (b?.data is { } d && newLevel >= d.upgradeStepCount) max = Feature_UPGRADE_MOTO.UPGRADE_MAX._max_skill;
            TrackerShortcuts.TrackEvent(new Feature_UPGRADE_MOTO
            {
                moto_id = bikeId,
                type_upgrade = part,
                level = unlocked,
                level_upgrade = Text(newLevel),
                upgrade_max = max,
            });
        }

        public static void SetUnlockedLevelProperty(int level)
            => TrackerShortcuts.TrackUserProperties(new UserPropertyRecord { kind = UserPropertyKind.unlock_level, value = Text(level) });

        /// <summary>The sum of the bike's four upgrade levels.</summary>
        public static int TotalUpgradeLevel(PurchaseMotorbike? b)
            => b is null ? 0 : b.upgradeSpeedLevel + b.upgradeTorqueLevel + b.upgradeCurveLevel + b.upgradeBrakeLevel;
    }
}
