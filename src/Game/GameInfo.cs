namespace Bladebound.Game;

/// <summary>Identity of the game build, shared by the host and tools.</summary>
public static class GameIdentity
{
    public const string Title = "Bladebound";
}
