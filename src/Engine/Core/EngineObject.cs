namespace Bladebound.Engine;

/// <summary>
/// Base of everything the engine owns (objects and components). A destroyed object compares equal to null
/// with <c>==</c>, so the familiar <c>if (obj == null)</c> test tells a dead object from a live one; two
/// distinct objects never compare equal, dead or alive, so lists, sets and dictionaries holding objects
/// that may already be gone still find each one by its own identity.
/// </summary>
public abstract class EngineObject
{
    private string _name = "";
    private bool _destroyed;

    protected EngineObject()
    {
        InstanceId = EngineContext.Current.NextInstanceId();
    }

    /// <summary>Stable for the object's whole life; unique within a run.</summary>
    public int InstanceId { get; }

    public int GetInstanceID() => InstanceId;

    public virtual string name
    {
        get { ThrowIfDead(); return _name; }
        set { ThrowIfDead(); _name = value ?? ""; }
    }

    /// <summary>False once the object has been destroyed (the end of the frame after Destroy).</summary>
    public bool IsAlive => !_destroyed;

    internal bool PendingDestroy { get; set; }

    internal void MarkDestroyed() => _destroyed = true;

    internal string RawName => _name;

    protected internal void ThrowIfDead()
    {
        if (_destroyed) throw new DeadObjectException($"{DescribeForErrors()} has been destroyed but is still being used.");
    }

    /// <summary>How an error names this object: its kind and where it sat in the hierarchy.</summary>
    internal virtual string DescribeForErrors() => $"The {GetType().Name} '{_name}'";

    /// <summary>Null, or dead, on one side: true only when the other side is null or dead too. Otherwise identity.</summary>
    public static bool operator ==(EngineObject? a, EngineObject? b)
    {
        if (a is null) return b is null || b._destroyed;
        if (b is null) return a._destroyed;
        return ReferenceEquals(a, b);
    }

    public static bool operator !=(EngineObject? a, EngineObject? b) => !(a == b);

    /// <summary>True when the reference is set and the object is still alive.</summary>
    public static implicit operator bool(EngineObject? o) => o is not null && !o._destroyed;

    /// <summary>Identity, dead or alive: what collections use to find, remove and hash objects.</summary>
    public override bool Equals(object? obj) => ReferenceEquals(this, obj);

    public override int GetHashCode() => InstanceId;

    public override string ToString() => $"{_name} ({GetType().Name})";

    // ---- creation and destruction -------------------------------------------------------------

    /// <summary>Destroys an object or component at the end of this frame, or after a delay in game seconds.</summary>
    /// <remarks>
    /// Destroying what is already gone does nothing: spawners and summoners keep lists of portals and minions
    /// that may have died on their own.
    /// </remarks>
    public static void Destroy(EngineObject? obj, float delay = 0f)
    {
        if (obj is null || obj._destroyed) return;
        // Refused here, where the caller can see it, rather than at the end of the frame.
        if (obj is Transform t) Lifecycle.DestroyNow(t);
        EngineContext.Current.Loop.ScheduleDestroy(obj, delay);
    }

    /// <summary>Destroys at once. For tools and tests; game code uses <see cref="Destroy"/>.</summary>
    public static void DestroyImmediate(EngineObject? obj)
    {
        if (obj is null || obj._destroyed) return;
        Lifecycle.DestroyNow(obj);
    }

    /// <summary>Keeps a root object (and its children) alive across Single scene loads.</summary>
    public static void DontDestroyOnLoad(EngineObject target)
    {
        target.ThrowIfDead();
        var go = target as GameObject ?? (target as Component)?.gameObject
                 ?? throw new ArgumentException("DontDestroyOnLoad needs an object or a component.");
        var root = go.transform.root.gameObject;
        SceneManager.MoveToPersistent(root);
    }

    public static T Instantiate<T>(T original) where T : EngineObject
        => Cloner.Instantiate(original, null, false, null, null);

    public static T Instantiate<T>(T original, Transform? parent, bool worldPositionStays = false) where T : EngineObject
        => Cloner.Instantiate(original, parent, worldPositionStays, null, null);

    public static T Instantiate<T>(T original, Vector3 position, float rotationZ) where T : EngineObject
        => Cloner.Instantiate(original, null, true, position, rotationZ);

    public static T Instantiate<T>(T original, Vector3 position, float rotationZ, Transform? parent) where T : EngineObject
        => Cloner.Instantiate(original, parent, true, position, rotationZ);

    // ---- finding --------------------------------------------------------------------------------

    public static T? FindObjectOfType<T>(bool includeInactive = false) where T : class
    {
        foreach (var c in SceneManager.AllComponents(includeInactive))
            if (c is T t) return t;
        return null;
    }

    public static T[] FindObjectsOfType<T>(bool includeInactive = false) where T : class
    {
        var list = new List<T>();
        foreach (var c in SceneManager.AllComponents(includeInactive))
            if (c is T t) list.Add(t);
        return list.ToArray();
    }
}
