namespace Bladebound.Engine;

/// <summary>
/// What a collision callback is told, from the receiver's side: <see cref="otherCollider"/> and
/// <see cref="otherRigidbody"/> are the receiver's own, <see cref="collider"/>, <see cref="rigidbody"/> and
/// <see cref="gameObject"/> belong to the object it collided with. Contact normals point from that object
/// towards the receiver (a box landing on the ground is told (0, 1)). An exit carries no contact points.
/// </summary>
public class Collision2D
{
    private ContactPoint2D[] _contacts = Array.Empty<ContactPoint2D>();
    private int _count;

    public Collider2D? collider { get; internal set; }
    public Collider2D? otherCollider { get; internal set; }
    public Rigidbody2D? rigidbody { get; internal set; }
    public Rigidbody2D? otherRigidbody { get; internal set; }
    public GameObject? gameObject => collider is { } c && c ? c.gameObject : null;
    public Transform? transform => gameObject?.transform;

    /// <summary>Velocity of the other object's body relative to the receiver's, at the end of the step.</summary>
    public Vector2 relativeVelocity { get; internal set; }

    /// <summary>False when the contact was switched off for this step (a one-way edge letting a body through).</summary>
    public bool enabled { get; internal set; } = true;

    public int contactCount => _count;

    /// <summary>The contact points (a copy sized to <see cref="contactCount"/>).</summary>
    public ContactPoint2D[] contacts
    {
        get
        {
            var a = new ContactPoint2D[_count];
            Array.Copy(_contacts, a, _count);
            return a;
        }
    }

    public ContactPoint2D GetContact(int index)
    {
        if ((uint)index >= (uint)_count) throw new ArgumentOutOfRangeException(nameof(index), $"The collision has {_count} contact points.");
        return _contacts[index];
    }

    public int GetContacts(ContactPoint2D[] results)
    {
        int n = Math.Min(results.Length, _count);
        Array.Copy(_contacts, results, n);
        return n;
    }

    public int GetContacts(List<ContactPoint2D> results)
    {
        results.Clear();
        for (int i = 0; i < _count; i++) results.Add(_contacts[i]);
        return _count;
    }

    internal void SetContacts(ReadOnlySpan<ContactPoint2D> points)
    {
        if (_contacts.Length < points.Length) _contacts = new ContactPoint2D[points.Length];
        points.CopyTo(_contacts);
        _count = points.Length;
    }
}
