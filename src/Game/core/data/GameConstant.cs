namespace Bladebound.Game;

/// <summary>Identity of a weapon; stored by name in the player's data.</summary>
public enum WeaponName { Sword = 0, WindySword = 1, BattleAxe = 2, Bow = 3, DanteSword = 4, KratosAxe = 5 }

/// <summary>Stored by name. Normal plays the world sequence, Boss replays a level of the boss list.</summary>
public enum PlayMode { Normal = 0, Boss = 1 }

public static class GameConstant
{
    public const string MESSAGE_NO_ADS = "No Video ads are available at the moment";
    public const string DEFAULT_SKIN = "1";
    public const string DEFAULT_WEAPON = "w1";
    public const string DEFAULT_EQUIPED_WEAPON = "Sword";
    public const int BONUS_HEART_ADS = 1;
    public const int BONUS_COIN_ADS = 500;
    public const string AUDIO_CLICK = "click";
}
