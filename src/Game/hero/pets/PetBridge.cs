namespace Bladebound.Game;

/// <summary>How the pet module reaches the application's values.</summary>
public static class PetBridge
{
    /// <summary>The configured life plus the remote bonus, in minutes.</summary>
    public static float GetTotalMinutesLifeTime() => (PetModel.config?.lifeTimeMinutes ?? 0f) + RemoteConfig.petLifeTimeBonus;
}
