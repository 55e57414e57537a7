using Bladebound.Engine;
using Bladebound.LevelBuild;

namespace Bladebound.Game.Tests.Levels;

/// <summary>
/// The content build with its level stage: level sources ship as enciphered level bundles, and a broken level
/// stops the build before anything is packed, leaving the output of the last sound build as it was.
/// </summary>
public class LevelContentBuildTests
{
    private static void Manifest(LevelFixture fixture)
        => fixture.Write("content.json", $$"""{ "bundles": [ {{BuiltContent.LevelRule}} ], "loose": [".png"] }""");

    private static ContentPackager Packager()
    {
        var p = new ContentPackager();
        p.AddTransform(new LevelBundleCipher());
        return p;
    }

    /// <summary>Every file of the output with its bytes.</summary>
    private static Dictionary<string, byte[]> Snapshot(string dir)
        => Directory.EnumerateFiles(dir, "*", SearchOption.AllDirectories).ToDictionary(f => System.IO.Path.GetRelativePath(dir, f), File.ReadAllBytes);

    /// <summary>An output folder whose staged levels go with it.</summary>
    private sealed class Output : IDisposable
    {
        private readonly TempFolder _folder = new();
        public string Path => _folder.Path;

        public void Dispose()
        {
            var staging = LevelStage.StagingFolderFor(Path);
            if (Directory.Exists(staging)) Directory.Delete(staging, true);
            _folder.Dispose();
        }
    }

    [Fact]
    public void A_level_source_ships_as_its_compiled_template_in_its_own_enciphered_bundle()
    {
        using var fixture = new LevelFixture();
        using var output = new Output();
        Manifest(fixture);
        LevelStage.Pack(Packager(), fixture.Content, output.Path);

        var catalogue = Catalogue.Parse(File.ReadAllBytes(System.IO.Path.Combine(output.Path, Catalogue.FileName)));
        var level = Assert.Single(catalogue.Assets, a => a.Address == "level-t_01");
        Assert.Equal(("template", "level-t_01", "levels/level-t_01.template.json", "content/" + LevelFixture.SourceFile), (level.Kind, level.Bundle, level.Entry, level.Source));
        // The sources and the level build's own files are not shipped.
        Assert.DoesNotContain(catalogue.Assets, a => a.Source == "content/levels/levels.json");
        Assert.All(catalogue.Assets.Where(a => a.Source!.EndsWith(".level", StringComparison.Ordinal)), a => Assert.Equal("template", a.Kind));
        var stored = File.ReadAllBytes(System.IO.Path.Combine(output.Path, "bundles", "level-t_01.bundle"));
        Assert.NotEqual((byte)'P', stored[0]); // enciphered: not a plain zip
        var deciphered = EncryptedBundleUtils.DecryptXOR((byte[])stored.Clone());
        Assert.Equal((byte)'P', deciphered[0]);
    }

    [Fact]
    public void A_broken_level_stops_the_build_before_anything_is_packed()
    {
        using var fixture = new LevelFixture();
        using var output = new Output();
        Manifest(fixture);
        fixture.Write("levels/t/t_02.level", LevelFixture.Good);
        LevelStage.Pack(Packager(), fixture.Content, output.Path);
        var before = Snapshot(output.Path);
        var staged = Snapshot(LevelStage.StagingFolderFor(output.Path));

        // One level changed soundly, the other broken: neither reaches the bundles.
        fixture.Write("levels/t/t_02.level", LevelFixture.Good.Replace("at 9 1", "at 8 1", StringComparison.Ordinal));
        fixture.Write(LevelFixture.SourceFile, LevelFixture.Good.Replace("objects/goal", "objects/gaol", StringComparison.Ordinal));
        var e = Assert.Throws<LevelBuildException>(() => LevelStage.Pack(Packager(), fixture.Content, output.Path));
        Assert.Contains(e.Errors, x => x.File == "content/" + LevelFixture.SourceFile && x.Line == 10 && x.Field == "template");

        var after = Snapshot(output.Path);
        Assert.Equal(before.Keys.Order(), after.Keys.Order());
        Assert.All(before, f => Assert.True(f.Value.AsSpan().SequenceEqual(after[f.Key]), $"{f.Key} changed"));
        var stagedAfter = Snapshot(LevelStage.StagingFolderFor(output.Path));
        Assert.All(staged, f => Assert.True(f.Value.AsSpan().SequenceEqual(stagedAfter[f.Key]), $"staged {f.Key} changed"));

        // Mended, the next build packs the changed levels and only them.
        fixture.Write(LevelFixture.SourceFile, LevelFixture.Good);
        var result = LevelStage.Pack(Packager(), fixture.Content, output.Path);
        Assert.Equal(["level-t_02"], result.PackedBundles);
    }
}
