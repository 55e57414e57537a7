using Bladebound.ArtGen.Core;
using Bladebound.ArtGen.Recipes;

namespace Bladebound.ArtGen;

/// <summary>
/// Draws every sprite sheet of the game into content/art (PNG + JSON description).
/// <c>--sheet</c> also writes a contact sheet per sheet into docs/art; <c>--only text</c> limits the run
/// to sheets whose address contains the text; <c>--root dir</c> names the repository (found from the
/// working folder otherwise).
/// </summary>
public static class Program
{
    public static int Main(string[] args)
    {
        bool contact = args.Contains("--sheet");
        string? only = Option(args, "--only");
        string root = Option(args, "--root") ?? FindRoot(Directory.GetCurrentDirectory());
        string content = Path.Combine(root, "content");
        string docs = Path.Combine(root, "docs", "art");
        using var font = Fonts.Bold();

        var preview = new SeasonPreview();
        int count = 0;
        foreach (var make in Recipes())
        {
            var sheet = make();
            if (only != null && !sheet.Address.Contains(only, StringComparison.Ordinal)) continue;
            string png = sheet.Write(content);
            Console.WriteLine($"{sheet}  ->  {Path.GetRelativePath(root, png)} ({new FileInfo(png).Length / 1024} KiB)");
            if (contact)
            {
                ContactSheet.Write(sheet, docs, font);
                preview.Offer(sheet);
            }
            count++;
        }
        if (contact && preview.Write(docs, font) is { } p) Console.WriteLine($"season preview -> {Path.GetRelativePath(root, p)}");
        Console.WriteLine($"{count} sheets written");
        return 0;
    }

    /// <summary>Every sheet, made lazily so one at a time is held in memory.</summary>
    private static IEnumerable<Func<SheetBuilder>> Recipes()
    {
        yield return UiKit.Build;
        yield return Icons.Build;
        yield return Avatars.Build;
        yield return LoadingScreen.Build;
        for (int i = 0; i < Seasons.All.Length; i++)
        {
            var look = Seasons.All[i];
            int seed = 1000 + i * 17;
            yield return () => Backgrounds.Build(look, seed);
            yield return () => Tiles.Build(look);
        }
    }

    private static string? Option(string[] args, string name)
    {
        int i = Array.IndexOf(args, name);
        return i >= 0 && i + 1 < args.Length ? args[i + 1] : null;
    }

    private static string FindRoot(string from)
    {
        for (var d = new DirectoryInfo(from); d != null; d = d.Parent)
            if (File.Exists(Path.Combine(d.FullName, "Bladebound.slnx"))) return d.FullName;
        throw new DirectoryNotFoundException("run inside the repository or pass --root");
    }
}
