/*
 * Supplies the scene builders and the recording behaviour that the physics tests share. Scene2D
 * assembles boxes and fetches their components back, while ContactLog, added to an object under
 * test, turns each contact callback into a line of text that a test can count or compare.
 */
using Bladebound.Engine;

namespace Bladebound.Engine.Tests.Physics;

/// <summary>Builds small physics scenes for the tests.</summary>
internal static class Scene2D
{
    /// <summary>
    /// A null body adds no Rigidbody2D at all, leaving a bare collider, which is how grounds and
    /// walls are made.
    /// </summary>
    public static GameObject Box(string name, Vector2 position, Vector2 size, RigidbodyType2D? body = null, bool trigger = false, int layer = 0)
    {
        var go = new GameObject(name) { layer = layer };
        go.transform.position = new Vector3(position, 0);
        if (body is { } type)
        {
            var rb = go.AddComponent<Rigidbody2D>();
            rb.bodyType = type;
        }
        var box = go.AddComponent<BoxCollider2D>();
        box.size = size;
        box.isTrigger = trigger;
        return go;
    }

    /// <summary>
    /// The box is one unit thick, so its centre goes half a unit below the height wanted for its
    /// top.
    /// </summary>
    public static GameObject Ground(float topY = 0, float width = 40, int layer = 0)
        => Box("ground", new Vector2(0, topY - 0.5f), new Vector2(width, 1), layer: layer);

    /// <summary>
    /// The null check is only silenced: an object built without a body yields null here and fails
    /// at the caller's first use.
    /// </summary>
    public static Rigidbody2D Body(this GameObject go) => go.GetComponent<Rigidbody2D>()!;
    public static BoxCollider2D Collider(this GameObject go) => go.GetComponent<BoxCollider2D>()!;
}

/// <summary>Records every contact callback its object receives, in order.</summary>
internal sealed class ContactLog : Behaviour
{
    public readonly List<string> Events = new();
    public readonly List<Collision2D> Collisions = new();
    public Action<Collider2D>? OnEnter;
    public Action<Collision2D>? OnHit;

    /// <summary>
    /// Matches by prefix, so "collision-enter box" would also count a partner named "box2".
    /// </summary>
    public int Count(string prefix) => Events.Count(e => e.StartsWith(prefix, StringComparison.Ordinal));

    /// <summary>
    /// The event is added before the hook runs, so a hook that reads the log finds its own event in
    /// it.
    /// </summary>
    protected internal override void OnTriggerEnter2D(Collider2D other) { Events.Add("trigger-enter " + Name(other)); OnEnter?.Invoke(other); }
    protected internal override void OnTriggerStay2D(Collider2D other) => Events.Add("trigger-stay " + Name(other));
    protected internal override void OnTriggerExit2D(Collider2D other) => Events.Add("trigger-exit " + Name(other));
    /// <summary>
    /// The hook gets the live record, valid during the callback; only the copy in Collisions is
    /// meant to be read later.
    /// </summary>
    protected internal override void OnCollisionEnter2D(Collision2D c) { Events.Add("collision-enter " + Name(c.collider)); Collisions.Add(Copy(c)); OnHit?.Invoke(c); }
    protected internal override void OnCollisionStay2D(Collision2D c) => Events.Add("collision-stay " + Name(c.collider));
    protected internal override void OnCollisionExit2D(Collision2D c) { Events.Add("collision-exit " + Name(c.collider)); Collisions.Add(Copy(c)); }

    // The record a callback is handed is reused by the next delivery; the log keeps its own copy.
    private static Collision2D Copy(Collision2D c)
    {
        var copy = new Collision2D
        {
            collider = c.collider, otherCollider = c.otherCollider, rigidbody = c.rigidbody, otherRigidbody = c.otherRigidbody,
            relativeVelocity = c.relativeVelocity, enabled = c.enabled,
        };
        copy.SetContacts(c.contacts);
        return copy;
    }

    // A destroyed collider still reports its name through the raw field, so exits stay readable.
    private static string Name(Collider2D? c) => c is null ? "?" : c.RawGameObject?.RawName ?? "?";
}
