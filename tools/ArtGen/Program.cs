using Bladebound.ArtGen.Core;
using Bladebound.ArtGen.Recipes;
using Bladebound.Tools;

namespace Bladebound.ArtGen;

/// <summary>
/// Draws every sprite sheet of the game into content/art (PNG + JSON description) and writes the
/// skeleton rigs built from them into content/rigs.
/// <c>--sheet</c> also writes a contact sheet per sheet into docs/art; <c>--only text</c> limits the run
/// to sheets whose address contains the text; <c>--root dir</c> names the repository (found from the
/// working folder otherwise). <c>--level-pictures [--all]</c> instead draws the levels' pictures into
/// docs/levels (see <see cref="LevelPictures.LevelPictureRun"/>).
/// </summary>
public static class Program
{
    public static int Main(string[] args)
    {
        if (args.Contains(LevelPictures.LevelPictureRun.Option)) return LevelPictures.LevelPictureRun.Run(args);
        bool contact = args.Contains("--sheet");
        string? only = ToolArgs.Option(args, "--only");
        string root = ToolArgs.Option(args, "--root") ?? ToolArgs.FindRoot(Directory.GetCurrentDirectory());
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
        if (only is null || "rigs/".Contains(only, StringComparison.Ordinal))
        {
            Rigs.WriteAll(content, path => Console.WriteLine($"rig  ->  {Path.GetRelativePath(root, path)}"));
            HeroController.Write(content, path => Console.WriteLine($"controller  ->  {Path.GetRelativePath(root, path)}"));
            if (contact) Console.WriteLine($"poses  ->  {Path.GetRelativePath(root, PoseSheet.Write(content, docs, font))}");
        }
        return 0;
    }

    /// <summary>Every sheet, made lazily so one at a time is held in memory.</summary>
    private static IEnumerable<Func<SheetBuilder>> Recipes()
    {
        yield return UiKit.Build;
        yield return Icons.Build;
        yield return Avatars.Build;
        yield return HeroParts.Build;
        yield return LoadingScreen.Build;
        yield return PlayKit.Build;
        yield return PickupArt.Build;
        yield return TriggerArt.Build;
        yield return PlatformArt.Build;
        yield return HomeKit.Build;
        yield return MonsterArt.Build;
        yield return GroundMonsterArt.Build;
        foreach (var backdrop in HomeBackdrops.All()) yield return backdrop;
        for (int i = 0; i < Seasons.All.Length; i++)
        {
            var look = Seasons.All[i];
            int seed = 1000 + i * 17;
            yield return () => Backgrounds.Build(look, seed);
            yield return () => Tiles.Build(look);
        }
        yield return CombatArt.Build;
        yield return ShopKit.Build;
        yield return BossArt.Build;
        yield return MonsterAirArt.Build;
        yield return HazardArt.Build;
        yield return LootArt.Build;
        yield return SetPieceArt.Build;
        yield return ScarecrowStickArt.Build;
        yield return NpcArt.Build;
        yield return SoulKeeperArt.Build;
    }
}
