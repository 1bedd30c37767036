using System.Collections;
using Velmora.Engine;

namespace Velmora.Game;

/// <summary>
/// The queue through which code on other threads has work done on the game thread: actions are
/// queued under a lock from any thread and run in queuing order on the next frame.
/// </summary>
public sealed class RunOnGameThread : SceneSingleton<RunOnGameThread>
{
    // The queue is also its lock. It belongs to the process, like the threads that fill it.
    static readonly List<Action> queue = new();
    static volatile bool queueIsEmpty = true;

    static readonly RunLocal<RunOnGameThread?> s_instance = new();

    /// <summary>The actions taken out of the queue for the current pass.</summary>
    [NonSerialized] readonly List<Action> runningActions = new();

    /// <summary>The queue's object, made on first use on the game thread and kept across scene loads; null while quitting.</summary>
    public static RunOnGameThread? instance => Kept(s_instance);

    /// <summary>Queues an action for the next frame; callable from any thread.</summary>
    public static void Run(Action action)
    {
        if (action is null) return;
        lock (queue)
        {
            queue.Add(action);
            queueIsEmpty = false;
        }
    }

    /// <summary>Queues the start of a routine on the queue's own object.</summary>
    public static void Run(IEnumerator routine)
    {
        if (routine is null) return;
        Run(() =>
        {
            if (instance is { } self) self.StartCoroutine(routine);
        });
    }

    /// <summary>Queues an action that runs after a delay in scaled game time.</summary>
    public static void Run(Action action, float delay)
    {
        if (action is null) return;
        Run(() =>
        {
            if (instance is { } self) self.StartCoroutine(DelayedInvokeRoutine(action, delay));
        });
    }

    static IEnumerator DelayedInvokeRoutine(Action action, float delay)
    {
        yield return Yielder.WaitSeconds(delay);
        action();
    }

    /// <summary>Actions waiting for the next pass (tests and diagnostics).</summary>
    public static int pendingCount
    {
        get
        {
            lock (queue) return queue.Count;
        }
    }

    /// <summary>
    /// Takes every queued action out under the lock, then runs them in order outside it. An action
    /// that throws is logged and the others still run, each exactly once: the queue was emptied
    /// before the first one ran, and the pass's list is emptied even when one fails.
    /// </summary>
    public override void Update()
    {
        if (queueIsEmpty) return;
        lock (queue)
        {
            runningActions.AddRange(queue);
            queue.Clear();
            queueIsEmpty = true;
        }
        try
        {
            int count = runningActions.Count;
            for (int i = 0; i < count; i++)
            {
                try
                {
                    runningActions[i]();
                }
                catch (Exception e)
                {
                    Debug.LogException(e, this);
                }
            }
        }
        finally
        {
            runningActions.Clear();
        }
    }

    /// <summary>Forgets queued actions (a fresh run in tests).</summary>
    internal static void ClearQueue()
    {
        lock (queue)
        {
            queue.Clear();
            queueIsEmpty = true;
        }
    }
}
