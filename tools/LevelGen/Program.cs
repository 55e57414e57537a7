using System.Text.Json;
using System.Text.Json.Nodes;
using Bladebound.Tools;

namespace Bladebound.LevelGen;

/// <summary>
/// Writes the level-play demo's template into content/levels. The shipped levels are written as level sources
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
        Console.WriteLine($"1 level template written to {Path.Combine(content, "levels")}");
        return 0;
    }

    private static void Write(string content, string levelPath, JsonObject template)
    {
        var file = Path.Combine(content, "levels", $"level-{levelPath}.template.json");
        File.WriteAllText(file, template.ToJsonString(new JsonSerializerOptions { WriteIndented = true }) + "\n");
    }
}
