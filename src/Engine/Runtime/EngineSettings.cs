namespace Bladebound.Engine;

/// <summary>Run-wide settings: what the project declares and what the host detects.</summary>
public sealed class EngineSettings
{
    /// <summary>Rethrow exceptions from callbacks after logging them (tests want faults to surface).</summary>
    public bool RethrowCallbackExceptions { get; set; }

    /// <summary>Runs as if inside the engine's editor: rewarded actions need no ad, cheats may show.</summary>
    public bool IsEditor { get; set; }

    public bool IsDebugBuild { get; set; }
#if DEBUG
        = true;
#endif

    public string ApplicationIdentifier { get; set; } = "com.bladebound.game";
    public string ProductName { get; set; } = "Bladebound";
    public string Version { get; set; } = "1.0.0";

    /// <summary>Names of the 32 layers.</summary>
    public string[] LayerNames { get; } = DefaultLayers();

    private static string[] DefaultLayers()
    {
        var names = new string[32];
        Array.Fill(names, "");
        names[0] = "Default"; names[1] = "TransparentFX"; names[2] = "Ignore Raycast"; names[4] = "Water"; names[5] = "UI";
        return names;
    }
}
