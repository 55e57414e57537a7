namespace Bladebound.Engine;

/// <summary>A request's place in the queue; reports the started request when it becomes active.</summary>
public sealed class WebRequestQueueOperation
{
    private readonly WebRequestQueue _queue;

    internal WebRequestQueueOperation(WebRequestQueue queue, WebRequest request)
    {
        _queue = queue;
        Request = request;
    }

    public WebRequest Request { get; }
    public WebRequestAsyncOperation? Result { get; private set; }
    public bool IsDone => Result is not null;
    /// <summary>Runs when the request starts (at once if it already has).</summary>
    public Action<WebRequestAsyncOperation>? OnComplete;

    internal void Start()
    {
        Result = Request.SendWebRequest();
        OnComplete?.Invoke(Result);
    }

    /// <summary>Starts this request now, ahead of the cap: for a caller that waits synchronously.</summary>
    public void StartNow() => _queue.StartNow(this);
}

/// <summary>Keeps at most <see cref="MaxConcurrentRequests"/> web requests in flight; the rest wait their turn.</summary>
public sealed class WebRequestQueue
{
    private readonly Queue<WebRequestQueueOperation> _waiting = new();
    private readonly List<WebRequestAsyncOperation> _active = new();

    public int MaxConcurrentRequests { get; private set; } = 500;
    public int ActiveCount => _active.Count;
    public int WaitingCount => _waiting.Count;

    public void SetMaxConcurrentRequests(int max) => MaxConcurrentRequests = Math.Max(1, max);

    public WebRequestQueueOperation QueueRequest(WebRequest request)
    {
        var op = new WebRequestQueueOperation(this, request);
        if (_active.Count < MaxConcurrentRequests) Begin(op);
        else _waiting.Enqueue(op);
        return op;
    }

    internal void StartNow(WebRequestQueueOperation op)
    {
        if (op.IsDone) return;
        var rest = _waiting.Where(w => w != op).ToList();
        _waiting.Clear();
        foreach (var w in rest) _waiting.Enqueue(w);
        Begin(op);
    }

    private void Begin(WebRequestQueueOperation op)
    {
        op.Start();
        var started = op.Result!;
        _active.Add(started);
        started.completed += Finished;
    }

    private void Finished(AsyncOperation done)
    {
        _active.Remove((WebRequestAsyncOperation)done);
        while (_waiting.Count > 0 && _active.Count < MaxConcurrentRequests)
        {
            var next = _waiting.Dequeue();
            if (!next.Request.IsDisposed) Begin(next);
        }
    }
}
