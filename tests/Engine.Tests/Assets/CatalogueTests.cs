/*
 * Checks how catalogue entries become loader locations, and that a local file path leaving the
 * content folder is refused. ToLocations does not throw for such a path: it records the reason in
 * the location's Refusal, and a later load of that address fails with it.
 */
using Bladebound.Engine;

namespace Bladebound.Engine.Tests.Assets;

public class CatalogueTests
{
    private static readonly string Base = Path.Combine(Path.GetTempPath(), "bladebound-catalogue", "content");

    [Theory]
    [InlineData("files/ui/panel.png", true)]
    [InlineData("bundles/../files/ui/panel.png", true)]          // climbs, but stays inside
    [InlineData("../outside/level-w1_01.bundle", false)]
    [InlineData("files/../../outside.bundle", false)]
    [InlineData("/etc/passwd", false)]
    [InlineData("file:///etc/passwd", false)]
    [InlineData("https://cdn.example/levels/w1.bundle", true)]     // a full remote address is the catalogue's choice
    public void Files_on_this_machine_must_lie_inside_the_catalogues_folder(string file, bool allowed)
    {
        var c = new Catalogue();
        c.Bundles.Add(new CatalogueBundle { Name = "b", File = file, Crc = 1 });
        c.Assets.Add(new CatalogueAsset { Address = "loose", Kind = "bytes", File = file });
        // The same path is tried as a loose file and as a bundle that another asset lives in. For
        // the second, the refusal sits on the bundle's location, which is the entry's first
        // dependency.
        c.Assets.Add(new CatalogueAsset { Address = "entry", Kind = "bytes", Bundle = "b", Entry = "x.bytes" });
        var locations = c.ToLocations(Base);
        Assert.Equal(allowed, locations["loose"].Refusal is null);
        Assert.Equal(allowed, locations["entry"].Dependencies[0].Refusal is null);
        if (!allowed) Assert.Contains("outside the content", locations["loose"].Refusal, StringComparison.Ordinal);
    }

    [Theory]
    [InlineData("levels/w1.bundle", true)]
    [InlineData("../private/w1.bundle", false)]
    public void A_remote_catalogues_relative_files_must_not_climb_out_of_its_folder(string file, bool allowed)
    {
        var c = new Catalogue();
        c.Assets.Add(new CatalogueAsset { Address = "a", Kind = "bytes", File = file });
        // With a remote base, relative paths are judged against the address's folder, so a single
        // leading ".." already leaves it.
        Assert.Equal(allowed, c.ToLocations("https://cdn.example/game/content")["a"].Refusal is null);
    }

    [Fact]
    public void Loading_a_refused_entry_fails_with_the_reason()
    {
        using var host = new HeadlessHost();
        var c = new Catalogue();
        c.Assets.Add(new CatalogueAsset { Address = "secret", Kind = "bytes", File = "../../secret.bytes" });
        Engine.Assets.Loader.AddCatalogue(c, Base);
        using var log = new LogCapture();
        // The host is not stepped here: a refused location fails during the call itself.
        var h = Engine.Assets.LoadAssetAsync<byte[]>("secret");
        Assert.Equal(AsyncOperationStatus.Failed, h.Status);
        Assert.Contains("outside the content folder", h.OperationException!.Message, StringComparison.Ordinal);
        Assert.True(log.Contains("secret.bytes"));
    }
}
