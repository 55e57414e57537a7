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
        ServiceThread.Schedule(latencyMs, thread == CallbackThread.Main ? () => _main.Post(callback) : () => RunGuarded(callback, what));
    }

    /// <summary>Runs a receiver's code on a worker thread: its faults are logged, not lost with the thread.</summary>
    public static void RunGuarded(Action callback, string what)
    {
        try { callback(); }
        catch (Exception e) { Log.Exception(e, what); }
    }
}

/// <summary>
/// The services' own worker thread, as an SDK has: work runs in the order of its due time and, for equal
/// times, in the order it was scheduled, so two callbacks sent in order never arrive swapped.
/// </summary>
internal static class ServiceThread
{
    private static readonly PriorityQueue<Action, (long due, long seq)> Queue = new();
    private static readonly object Gate = new();
    private static readonly System.Diagnostics.Stopwatch Clock = System.Diagnostics.Stopwatch.StartNew();
    private static long _seq;
    private static Thread? _thread;

    public static void Schedule(int latencyMs, Action work)
    {
        lock (Gate)
        {
            long due = Clock.ElapsedMilliseconds + Math.Max(0, latencyMs);
            Queue.Enqueue(work, (due, _seq++));
            if (_thread is null)
            {
                _thread = new Thread(Run) { IsBackground = true, Name = "services" };
                _thread.Start();
            }
            Monitor.Pulse(Gate);
        }
    }

    private static void Run()
    {
        while (true)
        {
            Action work;
            lock (Gate)
            {
                while (true)
                {
                    if (Queue.TryPeek(out _, out var key))
                    {
                        long wait = key.due - Clock.ElapsedMilliseconds;
                        if (wait <= 0) { work = Queue.Dequeue(); break; }
                        Monitor.Wait(Gate, (int)Math.Min(wait, int.MaxValue));
                    }
                    else Monitor.Wait(Gate);
                }
            }
            ServiceDispatch.RunGuarded(work, "service work");
        }
    }
}
