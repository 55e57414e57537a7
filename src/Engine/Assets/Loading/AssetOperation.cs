namespace Bladebound.Engine;

public enum AsyncOperationStatus { None, Succeeded, Failed }

/// <summary>
/// One load shared by every handle that asked for the same address and type; counts those handles and
/// gives the asset back to its provider when the last one is released.
/// </summary>
internal sealed class AssetOperation
{
    private Action<AssetOperation>? _completed;
    private readonly TaskCompletionSource<object?> _task = new(TaskCreationOptions.RunContinuationsAsynchronously);

    public AssetOperation(AssetLoader loader, string debugName, ResourceLocation? location, Type requestedType)
    {
        Loader = loader;
        DebugName = debugName;
        Location = location!;
        RequestedType = requestedType;
    }

    public AssetLoader Loader { get; }
    public string DebugName { get; }
    public ResourceLocation Location { get; }
    public Type RequestedType { get; }
    public (string, Type)? CacheKey { get; init; }
    public string[] Chain { get; init; } = Array.Empty<string>();
    public int RefCount { get; set; }
    public AsyncOperationStatus Status { get; private set; }
    public object? Result { get; private set; }
    public Exception? Error { get; private set; }
    public bool IsDone => Status != AsyncOperationStatus.None;
    public Task<object?> Task => _task.Task;

    public readonly List<AssetOperation> Dependencies = new();
    public object?[] DependencyResults = Array.Empty<object?>();
    /// <summary>Handles a type loader took for what this asset needs (nested templates, sprites); released with it.</summary>
    public readonly List<AssetHandle> OwnedHandles = new();
    public Func<float>? ProgressCallback;
    public Func<DownloadStatus>? DownloadCallback;
    public Func<bool>? WaitCallback;
    /// <summary>Releasing the last handle before the load is done cancels it at once (an instance nobody will own).</summary>
    public bool CancelOnRelease { get; init; }
    /// <summary>What releasing the last handle does (give back to the provider, destroy an instance...).</summary>
    public Action<AssetOperation>? OnRelease;

    public event Action<AssetOperation> Completed
    {
        add { if (IsDone) value(this); else _completed += value; }
        remove => _completed -= value;
    }

    public float PercentComplete
    {
        get
        {
            if (IsDone) return 1f;
            float own = ProgressCallback is { } p ? Math.Clamp(SafeProgress(p), 0f, 1f) : 0f;
            if (Dependencies.Count == 0) return own;
            float sum = own;
            foreach (var d in Dependencies) sum += d.PercentComplete;
            return sum / (Dependencies.Count + 1);
        }
    }

    private float SafeProgress(Func<float> p)
    {
        try { return p(); }
        catch (Exception e) { Log.Exception(e, $"progress of {DebugName}"); return 0f; }
    }

    public DownloadStatus GetDownloadStatus()
    {
        long total = 0, done = 0;
        bool allDone = true;
        if (DownloadCallback is { } cb)
        {
            var s = cb();
            total += s.TotalBytes; done += s.DownloadedBytes; allDone &= s.IsDone;
        }
        foreach (var d in Dependencies)
        {
            var s = d.GetDownloadStatus();
            total += s.TotalBytes; done += s.DownloadedBytes; allDone &= s.IsDone;
        }
        return new DownloadStatus(total, done, allDone || IsDone);
    }

    /// <summary>What a provider reports; a second report is a provider fault and is logged, not applied.</summary>
    public void ProviderComplete(object? result, bool success, Exception? exception)
    {
        if (IsDone)
        {
            Log.Error($"The provider of {DebugName} completed it twice; the second result is ignored.");
            return;
        }
        if (success && result is not null && !RequestedType.IsInstanceOfType(result))
        {
            success = false;
            exception = new InvalidCastException($"\"{DebugName}\" is a {result.GetType().Name}, not a {RequestedType.Name}.");
        }
        if (success) Succeed(result);
        else Fail(exception ?? new InvalidOperationException($"Loading \"{DebugName}\" failed."));
    }

    public void Succeed(object? result)
    {
        if (IsDone) return;
        Result = result;
        Status = AsyncOperationStatus.Succeeded;
        Finish();
    }

    public void Fail(Exception e)
    {
        if (IsDone) return;
        Error = e;
        Status = AsyncOperationStatus.Failed;
        Log.Error($"Loading \"{DebugName}\" failed: {e.Message}");
        Finish();
    }

    /// <summary>Ends a load nobody wants any more (its last handle was released): no result, no error logged.</summary>
    public void Cancel()
    {
        if (IsDone) return;
        Error = new OperationCanceledException($"\"{DebugName}\" was released before it finished loading.");
        Status = AsyncOperationStatus.Failed;
        Finish();
    }

    private void Finish()
    {
        var handlers = _completed;
        _completed = null;
        if (Status == AsyncOperationStatus.Succeeded) _task.TrySetResult(Result);
        else if (Error is OperationCanceledException) _task.TrySetCanceled();
        else _task.TrySetException(Error!);
        // The task is observed by whoever asks for it; an unobserved failure is already logged above.
        _ = _task.Task.Exception;
        if (handlers is null) return;
        foreach (var h in handlers.GetInvocationList())
        {
            try { ((Action<AssetOperation>)h)(this); }
            catch (Exception e)
            {
                Log.Exception(e, $"completion callback of {DebugName}");
                if (EngineContext.Current.Settings.RethrowCallbackExceptions) throw;
            }
        }
    }

    /// <summary>Blocks until done, running main-thread work meanwhile; false when it timed out.</summary>
    public bool WaitForCompletion(TimeSpan timeout)
    {
        var until = DateTime.UtcNow + timeout;
        while (!IsDone)
        {
            foreach (var d in Dependencies.ToArray()) if (!d.IsDone) d.WaitForCompletion(until - DateTime.UtcNow);
            if (WaitCallback is { } w && w() && IsDone) break;
            Loader.Context.MainThread.Drain();
            if (IsDone) break;
            if (DateTime.UtcNow > until) return false;
            Thread.Sleep(1);
        }
        return true;
    }
}
