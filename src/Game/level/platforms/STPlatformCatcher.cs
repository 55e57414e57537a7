using Bladebound.Engine;

namespace Bladebound.Game;

/// <summary>
/// Makes the bodies resting on a moving platform travel with it, the hero included: once every physics step
/// it lists the bodies on top of the platform's own body (normal within about 26 degrees of straight down),
/// parents each new one under the platform keeping its world pose, and puts each one that left back under
/// its former parent. Platforms (and whatever another catcher carries) are never caught.
/// </summary>
public sealed class STPlatformCatcher : Behaviour, IFieldCheck
{
    /// <summary>How close to straight down a contact's normal must be for the body to rest on top.</summary>
    public const float MinDot = 0.9f;

    public ContactFilter2D m_contactFilter;

    [NonSerialized] private readonly RiderList m_objects = new();
    [NonSerialized] private Rigidbody2D? m_rigidbody;

    public RiderList Riders => m_objects;

    protected override void Awake()
    {
        FieldChecks.LogFaults(this);
        m_rigidbody = GetComponent<Rigidbody2D>();
    }

    protected override void FixedUpdate()
    {
        if (m_rigidbody is { } rb && rb) Catch(rb);
    }

    /// <summary>One catching pass over the contacts of <paramref name="rb"/>.</summary>
    public void Catch(Rigidbody2D rb) => m_objects.Pass(rb, m_contactFilter, MinDot, transform);

    /// <summary>Lets go of the hero at once (an island throwing him off); standing on it still, he is caught again next step.</summary>
    public void RemovePlayer() => m_objects.RemovePlayers(carried: true);

    /// <summary>Lets go of every rider where it is (the platform is about to be put somewhere else at once).</summary>
    public void ReleaseAll() => m_objects.ReleaseAll(carried: true);

    public void CheckFields(FieldReport report)
    {
        if (report.Component.GetComponent<Rigidbody2D>() is null)
            report.Error(nameof(m_rigidbody), "the object carries no Rigidbody2D; nothing is ever caught");
    }
}
