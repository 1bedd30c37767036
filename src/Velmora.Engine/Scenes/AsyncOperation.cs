namespace Velmora.Engine;

/// <summary>Work that completes over frames; a routine can yield it to wait for it.</summary>
public class AsyncOperation : YieldInstruction
{
    public bool isDone { get; internal set; }

    /// <summary>0 to 1; a scene load holds at 0.9 while activation is not allowed.</summary>
    public float progress { get; internal set; }

    /// <summary>When false, a scene load stops at 0.9 and does not replace the current scene.</summary>
    public bool allowSceneActivation { get; set; } = true;

    public int priority { get; set; }

    public event Action<AsyncOperation>? completed;

    internal void Complete()
    {
        if (isDone) return;
        progress = 1f;
        isDone = true;
        try { completed?.Invoke(this); }
        catch (Exception e) { Debug.LogException(e); }
    }

    internal static AsyncOperation Done()
    {
        var op = new AsyncOperation();
        op.Complete();
        return op;
    }
}
