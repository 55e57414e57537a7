/*
 * Holds the components of one scene object and answers lookups, messages and activation requests
 * for it. The hierarchy itself lives in the transforms: searches and messages that reach beyond
 * this object step from transform to transform and read each one's object on the way. Adding
 * components and refreshing activation are handed to Lifecycle, message calls to Messages, and the
 * static finders walk what SceneManager lists. An object is either born at once in a scene or
 * built unborn with no scene, and the searches treat unborn objects as active so that they work
 * inside a tree still being assembled.
 */
namespace Bladebound.Engine;

/// <summary>A scene object: a named, tagged, layered holder of components with one transform.</summary>
public sealed class GameObject : EngineObject
{
    /// <summary>
    /// Slot 0 holds the transform, the rest follow in the order they were added. A component with
    /// PendingRemoval set can still be in the list, so each lookup has to skip it.
    /// </summary>
    internal readonly List<Component> Components = new(4);
    /// <summary>Bumped on every add, removal and replacement of a component: caches keyed on the set watch it.</summary>
    internal int ComponentsVersion { get; private set; }
    /// <summary>
    /// The list does not bump the version by itself; code that edits Components directly has to
    /// call this, or caches keep stale results.
    /// </summary>
    internal void ComponentsChanged() => ComponentsVersion++;
    /// <summary>
    /// Never null or empty: the setter turns both into "Untagged".
    /// </summary>
    private string _tag = "Untagged";
    private int _layer;
    private bool _activeSelf = true;
    /// <summary>
    /// Must be the same instance as Components[0]; ReplaceTransform changes both together.
    /// </summary>
    private Transform _transform;

    /// <summary>Creates a live object in the active scene; its creation hooks run as components are added.</summary>
    public GameObject(string name = "GameObject") : this(name, born: true) { }

    public GameObject(string name, params Type[] components) : this(name, born: true)
    {
        // Components are added one at a time with hooks enabled, so an earlier type's hooks can
        // run before the later types are on the object.
        foreach (var t in components) AddComponent(t);
    }

    /// <summary>
    /// Shared by both kinds of creation. The transform is attached and listed before the object
    /// joins a scene, so a scene root is never without one.
    /// </summary>
    private GameObject(string name, bool born)
    {
        this.name = name;
        IsBorn = born;
        _transform = new Transform();
        _transform.Attach(this);
        Components.Add(_transform);
        Scene = born ? SceneManager.SceneForNewObjects() : null;
        Scene?.AddRoot(this);
        // An unborn object gets false here even though its own flag is true, which is why the
        // searches test IsBorn beside this value.
        ActiveInHierarchyCached = born && _activeSelf && (Scene?.IsActivated ?? false);
    }

    /// <summary>
    /// Creates an object whose creation hooks are held back until <see cref="Lifecycle.Birth"/> is called
    /// on its root: templates and scene loads build whole trees this way, so that every reference is set
    /// before any creation hook runs.
    /// </summary>
    public static GameObject CreateUnborn(string name, bool active = true)
    {
        var go = new GameObject(name, born: false);
        // Written straight to the field: SetActive would start an activation refresh on an object
        // whose hooks are being held back.
        go._activeSelf = active;
        return go;
    }

    internal override string DescribeForErrors() => $"The object '{PathForErrors()}'";

    /// <summary>"root/child/this", through the parent a destroyed tree was detached from as well.</summary>
    internal string PathForErrors()
    {
        // Reads only raw members, because this text is built while reporting a dead object and a
        // checked getter would throw again. Names are gathered from the leaf upward, so "sword",
        // "hand", "hero" is reversed into "hero/hand/sword".
        var names = new List<string>();
        for (var t = _transform; t is not null; t = t.RawParent ?? t.FormerParent)
            names.Add(t.RawGameObject?.RawName ?? "?");
        names.Reverse();
        return string.Join('/', names);
    }

    internal bool IsBorn { get; set; }
    /// <summary>Where this root sits in its scene's root list (-1 when it is not a root of any).</summary>
    internal int RootSlot = -1;
    internal bool PendingDestroyDeactivating { get; set; }
    /// <summary>
    /// Kept as a stored value so that reading it needs no walk up the parents. It is distinct from
    /// the object's own flag, which can be true under an inactive parent.
    /// </summary>
    internal bool ActiveInHierarchyCached { get; set; }
    internal Scene? Scene { get; set; }

    public Transform transform { get { ThrowIfDead(); return _transform; } }
    internal Transform RawTransform => _transform;

    public GameObject gameObject => this;

    public string tag
    {
        get { ThrowIfDead(); return _tag; }
        set { ThrowIfDead(); _tag = string.IsNullOrEmpty(value) ? "Untagged" : value; }
    }

    public bool CompareTag(string t) { ThrowIfDead(); return string.Equals(_tag, t, StringComparison.Ordinal); }

    public int layer
    {
        get { ThrowIfDead(); return _layer; }
        set
        {
            ThrowIfDead();
            // The cast turns a negative number into a very large one (-1 becomes 4294967295), so
            // one comparison refuses both ends of the range.
            if ((uint)value > 31) throw new ArgumentOutOfRangeException(nameof(value), "A layer is 0..31.");
            if (_layer == value) return;
            _layer = value;
            _transform.TouchSubtree(); // the cameras that draw it change
        }
    }

    public bool activeSelf { get { ThrowIfDead(); return _activeSelf; } }
    public bool activeInHierarchy { get { ThrowIfDead(); return ActiveInHierarchyCached; } }

    /// <summary>
    /// Falls back to the active scene when the object belongs to none, as an unborn one does, so
    /// the result alone does not prove membership.
    /// </summary>
    public Scene scene { get { ThrowIfDead(); return Scene ?? SceneManager.GetActiveScene(); } }

    public void SetActive(bool value)
    {
        ThrowIfDead();
        if (_activeSelf == value) return;
        // Stored before the refresh, which receives only the object and has to read the new value
        // from it.
        _activeSelf = value;
        Lifecycle.RefreshActivation(this);
    }

    /// <summary>
    /// Sets the flag with neither a liveness check nor a refresh; whoever writes it is responsible
    /// for the activation state.
    /// </summary>
    internal bool RawActiveSelf { get => _activeSelf; set => _activeSelf = value; }

    // ---- components ------------------------------------------------------------------------------

    public T AddComponent<T>() where T : Component, new() => (T)AddComponent(typeof(T));

    public Component AddComponent(Type type)
    {
        ThrowIfDead();
        return Lifecycle.AddComponent(this, type, runHooks: true);
    }

    /// <summary>
    /// Swaps only the list slot and the field, and bumps the version. Attaching the new transform
    /// and carrying over parent or child links does not happen here.
    /// </summary>
    internal void ReplaceTransform(Transform t)
    {
        Components[0] = t;
        _transform = t;
        ComponentsChanged();
    }

    /// <summary>
    /// Returns the earliest match in list order, so asking for Component yields the transform. T
    /// may be an interface.
    /// </summary>
    public T? GetComponent<T>() where T : class
    {
        ThrowIfDead();
        var list = Components;
        for (int i = 0; i < list.Count; i++)
            if (list[i] is T t && !list[i].PendingRemoval) return t;
        return null;
    }

    public Component? GetComponent(Type type)
    {
        ThrowIfDead();
        foreach (var c in Components)
            if (type.IsInstanceOfType(c) && !c.PendingRemoval) return c;
        return null;
    }

    public bool TryGetComponent<T>(out T component) where T : class
    {
        var c = GetComponent<T>();
        // Null when the method returns false, despite the non-nullable out type; callers must test
        // the result first.
        component = c!;
        return c is not null;
    }

    public T[] GetComponents<T>() where T : class
    {
        ThrowIfDead();
        var result = new List<T>();
        GetComponents(result);
        return result.ToArray();
    }

    /// <summary>Fills a caller's list (cleared first) without allocating a new one.</summary>
    public void GetComponents<T>(List<T> results) where T : class
    {
        ThrowIfDead();
        results.Clear();
        foreach (var c in Components)
            if (c is T t && !c.PendingRemoval) results.Add(t);
    }

    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class
    {
        ThrowIfDead();
        return FindInChildren<T>(this, includeInactive);
    }

    /// <summary>
    /// Goes depth first: own components, then each child's whole subtree in turn, so a grandchild
    /// under the first child is found before the second child.
    /// </summary>
    private static T? FindInChildren<T>(GameObject go, bool includeInactive) where T : class
    {
        // An inactive object cuts off its whole subtree, since nothing below it can be active.
        if (!includeInactive && !go.ActiveInHierarchyCached && go.IsBorn) return null;
        var own = go.GetComponent<T>();
        if (own is not null) return own;
        foreach (var child in go._transform.Children)
        {
            var found = FindInChildren<T>(child.gameObject, includeInactive);
            if (found is not null) return found;
        }
        return null;
    }

    public T[] GetComponentsInChildren<T>(bool includeInactive = false) where T : class
    {
        ThrowIfDead();
        var list = new List<T>();
        CollectInChildren(this, includeInactive, list);
        return list.ToArray();
    }

    public void GetComponentsInChildren<T>(bool includeInactive, List<T> results) where T : class
    {
        ThrowIfDead();
        results.Clear();
        CollectInChildren(this, includeInactive, results);
    }

    private static void CollectInChildren<T>(GameObject go, bool includeInactive, List<T> list) where T : class
    {
        if (!includeInactive && !go.ActiveInHierarchyCached && go.IsBorn) return;
        foreach (var c in go.Components)
            if (c is T t && !c.PendingRemoval) list.Add(t);
        foreach (var child in go._transform.Children)
            CollectInChildren(child.gameObject, includeInactive, list);
    }

    public T? GetComponentInParent<T>(bool includeInactive = false) where T : class
    {
        ThrowIfDead();
        for (var t = _transform; t is not null; t = t.parent)
        {
            var go = t.gameObject;
            // Skips only this level and climbs on, because an ancestor of an inactive object may
            // itself be active.
            if (!includeInactive && go.IsBorn && !go.ActiveInHierarchyCached) continue;
            var c = go.GetComponent<T>();
            if (c is not null) return c;
        }
        return null;
    }

    public T[] GetComponentsInParent<T>(bool includeInactive = false) where T : class
    {
        ThrowIfDead();
        var list = new List<T>();
        for (var t = _transform; t is not null; t = t.parent)
        {
            var go = t.gameObject;
            if (!includeInactive && go.IsBorn && !go.ActiveInHierarchyCached) continue;
            foreach (var c in go.Components)
                if (c is T x && !c.PendingRemoval) list.Add(x);
        }
        return list.ToArray();
    }

    // ---- messages --------------------------------------------------------------------------------

    /// <summary>Calls every method of that name on every component of this object (not its children).</summary>
    public void SendMessage(string methodName, SendMessageOptions options = SendMessageOptions.DontRequireReceiver)
    {
        ThrowIfDead();
        Messages.Send(this, methodName, null, false, options);
    }

    public void SendMessage(string methodName, object? value, SendMessageOptions options = SendMessageOptions.DontRequireReceiver)
    {
        ThrowIfDead();
        // Passing true marks the value as supplied even when it is null, unlike the broadcast and
        // upward calls, which treat null as no argument.
        Messages.Send(this, methodName, value, true, options);
    }

    /// <summary>Sends the message to this object and then every descendant.</summary>
    public void BroadcastMessage(string methodName, object? value = null, SendMessageOptions options = SendMessageOptions.DontRequireReceiver)
    {
        ThrowIfDead();
        bool any = false;
        Broadcast(this, methodName, value, ref any);
        // Judged once after the whole subtree was visited; the single sends never demand a
        // receiver, so one silent object is no error.
        if (!any && options == SendMessageOptions.RequireReceiver)
            Log.Error($"BroadcastMessage '{methodName}' has no receiver under '{name}'.");
    }

    private static void Broadcast(GameObject go, string method, object? value, ref bool any)
    {
        // The non-short-circuiting |= matters: with || the sends would stop after the first
        // receiver.
        any |= Messages.Send(go, method, value, value is not null, SendMessageOptions.DontRequireReceiver);
        // Walked by index because a receiver may change the children during the call, which would
        // invalidate an enumerator.
        var children = go._transform.Children;
        for (int i = 0; i < children.Count; i++)
            Broadcast(children[i].gameObject, method, value, ref any);
    }

    /// <summary>Sends the message to this object and then every ancestor.</summary>
    public void SendMessageUpwards(string methodName, object? value = null, SendMessageOptions options = SendMessageOptions.DontRequireReceiver)
    {
        ThrowIfDead();
        bool any = false;
        for (var t = _transform; t is not null; t = t.parent)
            any |= Messages.Send(t.gameObject, methodName, value, value is not null, SendMessageOptions.DontRequireReceiver);
        if (!any && options == SendMessageOptions.RequireReceiver)
            Log.Error($"SendMessageUpwards '{methodName}' has no receiver above '{name}'.");
    }

    // ---- finding ---------------------------------------------------------------------------------

    /// <summary>
    /// The first active object with this name, or at the end of a "a/b/c" path: a path that starts with
    /// "/" begins at a root; one without may begin at any object.
    /// </summary>
    public static GameObject? Find(string name)
    {
        if (!name.Contains('/'))
        {
            foreach (var go in SceneManager.AllObjects(includeInactive: false))
                if (go.RawName == name) return go;
            return null;
        }
        bool fromRoot = name[0] == '/';
        // Empty parts are dropped, so "a//b/" is read as "a/b", and a name of slashes alone leaves
        // no parts and finds nothing.
        var parts = name.Split('/', StringSplitOptions.RemoveEmptyEntries);
        if (parts.Length == 0) return null;
        foreach (var go in SceneManager.AllObjects(includeInactive: false))
            if (go.RawName == parts[^1] && EndsWithPath(go, parts, fromRoot)) return go;
        return null;
    }

    /// <summary>
    /// Matches parts from the last one upward while climbing. For "/hero/hand", hand and then hero
    /// match and t ends as null, so hero is a root and the path holds; were hero under "world", t
    /// would be world and only "hero/hand" would match.
    /// </summary>
    private static bool EndsWithPath(GameObject go, string[] parts, bool fromRoot)
    {
        var t = go._transform;
        for (int i = parts.Length - 1; i >= 0; i--)
        {
            if (t is null || t.RawGameObject!.RawName != parts[i]) return false;
            t = t.RawParent;
        }
        return !fromRoot || t is null;
    }

    public static GameObject? FindWithTag(string tag) => FindGameObjectWithTag(tag);

    public static GameObject? FindGameObjectWithTag(string tag)
    {
        // Returns the first match in SceneManager's order, compared exactly and by case; inactive
        // objects are not considered.
        foreach (var go in SceneManager.AllObjects(includeInactive: false))
            if (go._tag == tag) return go;
        return null;
    }

    public static GameObject[] FindGameObjectsWithTag(string tag)
    {
        var list = new List<GameObject>();
        foreach (var go in SceneManager.AllObjects(includeInactive: false))
            if (go._tag == tag) list.Add(go);
        return list.ToArray();
    }
}

public enum SendMessageOptions { DontRequireReceiver, RequireReceiver }
