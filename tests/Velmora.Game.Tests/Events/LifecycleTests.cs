/*
 * Checks how work and notifications from outside the frame loop reach the game: actions queued
 * from other threads, the platform's pause and quit notices, and a quit the game asks for itself.
 * Each test builds its own ProfileWorld and advances it by hand, so queued work runs only inside a
 * Step or one of the Run calls, and a check placed before it sees the untouched queue. The pause
 * and quit tests compare w.MainWrites before and after a notice to prove how many saves it caused.
 */
using System.Collections;
using Velmora.Engine;
using Velmora.Game.Tests.Profile;

namespace Velmora.Game.Tests.Events;

public class LifecycleTests
{
    const string Lobby = "Test Lobby";
    // Named like a race scene, but no real track: the scene registry is shared by every test.
    const string Race = "InGame - Test Circuit (Normal)";

    /// <summary>
    /// Must run before LoadScene is given either name. Both builders return one bare object, so the
    /// pause tests get nothing from the scene but its name and that object.
    /// </summary>
    static void RegisterScenes()
    {
        SceneRegistry.Register(Lobby, static _ => new GameObject("lobby"));
        SceneRegistry.Register(Race, static _ => new GameObject("race"));
    }

    [Fact]
    public void Actions_queued_from_a_worker_thread_all_run_on_the_next_frame_in_queuing_order_on_the_game_thread()
    {
        using var w = new ProfileWorld();
        // The queue's instance is reached here on the test's own thread, before a worker starts,
        // so the worker does nothing but queue.
        RunOnGameThread.instance!.Alive();
        int gameThread = Environment.CurrentManagedThreadId;
        var ran = new List<(int value, int thread)>();

        var worker = new Thread(() =>
        {
            for (int i = 0; i < 10; i++)
            {
                // A copy for each pass: the lambdas run after the loop has ended, and if they
                // shared i they would all record 10 instead of 0 to 9.
                int v = i;
                RunOnGameThread.Run(() => ran.Add((v, Environment.CurrentManagedThreadId)));
            }
        });
        worker.Start();
        // Waiting for the worker makes the next two checks certain: all ten actions are queued and
        // no frame has run yet.
        worker.Join();
        Assert.Empty(ran);
        Assert.Equal(10, RunOnGameThread.pendingCount);

        w.Host.Step();

        Assert.Equal(Enumerable.Range(0, 10), ran.Select(r => r.value));
        Assert.All(ran, r => Assert.Equal(gameThread, r.thread));
        Assert.Equal(0, RunOnGameThread.pendingCount);
    }

    [Fact]
    public void Many_threads_queue_at_once_and_nothing_is_lost()
    {
        using var w = new ProfileWorld();
        RunOnGameThread.instance!.Alive();
        int count = 0;
        var threads = Enumerable.Range(0, 8).Select(_ => new Thread(() =>
        {
            // The increment is not atomic. The total comes out exact only if the actions run one
            // after another on the stepping thread, so a lost action and an action run on a worker
            // can both show as a wrong count.
            for (int i = 0; i < 500; i++) RunOnGameThread.Run(() => count++);
        })).ToList();
        threads.ForEach(t => t.Start());
        // Frames keep running while the workers queue.
        while (threads.Any(t => t.IsAlive)) w.Host.Step();
        threads.ForEach(t => t.Join());
        // A worker may queue its last actions after the loop's final frame has emptied the queue,
        // so one more frame collects them.
        w.Host.Step();

        Assert.Equal(8 * 500, count);
    }

    [Fact]
    public void An_action_that_queues_another_sees_it_run_one_frame_later()
    {
        using var w = new ProfileWorld();
        RunOnGameThread.instance!.Alive();
        var log = new List<string>();
        RunOnGameThread.Run(() =>
        {
            log.Add("first:" + Time.frameCount);
            RunOnGameThread.Run(() => log.Add("second:" + Time.frameCount));
        });

        w.Host.Step();
        Assert.Single(log);
        w.Host.Step();

        Assert.Equal(2, log.Count);
        // The frame number is read back from the text: if the first action logged "first:7", the
        // second has to log "second:8". Running it within the same frame would already fail the
        // single-entry check above.
        int first = int.Parse(log[0].Split(':')[1]);
        Assert.Equal("second:" + (first + 1), log[1]);
    }

    [Fact]
    public void An_action_that_throws_is_logged_and_neither_repeats_nor_stops_the_others()
    {
        using var w = new ProfileWorld();
        RunOnGameThread.instance!.Alive();
        var ran = new List<string>();
        RunOnGameThread.Run(() => ran.Add("a"));
        RunOnGameThread.Run(() => throw new InvalidOperationException("broken callback"));
        RunOnGameThread.Run(() => ran.Add("c"));

        w.Host.Step();
        // Queued after the failure, to show that the queue still takes work. The extra frame that
        // follows gives the broken action a chance to repeat, which would log a second error.
        RunOnGameThread.Run(() => ran.Add("d"));
        w.Host.Step();
        w.Host.Step();

        Assert.Equal(["a", "c", "d"], ran);
        Assert.Single(w.Host.Log, e => e.Level == LogLevel.Error && e.Message.Contains("broken callback", StringComparison.Ordinal));
    }

    [Fact]
    public void Routines_and_delayed_actions_start_from_the_queue_on_its_own_object()
    {
        using var w = new ProfileWorld();
        RunOnGameThread.instance!.Alive();
        var log = new List<string>();
        IEnumerator Routine()
        {
            log.Add("routine");
            yield return null;
            log.Add("routine again");
        }

        RunOnGameThread.Run(Routine());
        RunOnGameThread.Run(() => log.Add("delayed"), 0.5f);
        // The routine runs up to its yield and resumes in a later frame, so both entries need more
        // than one frame, while three frames are still short of the 0.5 second delay.
        w.Host.RunFrames(3);
        Assert.Equal(["routine", "routine again"], log);

        Assert.True(w.Host.RunUntil(() => log.Contains("delayed"), 2f));
        // Realtime is the host's whole clock, so the three frames already run count towards the
        // range. The lower bound catches an early start, the upper one a late start.
        Assert.InRange(w.Host.Realtime, 0.5, 0.7);
    }

    [Fact]
    public void Pausing_in_the_lobby_mutes_and_saves_once_and_resuming_restores_the_sound_without_saving()
    {
        RegisterScenes();
        using var w = new ProfileWorld();
        w.Host.LoadScene(Lobby);
        GameSetting.instance.LoadSettings();
        w.Data.Load();
        var realtime = GameRealtimeManager.instance!;
        var audio = AudioController.instance;

        w.Host.Runtime.RaisePause(true);
        Assert.Equal(0f, audio.allVolume);
        // One write together with both keys below shows that settings and profile went out in the
        // same save, not in one each.
        Assert.Equal(1, w.MainWrites);
        Assert.Contains("[GameSetting] graphics", PlayerPrefsFile.entries.Keys);
        Assert.Contains("[GameData] campaignDatas", PlayerPrefsFile.entries.Keys);

        w.Host.Runtime.RaisePause(true); // the same state again: nothing
        Assert.Equal(1, w.MainWrites);

        w.Host.Runtime.RaisePause(false);
        Assert.Equal(1f, audio.allVolume);
        Assert.Equal(1, w.MainWrites);
        Assert.False(realtime.applicationPause);
        Assert.Equal(SleepTimeout.NeverSleep, Screen.sleepTimeout);
    }

    [Fact]
    public void Pausing_in_a_race_saves_but_leaves_the_sound_and_resuming_there_does_nothing()
    {
        RegisterScenes();
        using var w = new ProfileWorld();
        w.Host.LoadScene(Race);
        w.Data.Load();
        GameRealtimeManager.instance!.Alive();
        var audio = AudioController.instance;
        // 0.6 is neither the muted 0 nor the restored 1 of the lobby test, so muting on pause and
        // resetting on resume would both be noticed.
        audio.allVolume = 0.6f;

        w.Host.Runtime.RaisePause(true);
        Assert.Equal(0.6f, audio.allVolume);
        Assert.Equal(1, w.MainWrites);

        w.Host.Runtime.RaisePause(false);
        Assert.Equal(0.6f, audio.allVolume);
        Assert.Equal(1, w.MainWrites);
    }

    [Fact]
    public void The_quit_notification_saves_settings_and_profile_in_one_write()
    {
        using var w = new ProfileWorld();
        GameSetting.instance.LoadSettings();
        w.Data.Load();
        GameRealtimeManager.instance!.Alive();
        // The setter itself saves, which brings the count to 1. The quit must then add exactly
        // one, giving 2, although it saves both settings and profile.
        w.Data.coin.value = 4321; // saved at once: one write
        Assert.Equal(1, w.MainWrites);

        w.Host.Runtime.RaiseQuit();

        Assert.Equal(2, w.MainWrites);
        Assert.True(ApplicationState.isQuitting);
        Assert.True(GameRealtimeManager.applicationIsQuitting);
        Assert.Null(EventDispatcher.Instance);
    }

    [Fact]
    public void ApplicationQuit_shows_the_waiting_screen_and_quits_once_a_frame_later()
    {
        using var w = new ProfileWorld();
        int waits = 0;
        // A static hook that outlives this world, so the finally block clears it. Left set, it
        // would go on counting for later tests.
        GameRealtimeManager.showWaiting = () => waits++;
        try
        {
            var realtime = GameRealtimeManager.instance!;
            realtime.ApplicationQuit();
            // The second request comes before any frame has run. It must not show the waiting
            // screen again, so waits stays at 1, and the quit itself is still to come.
            realtime.ApplicationQuit();
            Assert.Equal(1, waits);
            Assert.False(w.Host.Runtime.QuitRequested);

            w.Host.Step();
            w.Host.Step();

            Assert.True(w.Host.Runtime.QuitRequested);
            Assert.Equal(1, waits);
            Assert.True(realtime.currentThreadIsGameThread);
            // Starts as true, the wrong answer, so the check passes only if the worker really ran
            // and read false.
            bool fromWorker = true;
            var t = new Thread(() => fromWorker = realtime.currentThreadIsGameThread);
            t.Start();
            t.Join();
            Assert.False(fromWorker);
        }
        finally
        {
            GameRealtimeManager.showWaiting = null;
        }
    }
}
