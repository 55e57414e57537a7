namespace Bladebound.Engine;

/// <summary>A piece of behaviour or data attached to one <see cref="GameObject"/>.</summary>
public abstract class Component : EngineObject
{
    private GameObject? _gameObject;

    internal void Attach(GameObject owner) => _gameObject = owner;

    /// <summary>Set when Destroy was called on this component; it leaves the object at the end of the frame.</summary>
    internal bool PendingRemoval { get; set; }
    internal bool Awakened { get; set; }

    internal GameObject? RawGameObject => _gameObject;

    public GameObject gameObject
    {
        get { ThrowIfDead(); return _gameObject ?? throw new InvalidOperationException($"{GetType().Name} is not attached to an object."); }
    }

    public Transform transform => gameObject.transform;

    internal override string DescribeForErrors()
        => _gameObject is { } go ? $"The {GetType().Name} on '{go.PathForErrors()}'" : $"A detached {GetType().Name}";

    public override string name { get => gameObject.name; set => gameObject.name = value; }

    public string tag { get => gameObject.tag; set => gameObject.tag = value; }

    public bool CompareTag(string t) => gameObject.CompareTag(t);

    public T? GetComponent<T>() where T : class => gameObject.GetComponent<T>();
    public Component? GetComponent(Type t) => gameObject.GetComponent(t);
    public bool TryGetComponent<T>(out T component) where T : class => gameObject.TryGetComponent(out component);
    public T[] GetComponents<T>() where T : class => gameObject.GetComponents<T>();
    public void GetComponents<T>(List<T> results) where T : class => gameObject.GetComponents(results);
    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class => gameObject.GetComponentInChildren<T>(includeInactive);
    public T[] GetComponentsInChildren<T>(bool includeInactive = false) where T : class => gameObject.GetComponentsInChildren<T>(includeInactive);
    public T? GetComponentInParent<T>(bool includeInactive = false) where T : class => gameObject.GetComponentInParent<T>(includeInactive);
    public T[] GetComponentsInParent<T>(bool includeInactive = false) where T : class => gameObject.GetComponentsInParent<T>(includeInactive);
    public T AddComponent<T>() where T : Component, new() => gameObject.AddComponent<T>();

    public void SendMessage(string methodName, SendMessageOptions options = SendMessageOptions.DontRequireReceiver)
        => gameObject.SendMessage(methodName, options);
    public void SendMessage(string methodName, object? value, SendMessageOptions options = SendMessageOptions.DontRequireReceiver)
        => gameObject.SendMessage(methodName, value, options);
    public void BroadcastMessage(string methodName, object? value = null) => gameObject.BroadcastMessage(methodName, value);
    public void SendMessageUpwards(string methodName, object? value = null) => gameObject.SendMessageUpwards(methodName, value);

    /// <summary>Called on the clone after its designer fields were copied; for components with derived state.</summary>
    protected internal virtual void OnCloned(Component original) { }

    /// <summary>
    /// Called when a template or scene has set every designer field of the tree, before any creation hook:
    /// for components whose derived state must follow the loaded values.
    /// </summary>
    protected internal virtual void OnFieldsLoaded() { }
}
