using Bladebound.Engine;

namespace Bladebound.Game;

/// <summary>
/// A flyer that senses the hero through two circles, an inner one he enters and a wider one he leaves:
/// both are kept off while the monster waits in its portal, and they must not both carry a relay.
/// </summary>
public abstract class STMonsterCircleFlyer : STMonsterFlyer
{
    public CircleCollider2D? activeRangeCollider;
    public CircleCollider2D? deactiveRangeCollider;

    protected override void Start() => SetAreas(startBehaviour);

    public override void StartBehaviour()
    {
        base.StartBehaviour();
        SetAreas(true);
    }

    public override void PauseBehaviour()
    {
        base.PauseBehaviour();
        SetAreas(false);
    }

    private void SetAreas(bool on)
    {
        SetActive(activeRangeCollider, on);
        SetActive(deactiveRangeCollider, on);
    }

    public override void CheckFields(FieldReport report)
    {
        base.CheckFields(report);
        CheckCircles(report, activeRangeCollider, nameof(activeRangeCollider), deactiveRangeCollider, nameof(deactiveRangeCollider));
    }
}
