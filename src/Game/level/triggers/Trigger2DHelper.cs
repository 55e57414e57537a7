using Bladebound.Engine;

namespace Bladebound.Game;

/// <summary>
/// Passes the contacts of the object it sits on, as messages by name, to components on other objects the
/// level data lists: a coin's trigger area reports to its burst, a seat area to its car, a flame to its
/// stick. An empty layer mask passes every layer; otherwise the other object's layer must be in it. Each
/// list's handlers receive the contact in list order: the other collider for the trigger lists, the
/// collision record for the collision lists, wrapped in a new <see cref="CollisionData"/> when the handler
/// names a sender. A message nobody answers is logged, and the content check refuses a handler whose target
/// is missing or lacks the method; a target switched off or being destroyed receives nothing.
/// </summary>
public sealed class Trigger2DHelper : Behaviour, IFieldCheck
{
    /// <summary>One receiver of a relayed contact.</summary>
    [Serializable]
    public sealed class TriggerHandler
    {
        /// <summary>When set, the payload arrives wrapped in a <see cref="CollisionData"/> naming this object.</summary>
        public GameObject? sender;
        /// <summary>The object whose components receive the message.</summary>
        public GameObject? target;
        /// <summary>The message: the receiving method's name.</summary>
        public string method = "";
    }

    public LayerMask m_layerMask;
    public List<TriggerHandler?> m_onTriggerEnter2D = new();
    public List<TriggerHandler?> m_onTriggerExit2D = new();
    public List<TriggerHandler?> m_onTriggerStay2D = new();
    public List<TriggerHandler?> m_onCollisionEnter2D = new();
    public List<TriggerHandler?> m_onCollisionExit2D = new();
    public List<TriggerHandler?> m_onCollisionStay2D = new();

    protected override void Awake() => FieldChecks.LogFaults(this);

    protected override void OnTriggerEnter2D(Collider2D other) => Relay(m_onTriggerEnter2D, other.gameObject, other);
    protected override void OnTriggerExit2D(Collider2D other) => Relay(m_onTriggerExit2D, other.gameObject, other);
    protected override void OnTriggerStay2D(Collider2D other) => Relay(m_onTriggerStay2D, other.gameObject, other);
    protected override void OnCollisionEnter2D(Collision2D collision) => Relay(m_onCollisionEnter2D, collision.gameObject, collision);
    protected override void OnCollisionExit2D(Collision2D collision) => Relay(m_onCollisionExit2D, collision.gameObject, collision);
    protected override void OnCollisionStay2D(Collision2D collision) => Relay(m_onCollisionStay2D, collision.gameObject, collision);

    /// <summary>Whether a contact with an object on <paramref name="layer"/> is passed on.</summary>
    public bool Relays(int layer) => m_layerMask.value == 0 || m_layerMask.Contains(layer);

    private void Relay(List<TriggerHandler?> handlers, GameObject? other, object payload)
    {
        if (handlers.Count == 0 || other is null || !Relays(other.layer)) return;
        // By index: a receiver may destroy this object or change the list while it runs.
        for (int i = 0; i < handlers.Count; i++)
            if (handlers[i] is { } handler) Send(handler, payload);
    }

    /// <summary>
    /// Delivers one message. A collision record is the engine's, reused for its next contact: a receiver
    /// that keeps anything of it copies it during the call.
    /// </summary>
    public void Send(TriggerHandler handler, object payload)
    {
        object argument = handler.sender is { } sender ? new CollisionData(sender, payload) : payload;
        if (handler.target is not { } target || !target)
        {
            Log.Error($"{FieldChecks.PathOf(gameObject)}: Trigger2DHelper: a handler of '{handler.method}' has no target; the contact reaches nobody.");
            return;
        }
        // A target switched off or being destroyed hears nothing, as any message to an inactive object: it is
        // how a monster's own sensing child reports the contacts it loses as the monster dies or goes.
        if (!target.activeInHierarchy) return;
        target.SendMessage(handler.method, argument, SendMessageOptions.RequireReceiver);
    }

    public void CheckFields(FieldReport report)
    {
        Check(report, nameof(m_onTriggerEnter2D), m_onTriggerEnter2D);
        Check(report, nameof(m_onTriggerExit2D), m_onTriggerExit2D);
        Check(report, nameof(m_onTriggerStay2D), m_onTriggerStay2D);
        Check(report, nameof(m_onCollisionEnter2D), m_onCollisionEnter2D);
        Check(report, nameof(m_onCollisionExit2D), m_onCollisionExit2D);
        Check(report, nameof(m_onCollisionStay2D), m_onCollisionStay2D);
    }

    private static void Check(FieldReport report, string list, List<TriggerHandler?> handlers)
    {
        for (int i = 0; i < handlers.Count; i++)
        {
            if (handlers[i] is not { } h) continue;
            string at = $"{list}[{i}]";
            if (h.target is null || !h.target.IsAlive) report.Error(at + ".target", $"is not set; the message '{h.method}' reaches nobody");
            else if (h.method.Length == 0) report.Error(at + ".method", "is empty; no message can be sent");
            else if (!MessageReceivers.Exists(h.target, h.method))
                report.Error(at + ".method", $"'{h.method}' is answered by no component of '{h.target.name}'");
        }
    }
}

/// <summary>
/// A relayed contact together with the object the level data named as its sender, so one receiver can
/// tell which of many reporting objects (the coins of a burst) it came from. Made anew for each delivery.
/// </summary>
public sealed class CollisionData
{
    public CollisionData(GameObject sender, object data)
    {
        this.sender = sender;
        this.data = data;
    }

    /// <summary>The handler's sender.</summary>
    public GameObject sender;
    /// <summary>The other collider (trigger lists) or the collision record (collision lists).</summary>
    public object data;
}
