namespace Bladebound.Game;

/// <summary>A direction doubles as a sign: velocity = speed × direction, facing = scale × direction.</summary>
public enum MoveDirection { None = 0, Right = 1, Left = -1 }

/// <summary>The states of the hero's logic state machine.</summary>
public enum STPlayerState { Other = 0, Hurt = 1, Fight = 2, Dash = 3, Lock = 4 }
