using Bladebound.Engine;
using Bladebound.LevelBuild;

namespace Bladebound.ContentCheck;

/// <summary>
/// Checks every file of the content folder against the game's types, the levels compiled from their
/// sources as they ship: ContentCheck [content dir].
/// Prints each error as "file: tree path: field: message"; exits 1 when there is any.
/// </summary>
public static class Program
{
    public static int Main(string[] args)
    {
        Log.WriteToFile = false;
        Log.WriteToConsole = false;
        // The game's component types must be loaded for content to name them.
        TypeResolver.AddAssembly(typeof(Bladebound.Game.GameIdentity).Assembly);
        var dir = Path.GetFullPath(args.Length > 0 ? args[0] : FindContent());
        // The levels are checked as they ship: compiled from their sources, then loaded with the rest.
        var levelErrors = new LevelErrors();
        var levels = LevelStage.Compile(dir, levelErrors);
        var staging = Path.Combine(Path.GetTempPath(), "bladebound-contentcheck-" + Environment.ProcessId);
        var errors = Bladebound.Game.GameContentCheck.Run(dir, LevelStage.Write(levels, staging));
        foreach (var e in levelErrors.All) Console.Error.WriteLine(e);
        foreach (var e in errors) Console.Error.WriteLine(e);
        int count = levelErrors.All.Count + errors.Count;
        Console.WriteLine(count == 0 ? $"ContentCheck: {dir} is valid" : $"ContentCheck: {count} error(s)");
        try { Directory.Delete(staging, recursive: true); }
        catch (IOException e) { Console.Error.WriteLine($"ContentCheck: could not remove {staging}: {e.Message}"); }
        return count == 0 ? 0 : 1;
    }

    private static string FindContent()
    {
        for (var d = new DirectoryInfo(Environment.CurrentDirectory); d is not null; d = d.Parent)
            if (Directory.Exists(Path.Combine(d.FullName, "content")) && File.Exists(Path.Combine(d.FullName, "Bladebound.slnx")))
                return Path.Combine(d.FullName, "content");
        return "content";
    }
}
