/*
 * Checks the art under the content folder against what the engine and the game need from it. One
 * theory takes each sheet description by itself, compares its frames with the size of its PNG and
 * then loads it. The other lookups go through one catalog, loaded on first use and shared by the
 * tests, and ask for sprites by address: folder, sheet and frame name. A last test limits the
 * total size of the PNG files.
 */
using Bladebound.Engine.Rendering.Sheets;

namespace Bladebound.Engine.Tests.Art;

/// <summary>The committed pictures: every sheet loads and every frame and border is usable.</summary>
public class ArtContentTests
{
    private static string ArtDir => Path.Combine(RepoPaths.Content, "art");

    public static TheoryData<string> Sheets()
    {
        var data = new TheoryData<string>();
        // Sorted ordinally because the file system promises no order; the paths are relative, so
        // case names are the same on each machine.
        foreach (var f in Directory.EnumerateFiles(ArtDir, "*.json", SearchOption.AllDirectories).Order(StringComparer.Ordinal))
            data.Add(Path.GetRelativePath(ArtDir, f));
        return data;
    }

    [Theory]
    [MemberData(nameof(Sheets))]
    public void Every_frame_lies_inside_its_png_and_every_border_fits(string sheetFile)
    {
        string json = Path.Combine(ArtDir, sheetFile);
        var description = SheetParser.Parse(File.ReadAllText(json));
        // The image name is resolved from the folder of the JSON file, and the PNG supplies the
        // true size to compare with.
        var (w, h) = PngSize.Read(SpriteSheetLoader.ResolveImage(json, description.Image));
        Assert.NotEmpty(description.Frames);
        foreach (var f in description.Frames)
        {
            Assert.True(f.Rect.FitsInside(w, h), $"{sheetFile}: {f.Name} {f.Rect} outside {w}x{h}");
            Assert.True(f.Border.FitsInside(f.Rect), $"{sheetFile}: {f.Name} border {f.Border} vs {f.Rect}");
        }
        var sheet = SpriteSheetLoader.Load(json, SpriteSheetCatalog.AddressOf(RepoPaths.Content, json));
        // A frame lost between parsing and loading would make these counts differ.
        Assert.Equal(description.Frames.Count, sheet.Sprites.Count);
    }

    // The season names in the order of the game's Season enumeration.
    public static readonly TheoryData<string> Seasons = new(
        "Spring", "Summer", "Autumn", "Winter", "Ramadan", "Castle", "Universe", "Library", "Mushroom",
        "Lava", "Underground", "Mountain", "Sky", "RedBlue", "StickFight", "Gold", "Stone", "Forest");

    [Theory]
    [MemberData(nameof(Seasons))]
    public void Every_season_has_three_background_layers_and_a_full_tile_set(string season)
    {
        var catalog = Catalog.Value;
        // Folder names are lower case, so "StickFight" is looked up under art/tiles/stickfight.
        string key = season.ToLowerInvariant();
        foreach (var layer in new[] { "sky", "far", "near" })
        {
            var s = catalog.FindSprite($"art/backgrounds/{key}/{layer}");
            Assert.NotNull(s);
            Assert.True(s!.rect.width >= 1024, $"{season} {layer} is too narrow to tile across a screen");
        }
        // Nineteen pieces per season; a new season needs them all before its case passes.
        string[] tiles = ["top-left", "top", "top-right", "left", "fill", "right", "bottom-left", "bottom", "bottom-right",
            "wall-top", "wall", "wall-bottom", "ledge-left", "ledge", "ledge-right", "single", "oneway-left", "oneway", "oneway-right"];
        foreach (var t in tiles)
        {
            var s = catalog.FindSprite($"art/tiles/{key}/{t}");
            Assert.NotNull(s);
            // Size is the rect divided by the sheet's pixels per unit, so a wrong scale fails here
            // even when the picture itself is right.
            Assert.Equal(Vector2.One, s!.size); // one tile = one world unit
        }
    }

    [Fact]
    public void Weapons_stats_and_portraits_are_named_as_the_game_looks_them_up()
    {
        var catalog = Catalog.Value;
        string[] names =
        [
            "icons/weapon-Sword", "icons/weapon-WindySword", "icons/weapon-BattleAxe", "icons/weapon-Bow", "icons/weapon-DanteSword", "icons/weapon-KratosAxe",
            "icons/stat-Damage", "icons/stat-MaxHP", "icons/stat-Armor", "icons/stat-CoinBonus", "icons/stat-CriticalRate", "icons/stat-CriticalDamage",
            "icons/coin", "icons/heart", "icons/star", "icons/key", "icons/skill-thunder", "icons/pet",
            "avatars/avatar-1", "loading/title", "loading/background", "ui/button-close", "ui/panel", "ui/popup-frame",
        ];
        // Collects the missing names first, so one failure lists them all; letter case counts in
        // the lookup.
        var missing = names.Where(n => catalog.FindSprite("art/" + n) == null).ToList();
        Assert.True(missing.Count == 0, "missing sprites: " + string.Join(", ", missing));
    }

    [Fact]
    public void Nine_slice_pieces_carry_a_border()
    {
        var ui = Catalog.Value.FindSheet("art/ui")!;
        foreach (var name in new[] { "panel", "popup-frame", "toast-frame", "bar-frame", "bar-fill-green", "button-green", "button-red-pressed" })
            Assert.NotEqual(Vector4.Zero, ui.Find(name)!.border);
    }

    [Fact]
    public void All_pictures_stay_within_the_size_budget()
    {
        // The lower bound of 1 byte makes a folder without PNG files fail too.
        Assert.InRange(RepoPaths.FolderBytes(ArtDir, "*.png"), 1, 10L * 1024 * 1024);
    }

    /// <summary>
    /// A sheet that cannot be loaded is left out of the catalog with a logged error, so here it
    /// shows up as missing sprites.
    /// </summary>
    private static readonly Lazy<SpriteSheetCatalog> Catalog = new(() => SpriteSheetCatalog.LoadFolder(RepoPaths.Content));
}
