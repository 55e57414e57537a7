using System.Text.Json;
using System.Text.Json.Nodes;
using Bladebound.Tools;

namespace Bladebound.LevelGen;

/// <summary>
/// Writes the placeholder level templates into content/levels until the authored levels replace them:
/// one per level the game configuration lists (and the level-play demo). Each is a strip of its world's
/// tiles drawn from a plain map (ground flat all the way, so holding right always reaches the goal;
/// platforms and planks above it only for the look), the hero at the left, the goal near the right end
/// and the camera's border around it all. Run: dotnet run --project tools/LevelGen [-- --root DIR].
/// </summary>
public static class Program
{
    public static int Main(string[] args)
    {
        string root = ToolArgs.Option(args, "--root") ?? ToolArgs.FindRoot(Directory.GetCurrentDirectory());
        string content = Path.Combine(root, "content");
        var config = JsonNode.Parse(File.ReadAllText(Path.Combine(content, "config", "game-config.json")))!;
        int written = 0, index = 0;
        foreach (var world in config["worlds"]!.AsArray())
        {
            var season = SeasonOf(world!["background"]!.GetValue<string>());
            foreach (var level in world["levels"]!.AsArray())
            {
                var path = level!["levelPath"]!.GetValue<string>();
                Write(content, path, Placeholder.Build(path, season, seed: index++));
                written++;
            }
        }
        Write(content, DemoPlay.Name, DemoPlay.Build());
        Write(content, DemoCamera.Name, DemoCamera.Build());
        Console.WriteLine($"{written + 2} level templates written to {Path.Combine(content, "levels")}");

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

    /// <summary>"art/backgrounds/autumn/sky" → "autumn".</summary>
    private static string SeasonOf(string background)
    {
        var parts = background.Split('/');
        return parts.Length >= 3 ? parts[2] : "spring";
    }

    private static void Write(string content, string levelPath, JsonObject template)
        => WriteJson(Path.Combine(content, "levels", $"level-{levelPath}.template.json"), template);

    private static void WriteJson(string file, JsonObject template)
        => File.WriteAllText(file, template.ToJsonString(new JsonSerializerOptions { WriteIndented = true }) + "\n");
}
