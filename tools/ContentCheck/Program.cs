using Bladebound.Engine;

namespace Bladebound.ContentCheck;

/// <summary>
/// Checks every file of the content folder against the game's types: ContentCheck [content dir].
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
        var errors = Bladebound.Game.GameContentCheck.Run(dir);
        foreach (var e in errors) Console.Error.WriteLine(e);
        Console.WriteLine(errors.Count == 0 ? $"ContentCheck: {dir} is valid" : $"ContentCheck: {errors.Count} error(s)");
        return errors.Count == 0 ? 0 : 1;
    }

    private static string FindContent()
    {
        for (var d = new DirectoryInfo(Environment.CurrentDirectory); d is not null; d = d.Parent)
            if (Directory.Exists(Path.Combine(d.FullName, "content")) && File.Exists(Path.Combine(d.FullName, "Bladebound.slnx")))
                return Path.Combine(d.FullName, "content");
        return "content";
    }
}
