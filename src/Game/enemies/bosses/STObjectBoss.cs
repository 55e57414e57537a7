using Bladebound.Engine;

namespace Bladebound.Game;

/// <summary>
/// Base of the bosses. The HUD's boss bar sums the hit points of every boss in the level, so that much of
/// a boss exists from the start; the fight flow joins this class with the bosses themselves.
/// </summary>
public partial class STObjectBoss : Behaviour
{
    public float maxHP;
    public float m_currentHP;
}
