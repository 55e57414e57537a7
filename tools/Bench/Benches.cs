namespace Bladebound.Bench;

/// <summary>One benchmark project the table runner knows: its name on the command line, folder and arguments.</summary>
public sealed record BenchProject(string Name, string Folder, string[] Args, bool NeedsDisplay = false, bool UsesBenchmarkDotNet = true)
{
    /// <summary>
    /// Every project whose rows go into the README's table, in table order. A new benchmark project adds its
    /// line here; a new case in an existing project only needs its row declared in that project.
    /// </summary>
    public static readonly BenchProject[] All =
    [
        new("engine", "tools/Bench.Engine", []),
        new("tweens", "tools/Bench.Tweens", []),
        new("animation", "tools/Bench.Animation", [], UsesBenchmarkDotNet: false),
        new("physics", "tools/Bench.Physics", []),
        new("desktop", "tools/Bench.Desktop", [], NeedsDisplay: true, UsesBenchmarkDotNet: false),
        new("assets", "tools/Bench.Assets", []),
        new("ui", "tools/Bench.UI", []),
        new("game", "tools/Bench.Game", []),
    ];

    public static BenchProject? Find(string name) => All.FirstOrDefault(b => string.Equals(b.Name, name, StringComparison.OrdinalIgnoreCase));
}
