using Bladebound.Engine;
using Bladebound.Game;

namespace Bladebound.Desktop;

/// <summary>
/// Plays the level objects' demo level ("--level demo_triggers") through the game's own keyboard input
/// with <see cref="TriggersCourse"/>, for the documentation's screenshots: BLADEBOUND_SHOWCASE=demo-triggers-door
/// (the struck switch's door sliding open), demo-triggers-keys (three keys trailing the hero),
/// demo-triggers-home (the goal house open), or demo-triggers-run (the whole course to the goal).
/// </summary>
public static class TriggersShowcase
{
    private static readonly Dictionary<string, string> Holds = new(StringComparer.Ordinal)
    {
        ["demo-triggers-door"] = TriggersCourse.HoldDoor,
        ["demo-triggers-keys"] = TriggersCourse.HoldKeys,
        ["demo-triggers-home"] = TriggersCourse.HoldHome,
        ["demo-triggers-run"] = "",
    };

    public static void InstallFromEnvironment()
    {
        var mode = Environment.GetEnvironmentVariable(Showcase.Variable);
        if (mode is null || !Holds.TryGetValue(mode, out var hold)) return;
        var go = new GameObject("triggers-showcase");
        EngineObject.DontDestroyOnLoad(go);
        go.AddComponent<TriggersCourse>().m_holdAt = hold;
    }
}
