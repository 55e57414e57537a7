namespace Bladebound.Engine.Services;

/// <summary>
/// An asynchronous store operation that a routine waits on (<c>yield return op</c>). It finishes on a
/// service thread; the routine reads <see cref="Error"/> and <see cref="GetResult"/> on the main thread
/// once <see cref="IsDone"/> is set.
/// </summary>
public sealed class ServiceOperation<TResult, TError> : CustomYieldInstruction where TError : struct, Enum
{
    private readonly object _gate = new();
    private volatile bool _done;
    private TResult? _result;
    private TError _error;

    public bool IsDone => _done;
    public override bool keepWaiting => !_done;

    /// <summary>The failure, or the error type's default value (its "no error") on success.</summary>
    public TError Error { get { lock (_gate) return _error; } }

    public bool Succeeded => IsDone && EqualityComparer<TError>.Default.Equals(Error, default);

    /// <summary>The result of a successful operation.</summary>
    public TResult GetResult()
    {
        lock (_gate)
        {
            if (!_done) throw new InvalidOperationException("The operation has not finished.");
            if (!EqualityComparer<TError>.Default.Equals(_error, default))
                throw new InvalidOperationException($"The operation failed with {_error}; it has no result.");
            return _result!;
        }
    }

    internal void Complete(TResult result) { lock (_gate) { _result = result; _done = true; } }

    internal void Fail(TError error) { lock (_gate) { _error = error; _done = true; } }
}
