namespace Bladebound.Engine;

/// <summary>
/// A scene's root objects in order. Each root knows its slot, so adding and removing one costs the same
/// among five thousand roots as among ten; removals leave holes that are closed once they are half the list.
/// </summary>
internal sealed class RootList
{
    private GameObject?[] _items = new GameObject?[16];
    private int _used, _live;

    public int Count => _live;

    public bool Contains(GameObject go) => (uint)go.RootSlot < (uint)_used && ReferenceEquals(_items[go.RootSlot], go);

    public void Add(GameObject go)
    {
        if (Contains(go)) return;
        if (_used == _items.Length) { Compact(); if (_used == _items.Length) Array.Resize(ref _items, _items.Length * 2); }
        go.RootSlot = _used;
        _items[_used++] = go;
        _live++;
    }

    public void Remove(GameObject go)
    {
        if (!Contains(go)) return;
        _items[go.RootSlot] = null;
        go.RootSlot = -1;
        _live--;
        if (_used > 32 && _live < _used / 2) Compact();
    }

    /// <summary>Position among the live roots (sibling order); walks the list, as reordering is rare.</summary>
    public int IndexOf(GameObject go)
    {
        if (!Contains(go)) return -1;
        int index = 0;
        for (int i = 0; i < go.RootSlot; i++) if (_items[i] is not null) index++;
        return index;
    }

    public void Insert(int index, GameObject go)
    {
        Remove(go);
        Compact();
        index = Math.Clamp(index, 0, _live);
        if (_used == _items.Length) Array.Resize(ref _items, _items.Length * 2);
        Array.Copy(_items, index, _items, index + 1, _used - index);
        _items[index] = go;
        _used++;
        _live++;
        for (int i = index; i < _used; i++) _items[i]!.RootSlot = i;
    }

    public GameObject[] ToArray()
    {
        var result = new GameObject[_live];
        int n = 0;
        for (int i = 0; i < _used; i++) if (_items[i] is { } go) result[n++] = go;
        return result;
    }

    private void Compact()
    {
        if (_live == _used) return;
        int w = 0;
        for (int r = 0; r < _used; r++)
        {
            if (_items[r] is not { } go) continue;
            go.RootSlot = w;
            _items[w++] = go;
        }
        Array.Clear(_items, w, _used - w);
        _used = w;
    }
}

/// <summary>A set of root objects loaded together.</summary>
public sealed class Scene
{
    internal readonly RootList Roots = new();

    internal Scene(string name, int handle) { this.name = name; Handle = handle; }

    public string name { get; }
    public int Handle { get; }
    /// <summary>Loaded and activated: its objects run.</summary>
    public bool isLoaded { get; internal set; }
    internal bool IsActivated { get; set; }
    internal bool IsPersistent { get; init; }
    public int rootCount => Roots.Count;

    public GameObject[] GetRootGameObjects() => Roots.ToArray().Where(r => r.IsAlive).ToArray();

    internal void AddRoot(GameObject go) => Roots.Add(go);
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
