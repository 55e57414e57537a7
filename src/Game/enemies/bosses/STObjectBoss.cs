namespace Bladebound.Game;

/// <summary>
/// Base of the bosses. The HUD's boss bar sums the hit points of every boss in the level; a boss raises its
/// death key itself at the end of its reward sequence, so the base death does not. The fight flow joins
/// this class with the bosses themselves.
/// </summary>
public partial class STObjectBoss : STObjectInteractive
{
}
