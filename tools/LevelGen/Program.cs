using System.Text.Json;
using System.Text.Json.Nodes;
using Bladebound.Tools;

namespace Bladebound.LevelGen;

/// <summary>
/// Writes the demo levels' templates (level play, camera, home) into content/levels and the backdrop templates of
/// the configuration's themes into content/backdrops. The shipped levels are written as level sources
/// (content/levels/&lt;world&gt;/&lt;path&gt;.level, compiled by the content build); this tool no longer writes them.
/// Run: dotnet run --project tools/LevelGen [-- --root DIR].
/// </summary>
public static class Program
{
    public static int Main(string[] args)
    {
        string root = ToolArgs.Option(args, "--root") ?? ToolArgs.FindRoot(Directory.GetCurrentDirectory());
        string content = Path.Combine(root, "content");
        Write(content, DemoPlay.Name, DemoPlay.Build());
        Write(content, DemoHero.Name, DemoHero.Build());
        Write(content, DemoCamera.Name, DemoCamera.Build());
        Write(content, DemoHome.Name, DemoHome.Build());
        Console.WriteLine($"4 level templates written to {Path.Combine(content, "levels")}");

        var config = JsonNode.Parse(File.ReadAllText(Path.Combine(content, "config", "game-config.json")))!;
        int backdrops = 0;
        Directory.CreateDirectory(Path.Combine(content, "backdrops"));
        foreach (var entry in config["m_backgrounds"]!.AsArray())
        {
            var address = entry!["background"]!.GetValue<string>();
            var theme = entry["season"]!.GetValue<string>().ToLowerInvariant();
            WriteJson(Path.Combine(content, "backdrops", $"{address}.template.json"), Backdrops.Build(address, theme));
            backdrops++;
        }
        Console.WriteLine($"{backdrops} backdrop templates written to {Path.Combine(content, "backdrops")}");
        return 0;
    }

    private static void Write(string content, string levelPath, JsonObject template)
        => WriteJson(Path.Combine(content, "levels", $"level-{levelPath}.template.json"), template);

    private static void WriteJson(string file, JsonObject template)
        => File.WriteAllText(file, template.ToJsonString(new JsonSerializerOptions { WriteIndented = true }) + "\n");
}
