/*
 * Gives the game one scene object through which to reach a replaceable game-services client,
 * together with the data types the two exchange. Requests check the client's sign-in state first
 * and answer failure themselves when nobody is signed in. Score loads can go straight to
 * LoadScores or through a queue that Update empties one request at a time; either way LoadPage
 * turns service pages into ranked rows and fills in player profiles from a shared cache. Saved
 * games take two steps, opening a handle and then committing or reading with it. Install the
 * client before Initialize, which activates the one present at that moment.
 */
using Velmora.Engine;

namespace Velmora.Game.GooglePlayGames
{
    /// <summary>Where a score page starts.</summary>
    public enum ScoreStart
    {
        TopScores,
        PlayerCentered,
    }

    /// <summary>One score as the service returns it: the value in milliseconds.</summary>
    public sealed record ServiceScore(string userId, int rank, long value, string formattedValue, string metadata);

    /// <summary>A score page: invalid answers carry nothing.</summary>
    public sealed record ScorePage(bool valid, ulong approximateCount, IReadOnlyList<ServiceScore> scores);

    /// <summary>A player's profile as the service returns it.</summary>
    public sealed record ServiceUser(string id, string name, object? image, bool isFriend);

    /// <summary>
    /// The game-services client: sign-in, achievements, scores and saved games. Answers arrive on
    /// the game thread.
    /// </summary>
    public interface IGameServicesClient
    {
        void Activate();
        bool isAuthenticated { get; }
        string userId { get; }
        string userName { get; }
        object? userImage { get; }
        void Authenticate(Action<bool> onDone);
        void SignOut();
        void ReportProgress(string achievementId, double progress, Action<bool> onDone);
        void ReportScore(long score, string leaderboardId, string? metadata, Action<bool> onDone);
        /// <summary>
        /// The answer may come before this call returns, as it does in NoGameServices, so a caller
        /// must set its own state first. LoadPage accepts a null page and treats it like an invalid
        /// one.
        /// </summary>
        void LoadScores(string leaderboardId, ScoreStart start, int rowCount, Action<ScorePage> onDone);
        /// <summary>
        /// Users may be missing from the answer: LoadPage fills the rows of those that came back
        /// and leaves the others without a profile.
        /// </summary>
        void LoadUsers(IReadOnlyList<string> userIds, Action<IReadOnlyList<ServiceUser>> onDone);
        void ShowAchievementsUI();
        void ShowLeaderboardUI();

        /// <summary>Opens a saved game from the network, conflicts resolved to the longest playtime; answers the handle or null.</summary>
        void OpenSavedGame(string fileName, Action<object?> onOpened);
        /// <summary>
        /// The handle must come from OpenSavedGame. The played time matters beyond display, since
        /// opening settles conflicts by the longest playtime.
        /// </summary>
        void CommitSavedGame(object handle, TimeSpan playedTime, string description, byte[] data, Action<bool> onDone);
        void ReadSavedGame(object handle, Action<bool, byte[]?> onDone);
    }

    /// <summary>The desktop has no game service: nobody is ever signed in.</summary>
    public sealed class NoGameServices : IGameServicesClient
    {
        public void Activate() { }
        public bool isAuthenticated => false;
        public string userId => "";
        public string userName => "";
        public object? userImage => null;
        /// <summary>
        /// Requests here call back with failure or an empty result before they return, so a caller
        /// waiting for its callback is not left hanging.
        /// </summary>
        public void Authenticate(Action<bool> onDone) => onDone(false);
        public void SignOut() { }
        public void ReportProgress(string achievementId, double progress, Action<bool> onDone) => onDone(false);
        public void ReportScore(long score, string leaderboardId, string? metadata, Action<bool> onDone) => onDone(false);
        public void LoadScores(string leaderboardId, ScoreStart start, int rowCount, Action<ScorePage> onDone) => onDone(new ScorePage(false, 0, []));
        public void LoadUsers(IReadOnlyList<string> userIds, Action<IReadOnlyList<ServiceUser>> onDone) => onDone([]);
        public void ShowAchievementsUI() { }
        public void ShowLeaderboardUI() { }
        public void OpenSavedGame(string fileName, Action<object?> onOpened) => onOpened(null);
        public void CommitSavedGame(object handle, TimeSpan playedTime, string description, byte[] data, Action<bool> onDone) => onDone(false);
        public void ReadSavedGame(object handle, Action<bool, byte[]?> onDone) => onDone(false, null);
    }

    /// <summary>
    /// The wrapper of the game-services client: sign-in, achievements, score reports and pages
    /// (queued, one at a time), and saved games. Nothing in the game calls it yet; the platform
    /// facade is where it would be bound.
    /// </summary>
    public sealed class GooglePlayGamesHelper : SceneSingleton<GooglePlayGamesHelper>
    {
        public const string GUEST_ID = "";
        public const string GUEST_USER_NAME = "Guest";

        /// <summary>
        /// Holds the arguments of one LoadScoresRequest from the moment it is queued until Update
        /// passes them to LoadScores.
        /// </summary>
        sealed class LoadScoresRequestData(string leaderboardId, int topRows, int centeredRows, Action<bool, ulong, SortedDictionary<int, LeaderboardScore>?> callback)
        {
            public readonly string leaderboardId = leaderboardId;
            public readonly int topRows = topRows, centeredRows = centeredRows;
            public readonly Action<bool, ulong, SortedDictionary<int, LeaderboardScore>?> callback = callback;
        }

        static readonly RunLocal<GooglePlayGamesHelper?> s_instance = new();
        /// <summary>
        /// Starts as the client without a service, and assigning null puts such a client back, so
        /// the code below uses it without null checks.
        /// </summary>
        static readonly RunLocal<IGameServicesClient> s_client = new(() => new NoGameServices());

        /// <summary>The client; the desktop's never signs in.</summary>
        public static IGameServicesClient client { get => s_client.Value; set => s_client.Value = value ?? new NoGameServices(); }

        public static GooglePlayGamesHelper? instance
        {
            get
            {
                // Created on first use and then kept in s_instance. If creation gives nothing, the
                // getter answers null and the next read tries again.
                var i = s_instance.Value;
                if (i == null)
                {
                    Debug.Log("instance ggpl");
                    i = NewInstance(true);
                    s_instance.Value = i;
                }
                return i == null ? null : i;
            }
        }

        [NonSerialized] bool _initialize;
        /// <summary>
        /// Profiles by user id, gathered by LoadPage so that a player met before needs no second
        /// lookup. Entries stay as long as the helper does; one is replaced only when a lookup
        /// returns that id again.
        /// </summary>
        [NonSerialized] readonly Dictionary<string, ServiceUser> _userProfiles = new(StringComparer.Ordinal);
        /// <summary>
        /// Works first in, first out despite its name: requests are added at the end and Update
        /// takes index 0.
        /// </summary>
        [NonSerialized] readonly List<LoadScoresRequestData> _loadScoresRequestStack = new();
        /// <summary>
        /// True from the moment Update starts a queued load until its answer arrives. Direct calls
        /// to LoadScores do not touch it.
        /// </summary>
        [NonSerialized] bool _loadScoresRequestProcess;

        public void Initialize()
        {
            if (_initialize) return;
            _initialize = true;
            Debug.Log("Init GGPLSV");
            client.Activate();
        }

        public bool isAuthenticated => client.isAuthenticated;
        /// <summary>
        /// Read live from the client, so the identity switches to the guest values as soon as the
        /// client reports nobody signed in.
        /// </summary>
        public string ID => isAuthenticated ? client.userId : GUEST_ID;
        public string userName => isAuthenticated ? client.userName : GUEST_USER_NAME;
        public object? userImage => isAuthenticated ? client.userImage : null;
        public bool isLoadScoresRequestProcess => _loadScoresRequestProcess;
        public int loadScoresRequestCount => _loadScoresRequestStack.Count;

        public void Login(Action<bool>? onDone)
        {
            if (isAuthenticated)
            {
                onDone?.Invoke(true);
                return;
            }
            // Wrapped in a lambda because onDone may be null here while the client expects a
            // callback.
            client.Authenticate(ok => onDone?.Invoke(ok));
        }

        public void Logout()
        {
            if (isAuthenticated) client.SignOut();
        }

        public void SetAchievement(string id, bool unlocked, Action<bool>? onDone)
        {
            if (!isAuthenticated)
            {
                onDone?.Invoke(false);
                return;
            }
            client.ReportProgress(id, unlocked ? 100d : 0d, ok => onDone?.Invoke(ok));
        }

        public void ShowAchievementsUI()
        {
            if (isAuthenticated) client.ShowAchievementsUI();
        }

        public void ShowLeaderboardUI()
        {
            if (isAuthenticated) client.ShowLeaderboardUI();
        }

        /// <summary>
        /// A time in seconds as whole milliseconds, truncated. The float is read at its shown
        /// precision first, so 1.001 s is 1001 and not 1000.
        /// </summary>
        public static long ToServiceScore(float seconds)
        {
            // Converting NaN, an infinity or a huge float to decimal would throw, so these give 0.
            // The limit is 9e12 seconds, which is 9e15 milliseconds and well inside the range of
            // long.
            if (!float.IsFinite(seconds) || Math.Abs(seconds) > 9e15f / 1000f) return 0;
            // 2.3f is really about 2.29999995, and truncating its milliseconds directly would give
            // 2299; the decimal conversion rounds to about seven significant digits, so the result
            // is 2300. Negative times truncate toward zero.
            return (long)decimal.Truncate((decimal)seconds * 1000m);
        }

        public void ReportScore(float seconds, string leaderboardId, Action<bool>? onDone) => ReportScore(seconds, leaderboardId, null, onDone);

        public void ReportScore(float seconds, string leaderboardId, string? metadata, Action<bool>? onDone)
        {
            if (!isAuthenticated)
            {
                onDone?.Invoke(false);
                return;
            }
            client.ReportScore(ToServiceScore(seconds), leaderboardId, metadata, ok => onDone?.Invoke(ok));
        }

        /// <summary>Queues a score load; not signed in answers failure at once.</summary>
        public void LoadScoresRequest(string leaderboardId, int topRows, int centeredRows, Action<bool, ulong, SortedDictionary<int, LeaderboardScore>?> callback)
        {
            if (!isAuthenticated)
            {
                callback(false, 0, null);
                return;
            }
            _loadScoresRequestStack.Add(new LoadScoresRequestData(leaderboardId, topRows, centeredRows, callback));
        }

        /// <summary>
        /// Drops only the requests still waiting, without calling their callbacks. A load already
        /// started runs on and still answers.
        /// </summary>
        public void CancelLoadScoresRequest() => _loadScoresRequestStack.Clear();

        // One queued load at a time.
        public override void Update()
        {
            if (_loadScoresRequestProcess || _loadScoresRequestStack.Count == 0) return;
            var request = _loadScoresRequestStack[0];
            _loadScoresRequestStack.RemoveAt(0);
            // Set before the load starts, because LoadScores can answer before it returns; set
            // afterwards, the flag would stay true and block the queue.
            _loadScoresRequestProcess = true;
            LoadScores(request.leaderboardId, request.topRows, request.centeredRows, (ok, count, rows) =>
            {
                // Cleared before the callback, so an exception thrown there cannot stall the
                // queue, and a request added there can start on a later Update.
                _loadScoresRequestProcess = false;
                request.callback(ok, count, rows);
            });
        }

        /// <summary>
        /// The top rows and the rows around the player, merged by rank; with one of the counts
        /// below 1 only the other page is loaded.
        /// </summary>
        public void LoadScores(string leaderboardId, int topRows, int centeredRows, Action<bool, ulong, SortedDictionary<int, LeaderboardScore>?> callback)
        {
            // Checked again although LoadScoresRequest did so, because the player may sign out
            // while the request waits. Here the rows are null; a failed page further down still
            // hands over the rows collected so far, so callers should test the flag first.
            if (!isAuthenticated)
            {
                callback(false, 0, null);
                return;
            }
            var rows = new SortedDictionary<int, LeaderboardScore>();
            if (topRows >= 1 && centeredRows >= 1)
            {
                // Both pages write into the same rows, and the callback waits for the second
                // answer, whichever page that is. Success needs both, and the count passed on is
                // the later page's: if the top page answers well and the centred one then fails,
                // the callback gets false, 0 and the top rows.
                int answered = 0;
                bool allOk = true;
                void Part(bool ok, ulong count)
                {
                    allOk &= ok;
                    if (++answered == 2) callback(allOk, count, rows);
                }
                LoadPage(leaderboardId, ScoreStart.TopScores, topRows, rows, Part);
                LoadPage(leaderboardId, ScoreStart.PlayerCentered, centeredRows, rows, Part);
            }
            else if (topRows < 1)
            {
                // Two counts below 1 also end up here, with the centred count passed on unchanged.
                LoadPage(leaderboardId, ScoreStart.PlayerCentered, centeredRows, rows, (ok, count) => callback(ok, count, rows));
            }
            else
            {
                LoadPage(leaderboardId, ScoreStart.TopScores, topRows, rows, (ok, count) => callback(ok, count, rows));
            }
        }

        void LoadPage(string leaderboardId, ScoreStart start, int rowCount, SortedDictionary<int, LeaderboardScore> rows, Action<bool, ulong> done)
        {
            bool handled = false;
            client.LoadScores(leaderboardId, start, rowCount, page =>
            {
                // A service that answers twice is heard once.
                if (handled) return;
                // A repeated answer would otherwise run done again, and Part in LoadScores would
                // take it for the other page's answer.
                handled = true;
                if (page is null || !page.valid)
                {
                    done(false, 0);
                    return;
                }
                var unknown = new List<string>();
                foreach (var s in page.scores)
                {
                    // A rank is held once, and the page that answers first supplies it. Top ranks
                    // 1 to 10 and centred ranks 8 to 12 merge into 12 rows.
                    if (rows.ContainsKey(s.rank)) continue;
                    // Milliseconds go back to seconds, the reverse of ToServiceScore: 61234
                    // becomes 61.234.
                    var entry = new LeaderboardScore
                    {
                        userId = s.userId,
                        rank = s.rank,
                        score = s.value / 1000f,
                        formattedScore = s.formattedValue,
                        metadata = s.metadata,
                    };
                    if (_userProfiles.TryGetValue(s.userId, out var user)) FillUser(entry, user);
                    else unknown.Add(s.userId);
                    // Stored even when the profile is still unknown; the user lookup below
                    // completes this same entry later.
                    rows[s.rank] = entry;
                }
                if (unknown.Count == 0)
                {
                    done(true, page.approximateCount);
                    return;
                }
                client.LoadUsers(unknown, users =>
                {
                    foreach (var user in users)
                    {
                        // Searches the shared rows by user id, since users may come back in
                        // another order than asked and the other page may hold the same player.
                        foreach (var entry in rows.Values)
                            if (entry.userId == user.id) FillUser(entry, user);
                        _userProfiles[user.id] = user;
                    }
                    // The scores were valid, so the page succeeds even if some profiles did not
                    // arrive.
                    done(true, page.approximateCount);
                });
            });
        }

        static void FillUser(LeaderboardScore entry, ServiceUser user)
        {
            entry.userName = user.name;
            entry.userImage = user.image;
            entry.isFriend = user.isFriend;
        }

        public void SaveCloud(string fileName, byte[] data, Action<bool>? onDone)
        {
            if (!isAuthenticated)
            {
                onDone?.Invoke(false);
                return;
            }
            client.OpenSavedGame(fileName, handle =>
            {
                // No handle means the game could not be opened, so nothing is written and the
                // caller hears false.
                if (handle is null)
                {
                    onDone?.Invoke(false);
                    return;
                }
                var now = DateTime.Now;
                // The invariant culture keeps the date format of the description the same whatever
                // the device's language.
                client.CommitSavedGame(handle, now.TimeOfDay, "Saved game at " + now.ToString(System.Globalization.CultureInfo.InvariantCulture), data,
                    ok => onDone?.Invoke(ok));
            });
        }

        public void LoadCloud(string fileName, Action<bool, byte[]?>? onDone)
        {
            if (!isAuthenticated)
            {
                onDone?.Invoke(false, null);
                return;
            }
            client.OpenSavedGame(fileName, handle =>
            {
                if (handle is null)
                {
                    onDone?.Invoke(false, null);
                    return;
                }
                // The client's flag and bytes are passed on unchanged, so the bytes can be null
                // and the flag should be tested first.
                client.ReadSavedGame(handle, (ok, bytes) => onDone?.Invoke(ok, bytes));
            });
        }
    }
}
