namespace Bladebound.Game;

/// <summary>
/// Base of the monsters. The combat model tells monsters apart by this type: the hero's weapon strikes
/// show a damage number over them, and a critical strike that reaches one stops the clock for a moment.
/// Its life cycle (level scaling, activation, drops) joins it with the monsters themselves.
/// </summary>
public partial class STObjectMonster : STObjectInteractive
{
}
