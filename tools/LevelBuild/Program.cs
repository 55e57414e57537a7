using Bladebound.Engine;
using Bladebound.Tools;

namespace Bladebound.LevelBuild;

/// <summary>
/// The level build by hand (the content build runs it on every build):
///   dotnet run --project tools/LevelBuild [-- --root DIR]          compile and check every level
///   dotnet run --project tools/LevelBuild -- --readme               also rewrite the tables in content/levels/README.md
///   dotnet run --project tools/LevelBuild -- --out DIR              also write the compiled templates below DIR
/// Prints every fault as "file:line: object: field: message" and exits 1 when there is any.
/// </summary>
public static class Program
{
    public static int Main(string[] args)
    {
        Log.WriteToFile = false;
        string root = ToolArgs.Option(args, "--root") ?? ToolArgs.FindRoot(Directory.GetCurrentDirectory());
        string content = Path.Combine(root, "content");
        var errors = new LevelErrors();
        var set = LevelStage.Compile(content, errors);
        foreach (var e in errors.All) Console.Error.WriteLine(e);
        if (errors.Any)
        {
            Console.WriteLine($"LevelBuild: {errors.All.Count} fault(s); nothing written");
            return 1;
        }
        if (ToolArgs.Option(args, "--out") is { } outDir)
        {
            // The folder is replaced whole, so it must hold nothing but an earlier run's output.
            if (Directory.Exists(outDir) && Directory.EnumerateFileSystemEntries(outDir).Any(e => Path.GetFileName(e) != LevelStage.Folder))
            {
                Console.Error.WriteLine($"LevelBuild: {outDir} holds other files; give an empty or new folder to --out");
                return 2;
            }
            LevelStage.Write(set, outDir);
            Console.WriteLine($"LevelBuild: compiled templates in {Path.GetFullPath(outDir)}");
        }
        if (args.Contains("--readme"))
        {
            var readme = Path.Combine(content, LevelStage.Folder, LevelTable.ReadmeFile);
            var text = File.ReadAllText(readme);
            var updated = LevelTable.WithTables(text, content, set);
            if (updated != text) File.WriteAllText(readme, updated);
            Console.WriteLine(updated != text ? "LevelBuild: README tables rewritten" : "LevelBuild: README tables already up to date");
        }
        Console.WriteLine($"LevelBuild: {set.Compiled.Count} level source(s) compiled, {set.Templates.Count} level template(s) beside them");
        return 0;
    }
}
