/*
 * Compiles the shipped level sources afresh in each test and holds the result against what depends
 * on them: the README's tables, the drawn pictures, and the colliders a running engine builds. The
 * first two tests only compare files, so they fail when a source changed and its tables or
 * pictures were not made again. The third writes the compiled levels to a temporary folder, lays
 * them over the shipped content as a second catalogue, and instantiates them one by one in a
 * headless host.
 */
using Bladebound.Engine;
using Bladebound.Game.Tests.Content;
using Bladebound.LevelBuild;

namespace Bladebound.Game.Tests.Levels;

/// <summary>The shipped level sources: what the README says of them is what they are, and their ground loads as few colliders.</summary>
public class ShippedLevelSourcesTests
{
    private static string Content => ShippedContentTests.ContentDir();

    [Fact]
    public void The_readme_tables_are_what_the_levels_place()
    {
        var errors = new LevelErrors();
        var set = LevelStage.Compile(Content, errors);
        Assert.True(!errors.Any, string.Join("\n", errors.All));
        var readme = File.ReadAllText(Path.Combine(Content, LevelStage.Folder, LevelTable.ReadmeFile));
        Assert.True(LevelTable.WithTables(readme, Content, set) == readme,
            "content/levels/README.md's tables are out of date: run dotnet run --project tools/LevelBuild -- --readme");
    }

    [Fact]
    public void Every_level_source_has_its_picture_drawn_from_the_template_it_compiles_to()
    {
        var errors = new LevelErrors();
        var set = LevelStage.Compile(Content, errors);
        var repository = Path.GetDirectoryName(Content)!;
        var digests = PictureIndex.Read(repository);
        // Without a picture folder the set is empty, so the levels are listed as stale and
        // EnumerateFiles does not throw. Subfolders are searched, but only the bare file name is
        // matched against a level's path, case included.
        var pictures = Directory.Exists(Path.Combine(repository, PictureIndex.Folder))
            ? Directory.EnumerateFiles(Path.Combine(repository, PictureIndex.Folder), "*.png", SearchOption.AllDirectories).Select(Path.GetFileNameWithoutExtension).ToHashSet(StringComparer.Ordinal)
            : new HashSet<string?>(StringComparer.Ordinal);
        // Both halves are needed: a recorded digest can be current while the picture itself was
        // deleted, and a picture can exist though its level has changed since.
        var stale = set.Compiled.Where(l => digests.GetValueOrDefault(l.Path) != PictureIndex.Digest(l.Bytes()) || !pictures.Contains(l.Path)).Select(l => l.Path).ToList();
        Assert.True(stale.Count == 0, $"pictures out of date for {string.Join(", ", stale)}: run dotnet run --project tools/ArtGen -- --level-pictures");
    }

    [Fact]
    public void Every_compiled_level_loads_with_its_ground_merged_into_a_few_boxes()
    {
        // Declared before the host and so disposed after it: the overlay's files outlast the
        // engine that loads from them.
        using var staging = new TempFolder();
        var errors = new LevelErrors();
        var set = LevelStage.Compile(Content, errors);
        var overlay = LevelStage.Write(set, staging.Path);
        TypeResolver.AddAssembly(typeof(GameIdentity).Assembly);
        GameSprites.Load(Content);
        using var host = new HeadlessHost();
        Assert.True(GameLayers.InstallFromFolder(Content), "the physics layers were not installed");
        var packager = new ContentPackager(Engine.Assets.Loader.TypeLoaders);
        Engine.Assets.Loader.AddCatalogue(packager.SourceCatalogue(Content, overlay), Content);
        Engine.Assets.Loader.AddCatalogue(packager.OverlayCatalogue(overlay), overlay.Root);

        var faults = new List<string>();
        foreach (var level in set.Compiled)
        {
            var handle = Engine.Assets.InstantiateAsync(level.Address);
            // Loading advances only as the host is stepped, so the loop pumps frames for up to
            // twenty real seconds. A level that runs out of time has not succeeded and is noted as
            // a fault, and the loop goes on, so that one run names every bad level.
            var until = DateTime.UtcNow.AddSeconds(20);
            while (!handle.IsDone && DateTime.UtcNow < until) { host.Step(); Thread.Sleep(1); }
            if (handle.Status != AsyncOperationStatus.Succeeded) { faults.Add($"{level.Path}: did not load: {handle.OperationException?.Message}"); continue; }
            var maps = handle.Result!.GetComponentsInChildren<Tilemap>();
            // Summed over all the level's tilemaps. For 400 tiles, 50 colliders still pass, since
            // 50 × 8 is not above 400, and 51 fail.
            int cells = maps.Sum(m => m.TileCount), boxes = maps.Sum(m => m.Colliders.Count);
            // Merged ground is a box for a run of cells: even a level of steps and pillars needs one box for many
            // tiles, where one per tile would mean the merge did nothing.
            if (boxes == 0 || boxes * 8 > cells) faults.Add($"{level.Path}: {boxes} colliders for {cells} tiles");
            Engine.Assets.ReleaseInstance(handle.Result);
        }
        Assert.True(faults.Count == 0, string.Join("\n", faults));
    }
}
