namespace Bladebound.Engine.Services;

/// <summary>Where a stand-in raises a callback: where its real counterpart raises it.</summary>
public enum CallbackThread
{
    /// <summary>Queued to the engine's main thread, so it runs at the start of a later frame.</summary>
    Main,
    /// <summary>On a thread-pool thread; the receiver must post its work to the main thread itself.</summary>
    Worker,
}

/// <summary>Delivers a stand-in's answers after a latency, on the thread its real counterpart would use.</summary>
public sealed class ServiceDispatch
{
    private readonly MainThreadDispatcher _main;

    public ServiceDispatch(EngineContext context) => _main = context.MainThread;

    /// <summary>Runs <paramref name="callback"/> after <paramref name="latencyMs"/> milliseconds of real time.</summary>
    public void Deliver(CallbackThread thread, int latencyMs, Action callback, string what)
    {
        ArgumentNullException.ThrowIfNull(callback);
        if (thread == CallbackThread.Main && latencyMs <= 0)
        {
            _main.Post(callback);
            return;
        }
        _ = Task.Run(async () =>
        {
            if (latencyMs > 0) await Task.Delay(latencyMs).ConfigureAwait(false);
            if (thread == CallbackThread.Main) _main.Post(callback);
            else RunGuarded(callback, what);
        });
    }

    /// <summary>Runs a receiver's code on a worker thread: its faults are logged, not lost with the thread.</summary>
    public static void RunGuarded(Action callback, string what)
    {
        try { callback(); }
        catch (Exception e) { Log.Exception(e, what); }
    }
}
