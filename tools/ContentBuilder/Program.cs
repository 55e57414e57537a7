using System.Reflection;
using Bladebound.Engine;

namespace Bladebound.ContentBuilder;

/// <summary>
/// Packs the content folder into bundles and loose files with a catalogue:
///   ContentBuilder &lt;content dir&gt; &lt;output dir&gt; [--transforms &lt;assembly.dll&gt;]...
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
            var r = packager.Build(contentDir, outputDir);
            Console.WriteLine(r.NothingChanged
                ? $"ContentBuilder: content up to date ({r.Catalogue.Assets.Count} assets)"
                : $"ContentBuilder: packed {r.PackedBundles.Count} bundle(s), copied {r.CopiedFiles.Count} file(s), {r.Catalogue.Assets.Count} assets -> {outputDir}");
            return 0;
        }
        catch (Exception e) when (e is ContentException or IOException or InvalidOperationException or UnauthorizedAccessException)
        {
            Console.Error.WriteLine($"ContentBuilder: error: {e.Message}");
            return 1;
        }
    }
}
