/*
 * Holds the look of each season as plain data and draws nothing itself. The enums name the motifs
 * a look can pick, `SeasonLook` ties them to colours, and `Seasons.All` lists the finished looks.
 * A drawing routine takes one row and reads it back to front: sky gradient colours and decoration,
 * two far scenery layers, the near layer with its accent, then the tile's cap, fill and plank
 * colour. Everything is fixed when `Seasons` is first used, and a row's position in the array
 * matters as much as its contents.
 */
using static Bladebound.ArtGen.Core.Ink;

namespace Bladebound.ArtGen.Recipes;

/// <summary>
/// A look holds exactly one of these, so a sky cannot combine two. Rows may share a value: Ramadan
/// and Castle both take `Moon` and differ only through their colours and scenery.
/// </summary>
public enum SkyDecor { Sun, Moon, Stars, Clouds, Planets, Glow, Sparkles, Lamps }

/// <summary>
/// One list serves all three scenery slots of a look, so a motif is not tied to a depth. Universe
/// uses `Asteroids` both as `FarBack` and as `NearItems`, and Autumn uses `AutumnTrees` as
/// `FarFront` and `NearItems`. Code that draws a motif therefore has to take its colour and depth
/// from the slot, not from the value.
/// </summary>
public enum Scenery
{
    Hills, Mountains, SnowMountains, Pines, SnowPines, RoundTrees, Blossoms, Palms, AutumnTrees, Domes, Lanterns,
    Castle, Battlements, Asteroids, Shelves, Columns, Mushrooms, Volcanoes, LavaRocks, CaveTeeth, Crystals,
    Islands, CloudBank, Pyramids, Ruins, StickTrees, Blocks, Rocks, Treasure, DenseTrees,
}

/// <summary>
/// Cap and fill are chosen independently: `Moss` sits on `Dirt` in Mushroom but on `Stone` in
/// Underground. `Paper` exists in both enums as two unrelated values.
/// </summary>
public enum TileCap { Grass, Snow, Sand, Moss, Crust, Trim, Paper, None }
public enum TileFill { Dirt, Bricks, Stone, Cosmic, Basalt, Books, Paper, Gold }

/// <summary>The palette and scenery of one <c>Season</c>: backgrounds and tiles are drawn from this alone.</summary>
public sealed record SeasonLook(
    string Name,
    SKColor SkyTop, SKColor SkyBottom, SkyDecor Sky,
    SKColor Far, Scenery FarBack, Scenery FarFront,
    SKColor Near, SKColor NearAccent, Scenery NearItems,
    TileCap Cap, SKColor CapColor, TileFill Fill, SKColor FillColor, SKColor Plank)
{
    public string FileName => Name.ToLowerInvariant();
}

/// <summary>One look per season, in the order of the game's <c>Season</c> enumeration.</summary>
public static class Seasons
{
    /// <summary>
    /// Index and enumeration value must agree, so a row inserted or moved in the middle shifts the
    /// looks after it: Lava is at index 9 and would become 10. Arguments are positional, and
    /// neighbours of the same type, such as `SkyTop` and `SkyBottom`, `FarBack` and `FarFront` or
    /// `FillColor` and `Plank`, can be swapped without a compile error. `readonly` protects the
    /// reference only; the array's elements can still be replaced.
    /// </summary>
    public static readonly SeasonLook[] All =
    [
        new("Spring", Hex("#7cc8f2"), Hex("#dff4ff"), SkyDecor.Clouds, Hex("#8fcf8a"), Scenery.Hills, Scenery.RoundTrees,
            Hex("#5fb25a"), Hex("#f6a8c8"), Scenery.Blossoms, TileCap.Grass, Hex("#74c94f"), TileFill.Dirt, Hex("#9a6a43"), Hex("#b07a4a")),
        new("Summer", Hex("#3aa8f0"), Hex("#bfe9ff"), SkyDecor.Sun, Hex("#e8c77a"), Scenery.Hills, Scenery.Palms,
            Hex("#3d9e4f"), Hex("#ffd36b"), Scenery.Palms, TileCap.Sand, Hex("#f3d68a"), TileFill.Dirt, Hex("#c0854c"), Hex("#a86c3c")),
        new("Autumn", Hex("#f0a35c"), Hex("#fde3b6"), SkyDecor.Sun, Hex("#c97e4a"), Scenery.Hills, Scenery.AutumnTrees,
            Hex("#b4562f"), Hex("#f2b33d"), Scenery.AutumnTrees, TileCap.Grass, Hex("#d98b2f"), TileFill.Dirt, Hex("#7e4f33"), Hex("#8b5a35")),
        new("Winter", Hex("#8fb7df"), Hex("#eef6ff"), SkyDecor.Clouds, Hex("#b6cbe4"), Scenery.SnowMountains, Scenery.SnowPines,
            Hex("#4f7e92"), Hex("#ffffff"), Scenery.SnowPines, TileCap.Snow, Hex("#f4f9ff"), TileFill.Stone, Hex("#6f8aa3"), Hex("#8a6a52")),
        new("Ramadan", Hex("#1c1b4b"), Hex("#6a3f8c"), SkyDecor.Moon, Hex("#3b2f6e"), Scenery.Hills, Scenery.Domes,
            Hex("#2a2152"), Hex("#ffc94a"), Scenery.Lanterns, TileCap.Sand, Hex("#e2b768"), TileFill.Bricks, Hex("#9c6b4a"), Hex("#8a5a3a")),
        new("Castle", Hex("#4a5a8c"), Hex("#c9a6c8"), SkyDecor.Moon, Hex("#6b6f93"), Scenery.Mountains, Scenery.Castle,
            Hex("#4d4f66"), Hex("#f0c24d"), Scenery.Battlements, TileCap.Trim, Hex("#9aa0b4"), TileFill.Bricks, Hex("#6d7088"), Hex("#7a5436")),
        new("Universe", Hex("#0b0b2a"), Hex("#3a1f66"), SkyDecor.Planets, Hex("#4b3a8a"), Scenery.Asteroids, Scenery.Crystals,
            Hex("#2c2350"), Hex("#6ef0ff"), Scenery.Asteroids, TileCap.Crust, Hex("#9b7cf0"), TileFill.Cosmic, Hex("#3b2d66"), Hex("#5a5a8a")),
        new("Library", Hex("#5a3a2a"), Hex("#b07a4a"), SkyDecor.Lamps, Hex("#7a4e32"), Scenery.Shelves, Scenery.Columns,
            Hex("#5a3624"), Hex("#e8c27a"), Scenery.Shelves, TileCap.Trim, Hex("#c9974e"), TileFill.Books, Hex("#6e4329"), Hex("#9a6a3a")),
        new("Mushroom", Hex("#4e3f8f"), Hex("#9fd9c9"), SkyDecor.Sparkles, Hex("#5f7fae"), Scenery.Hills, Scenery.Mushrooms,
            Hex("#3d6e6a"), Hex("#ff6f91"), Scenery.Mushrooms, TileCap.Moss, Hex("#6fd19a"), TileFill.Dirt, Hex("#5b4a6e"), Hex("#8a6a4a")),
        new("Lava", Hex("#2a0d12"), Hex("#c2412a"), SkyDecor.Glow, Hex("#5a2220"), Scenery.Volcanoes, Scenery.LavaRocks,
            Hex("#33191b"), Hex("#ff8a2a"), Scenery.LavaRocks, TileCap.Crust, Hex("#4a2a2a"), TileFill.Basalt, Hex("#3a2426"), Hex("#5a3a34")),
        new("Underground", Hex("#141a24"), Hex("#36465a"), SkyDecor.Sparkles, Hex("#34404f"), Scenery.CaveTeeth, Scenery.Crystals,
            Hex("#232b36"), Hex("#5fe0c8"), Scenery.Crystals, TileCap.Moss, Hex("#5e8a6a"), TileFill.Stone, Hex("#4f5563"), Hex("#7a5a3f")),
        new("Mountain", Hex("#6ba6d9"), Hex("#d8ecf7"), SkyDecor.Clouds, Hex("#7d94b5"), Scenery.Mountains, Scenery.Pines,
            Hex("#4c6f5a"), Hex("#a6d47a"), Scenery.Rocks, TileCap.Grass, Hex("#8ec05a"), TileFill.Stone, Hex("#7f7a72"), Hex("#8a623f")),
        new("Sky", Hex("#5cc0ff"), Hex("#fff3da"), SkyDecor.Sun, Hex("#f3f6ff"), Scenery.CloudBank, Scenery.Islands,
            Hex("#ffffff"), Hex("#9fe07a"), Scenery.CloudBank, TileCap.Grass, Hex("#8fdc6a"), TileFill.Dirt, Hex("#b88a5e"), Hex("#c9a06a")),
        new("RedBlue", Hex("#2b2f7a"), Hex("#d0485a"), SkyDecor.Stars, Hex("#5f3a8a"), Scenery.Mountains, Scenery.Blocks,
            Hex("#2c4fb0"), Hex("#e03a4a"), Scenery.Blocks, TileCap.Trim, Hex("#e24a5a"), TileFill.Stone, Hex("#3a55b8"), Hex("#4a3a7a")),
        new("StickFight", Hex("#f4f1ea"), Hex("#fffdf8"), SkyDecor.Clouds, Hex("#d9d4c8"), Scenery.Hills, Scenery.StickTrees,
            Hex("#bdb6a6"), Hex("#2b2b2b"), Scenery.StickTrees, TileCap.Paper, Hex("#ffffff"), TileFill.Paper, Hex("#e9e4d8"), Hex("#c9c1ae")),
        new("Gold", Hex("#e69a3c"), Hex("#ffe9a8"), SkyDecor.Sun, Hex("#d9a45a"), Scenery.Pyramids, Scenery.Treasure,
            Hex("#b07a2a"), Hex("#ffd84a"), Scenery.Treasure, TileCap.Trim, Hex("#f2c94a"), TileFill.Gold, Hex("#b5803a"), Hex("#9a6a2a")),
        new("Stone", Hex("#8a9aaa"), Hex("#dde3e6"), SkyDecor.Clouds, Hex("#9aa1a6"), Scenery.Mountains, Scenery.Ruins,
            Hex("#6f7478"), Hex("#a9c27a"), Scenery.Ruins, TileCap.Moss, Hex("#8fa86a"), TileFill.Stone, Hex("#85898e"), Hex("#7a6a5a")),
        new("Forest", Hex("#3f8f7a"), Hex("#cfeccf"), SkyDecor.Sparkles, Hex("#3f7a5a"), Scenery.DenseTrees, Scenery.Pines,
            Hex("#24503a"), Hex("#9ad46a"), Scenery.DenseTrees, TileCap.Grass, Hex("#5cae4a"), TileFill.Dirt, Hex("#6a4a33"), Hex("#7a5434")),
    ];
}
