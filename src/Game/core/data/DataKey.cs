namespace Bladebound.Game;

/// <summary>Preference keys kept outside the player model, by the features that own them.</summary>
public static class DataKey
{
    public const string IDLE_CHEST_INDEX = "idle-chest-index";
    public const string CHEST_START_TIME = "chest-start-time";
    public const string CHEST_COUNTDOWN_TIME = "chest-countdown-time";
    public const string SOLD_OUT_HEART = PlayerPrefController.KeySoldOutHeart;
}
