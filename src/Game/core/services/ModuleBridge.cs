namespace Bladebound.Game;

/// <summary>Facade to the skill and pet modules; the analytics entry used by the player model lives here.</summary>
public static partial class ModuleBridge
{
    public static void LogEvent(string eventName, IDictionary<string, object>? data) => TrackingManager.LogEvent(eventName, data);
}
