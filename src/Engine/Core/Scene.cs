namespace Bladebound.Engine;

/// <summary>A set of root objects loaded together.</summary>
public sealed class Scene
{
    internal readonly List<GameObject> Roots = new();

    internal Scene(string name, int handle) { this.name = name; Handle = handle; }

    public string name { get; }
    public int Handle { get; }
    /// <summary>Loaded and activated: its objects run.</summary>
    public bool isLoaded { get; internal set; }
    internal bool IsActivated { get; set; }
    internal bool IsPersistent { get; init; }
    public int rootCount => Roots.Count;

    public GameObject[] GetRootGameObjects() => Roots.Where(r => r.IsAlive).ToArray();

    internal void AddRoot(GameObject go) { if (!Roots.Contains(go)) Roots.Add(go); }
    internal void RemoveRoot(GameObject go) => Roots.Remove(go);

    public override string ToString() => name;
}

public enum LoadSceneMode { Single, Additive }

/// <summary>Builds a scene's objects (unborn) from data; the asset layer registers one.</summary>
public interface ISceneSource
{
    /// <summary>Creates the scene's root objects with <see cref="GameObject.CreateUnborn"/>; they are born at activation.</summary>
    IReadOnlyList<GameObject> Build(string sceneName);
}

/// <summary>Asynchronous work with progress; routines can wait on it.</summary>
public class AsyncOperation : IYieldInstruction
{
    private Action<AsyncOperation>? _completed;

    public bool isDone { get; private set; }
    public float progress { get; protected internal set; }
    public int priority { get; set; }
    /// <summary>When false, a scene load stops at 0.9 until it is set true.</summary>
    public bool allowSceneActivation { get; set; } = true;

    bool IYieldInstruction.keepWaiting => !isDone;

    /// <summary>Why the operation failed, or null.</summary>
    public Exception? error { get; private set; }

    /// <summary>Ends the operation as failed: waiters resume and read <see cref="error"/>.</summary>
    protected internal void Fail(Exception e)
    {
        error = e;
        Complete();
    }

    /// <summary>Called once when done; a handler added after that runs at once.</summary>
    public event Action<AsyncOperation> completed
    {
        add { if (isDone) value(this); else _completed += value; }
        remove => _completed -= value;
    }

    protected internal void Complete()
    {
        if (isDone) return;
        progress = 1f;
        isDone = true;
        var handlers = _completed;
        _completed = null;
        if (handlers is null) return;
        foreach (var h in handlers.GetInvocationList())
            Lifecycle.Guarded(() => ((Action<AsyncOperation>)h)(this), $"a completion listener of {GetType().Name}");
    }
}
