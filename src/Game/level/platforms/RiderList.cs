using Bladebound.Engine;

namespace Bladebound.Game;

/// <summary>One body a platform found resting on it.</summary>
public sealed class CatchObject
{
    /// <summary>The body's instance id.</summary>
    public int id;
    public Rigidbody2D? rigidbody;
    /// <summary>The body's parent when it was found (none at the top of the scene).</summary>
    public Transform? parent;
    /// <summary>Found in contact during the current pass.</summary>
    public bool marked;
}

/// <summary>
/// The contact-listing pass platforms use to learn who rests on them: every physics step the platform's
/// body is asked for its contacts through a filter, and a body counts when the contact's normal (as the
/// platform sees it: (0, −1) for a body on top) is within the given dot product of straight down and the
/// platform touches it. A catching platform parents each new rider under itself (keeping its world pose,
/// so the physics layer carries it as a moving frame) and puts a rider that left back under its former
/// parent; a listing-only platform leaves parents alone, so a rider another platform carries stays carried.
/// </summary>
public sealed class RiderList
{
    private static readonly Vector2 Down = new(0f, -1f);

    private readonly Dictionary<int, CatchObject> _objects = new();
    private readonly List<ContactPoint2D> _contacts = new();
    private readonly List<int> _gone = new();

    public IReadOnlyDictionary<int, CatchObject> Objects => _objects;

    /// <summary>The entries, walked without allocating (a platform's step runs every physics step).</summary>
    public Dictionary<int, CatchObject>.ValueCollection Entries => _objects.Values;

    public int Count => _objects.Count;

    public bool Contains(Rigidbody2D body) => _objects.ContainsKey(body.GetInstanceID());

    /// <summary>
    /// One pass over <paramref name="platform"/>'s contacts. With <paramref name="carrier"/> set, new riders go
    /// under it and leavers back; bodies that carry a <see cref="STPlatformCatcher"/> on themselves or above
    /// are left to that one.
    /// </summary>
    public void Pass(Rigidbody2D platform, ContactFilter2D filter, float minDot, Transform? carrier)
    {
        _gone.Clear();
        foreach (var (id, entry) in _objects)
        {
            if (!IsAlive(entry.rigidbody)) _gone.Add(id);
            else entry.marked = false;
        }
        foreach (var id in _gone) _objects.Remove(id);

        platform.GetContacts(filter, _contacts);
        for (int i = 0; i < _contacts.Count; i++)
        {
            var c = _contacts[i];
            // Ours lists the platform as the asking side; the other side is whichever is not the platform.
            bool platformFirst = c.rigidbody == platform;
            var other = platformFirst ? c.otherRigidbody : c.rigidbody;
            var otherCollider = platformFirst ? c.otherCollider : c.collider;
            if (other is null || !other || otherCollider is null || other.bodyType == RigidbodyType2D.Static || other == platform) continue;
            if (Vector2.Dot(c.normal, Down) <= minDot || !platform.IsTouching(otherCollider)) continue;
            int key = other.GetInstanceID();
            if (_objects.TryGetValue(key, out var known))
            {
                known.marked = true;
                continue;
            }
            if (carrier is not null && other.GetComponentInParent<STPlatformCatcher>() is not null) continue;
            _objects[key] = new CatchObject { id = key, rigidbody = other, parent = other.transform.parent, marked = true };
            if (carrier is not null) other.transform.SetParent(carrier, true);
        }
        _contacts.Clear();

        _gone.Clear();
        foreach (var (id, entry) in _objects)
            if (!entry.marked) _gone.Add(id);
        foreach (var id in _gone) Release(id, carrier is not null);
    }

    /// <summary>Drops every entry whose body is tagged "Player", a carrier putting it back under its former parent.</summary>
    public void RemovePlayers(bool carried)
    {
        _gone.Clear();
        foreach (var (id, entry) in _objects)
            if (IsAlive(entry.rigidbody) && entry.rigidbody!.gameObject.CompareTag(LevelObjects.TagPlayer)) _gone.Add(id);
        foreach (var id in _gone) Release(id, carried);
    }

    /// <summary>Drops every entry, a carrier putting each rider back under its former parent where it is.</summary>
    public void ReleaseAll(bool carried)
    {
        _gone.Clear();
        _gone.AddRange(_objects.Keys);
        foreach (var id in _gone) Release(id, carried);
    }

    /// <summary>Forgets everyone, moving nobody.</summary>
    public void Clear() => _objects.Clear();

    private void Release(int id, bool carried)
    {
        if (!_objects.Remove(id, out var entry)) return;
        if (carried && IsAlive(entry.rigidbody)) PutBack(entry);
    }

    /// <summary>Back under the parent it had when caught, where it is in the world now.</summary>
    public static void PutBack(CatchObject entry)
    {
        var parent = entry.parent is { } p && p ? p : null;
        entry.rigidbody!.transform.SetParent(parent, true);
    }

    private static bool IsAlive(Rigidbody2D? body) => body is not null && body;
}
