using System.Collections.Concurrent;

namespace Bladebound.Engine;

/// <summary>
/// Work posted from any thread runs on the main thread at the start of the next frame, after input and
/// before any Update. Service callbacks arrive on worker threads and continue here.
/// </summary>
public sealed class MainThreadDispatcher
{
    private readonly ConcurrentQueue<Action> _queue = new();
    private readonly int _mainThreadId = Environment.CurrentManagedThreadId;

    public bool IsMainThread => Environment.CurrentManagedThreadId == _mainThreadId;

    public void Post(Action work) => _queue.Enqueue(work ?? throw new ArgumentNullException(nameof(work)));

    internal void Drain()
    {
        // Only what was queued when the drain began; work posted by this work waits a frame.
        int n = _queue.Count;
        for (int i = 0; i < n && _queue.TryDequeue(out var work); i++)
        {
            try { work(); }
            catch (Exception e)
            {
                Log.Exception(e, "main-thread work");
                if (EngineContext.Current.Settings.RethrowCallbackExceptions) throw;
            }
        }
    }
}
