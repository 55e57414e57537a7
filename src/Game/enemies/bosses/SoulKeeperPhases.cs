using Bladebound.Engine;

namespace Bladebound.Game;

/// <summary>How a summon is placed: a ground kind is dropped onto the floor below its point, a flyer stays where drawn.</summary>
public enum MonsterActionType
{
    Ground = 0,
    Fly = 1,
}

/// <summary>One monster of a phase's summon: its kind of placing and its template (an <see cref="STObjectMonster"/>).</summary>
[Serializable]
public sealed class MonsterSummon
{
    public MonsterActionType type;
    public GameObject? monster;
}

/// <summary>
/// One row of the soul keeper's phase table: entered when the boss's hit points fall to <see cref="ratioPhase"/> of
/// its maximum (row 0 is the start), with the monsters it summons each time and the stun that follows their deaths.
/// </summary>
[Serializable]
public sealed class NextPhaseBoss
{
    public string phaseName = "";
    public float ratioPhase;
    public float timeStun = 4f;
    public MonsterSummon[] monsterSummon = [];
}
