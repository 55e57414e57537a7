namespace Bladebound.Engine;

/// <summary>
/// A caller's claim on a load: status, result, error, progress and completion; a routine can
/// <c>yield return</c> it. Each handle is released once; the asset goes when the last handle on it does.
/// </summary>
public class AssetHandle : IYieldInstruction
{
    private protected readonly AssetOperation _op;

    internal AssetHandle(AssetOperation op) => _op = op;

    internal AssetOperation Operation => _op;
    public bool IsReleased { get; internal set; }
    /// <summary>Released because the instance it made was destroyed; the owner's own release later is no fault.</summary>
    internal bool ReleasedWithInstance { get; set; }
    public bool IsValid() => !IsReleased;

    public AsyncOperationStatus Status => _op.Status;
    public bool IsDone => _op.IsDone;
    public object? Result => _op.Result;
    public Exception? OperationException => _op.Error;
    public float PercentComplete => _op.PercentComplete;
    public DownloadStatus GetDownloadStatus() => _op.GetDownloadStatus();
    public string DebugName => _op.DebugName;
    /// <summary>Handles now held on the same load.</summary>
    public int ReferenceCount => _op.RefCount;
    public Task<object?> Task => _op.Task;

    bool IYieldInstruction.keepWaiting => !_op.IsDone;

    /// <summary>Called once when done (at once when already done).</summary>
    public event Action<AssetHandle> CompletedUntyped
    {
        add => _op.Completed += _ => value(this);
        remove { }
    }

    /// <summary>Waits on this thread (the game never does; tools and tests may). False when it timed out.</summary>
    public bool WaitForCompletion(float timeoutSeconds = 30f) => _op.WaitForCompletion(TimeSpan.FromSeconds(timeoutSeconds));

    public override string ToString() => $"{DebugName}: {Status}";
}

public sealed class AssetHandle<T> : AssetHandle
{
    internal AssetHandle(AssetOperation op) : base(op) { }

    public new T? Result => _op.Result is T t ? t : default;

    public new Task<T?> Task => _op.Task.ContinueWith(t => t.Result is T v ? v : default, TaskScheduler.Default);

    public event Action<AssetHandle<T>> Completed
    {
        add => _op.Completed += _ => value(this);
        remove { }
    }
}
