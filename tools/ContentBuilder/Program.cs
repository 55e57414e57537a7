using System.Reflection;
using Bladebound.Engine;
using Bladebound.LevelBuild;

namespace Bladebound.ContentBuilder;

/// <summary>
/// Packs the content folder into bundles and loose files with a catalogue:
///   ContentBuilder &lt;content dir&gt; &lt;output dir&gt; [--transforms &lt;assembly.dll&gt;]...
/// The level sources are compiled first (tools/LevelBuild) and their templates packed in their place.
/// Byte transforms (the game's level cipher) come from the named assemblies: every public
/// <see cref="IBundleByteTransform"/> with a parameterless constructor is registered by its name.
/// </summary>
public static class Program
{
    public static int Main(string[] args)
    {
        Log.WriteToFile = false;
        var positional = new List<string>();
        var transformAssemblies = new List<string>();
        for (int i = 0; i < args.Length; i++)
        {
            if (args[i] == "--transforms" && i + 1 < args.Length) transformAssemblies.Add(args[++i]);
            else positional.Add(args[i]);
        }
        if (positional.Count != 2)
        {
            Console.Error.WriteLine("usage: ContentBuilder <content dir> <output dir> [--transforms <assembly.dll>]...");
            return 2;
        }
        var (contentDir, outputDir) = (Path.GetFullPath(positional[0]), Path.GetFullPath(positional[1]));
        if (!Directory.Exists(contentDir))
        {
            Console.Error.WriteLine($"ContentBuilder: no content folder at {contentDir}");
            return 2;
        }
        var packager = new ContentPackager();
        foreach (var path in transformAssemblies)
            foreach (var t in Assembly.LoadFrom(Path.GetFullPath(path)).GetExportedTypes())
                if (typeof(IBundleByteTransform).IsAssignableFrom(t) && !t.IsAbstract && t.GetConstructor(Type.EmptyTypes) is not null)
                    packager.AddTransform((IBundleByteTransform)Activator.CreateInstance(t)!);
        try
        {
            var r = LevelStage.Pack(packager, contentDir, outputDir);
            Console.WriteLine(r.NothingChanged
                ? $"ContentBuilder: content up to date ({r.Catalogue.Assets.Count} assets)"
                : $"ContentBuilder: packed {r.PackedBundles.Count} bundle(s), copied {r.CopiedFiles.Count} file(s), {r.Catalogue.Assets.Count} assets -> {outputDir}");
            return 0;
        }
        catch (LevelBuildException e)
        {
            // "file(line): error: …" is the form the build tools (and editors) pick up as an error of that line.
            foreach (var error in e.Errors)
                Console.Error.WriteLine($"{error.File}{(error.Line > 0 ? $"({error.Line})" : "")}: error: {error.Where}: {(error.Field is null ? "" : error.Field + ": ")}{error.Message}");
            Console.Error.WriteLine($"ContentBuilder: error: {e.Errors.Count} fault(s) in the levels; nothing was packed");
            return 1;
        }
        catch (Exception e) when (e is ContentException or IOException or InvalidOperationException or UnauthorizedAccessException)
        {
            Console.Error.WriteLine($"ContentBuilder: error: {e.Message}");
            return 1;
        }
    }
}
