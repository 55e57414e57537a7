namespace Bladebound.Game;

/// <summary>
/// The plainest monster: walks back and forth at 5, turning at walls and ledges, and hurts only by
/// contact. It ignores the hero and keeps walking when hit. Its walk loop stays where it started.
/// </summary>
public sealed class STMonsterUndeadWanderer : STPacingWalker
{
    protected override float ScaleZ => 0f;
}
