/*
 * Tests the loader, the image path check, the PNG size reader and the catalog on sheets written to
 * a temporary folder. WriteSheet puts down a JSON description and a PNG that is little more than a
 * header, which suffices because only the size is read. The tests then load a single sheet, or the
 * whole folder through the catalog, and check sprites, addresses and errors.
 */
using Bladebound.Engine.Rendering.Sheets;

namespace Bladebound.Engine.Tests.Art;

public sealed class SpriteSheetLoaderTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance for each test case, so each one gets its own folder and Dispose
    /// removes it.
    /// </summary>
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "bb-sheets-" + Guid.NewGuid().ToString("N"));

    public SpriteSheetLoaderTests() => Directory.CreateDirectory(Path.Combine(_dir, "art"));

    public void Dispose() => Directory.Delete(_dir, recursive: true);

    /// <summary>The first 24 bytes of a PNG are all the loader reads: signature and the IHDR size.</summary>
    private static byte[] PngHeader(int w, int h)
    {
        var b = new List<byte> { 137, 80, 78, 71, 13, 10, 26, 10, 0, 0, 0, 13, (byte)'I', (byte)'H', (byte)'D', (byte)'R' };
        // PNG stores sizes with the high byte first: 300 becomes 0, 0, 1, 44.
        foreach (int v in new[] { w, h }) b.AddRange([(byte)(v >> 24), (byte)(v >> 16), (byte)(v >> 8), (byte)v]);
        b.AddRange(new byte[17]);
        return b.ToArray();
    }

    /// <summary>
    /// Both names are taken relative to "art" and may hold a subfolder, which must already exist.
    /// The default image is shared, so a later call overwrites it.
    /// </summary>
    private string WriteSheet(string name, string json, int w = 64, int h = 32, string image = "sheet.png")
    {
        File.WriteAllBytes(Path.Combine(_dir, "art", image), PngHeader(w, h));
        string path = Path.Combine(_dir, "art", name + ".json");
        File.WriteAllText(path, json);
        return path;
    }

    [Fact]
    public void Loads_sprites_with_their_rect_pivot_border_and_scale()
    {
        string json = WriteSheet("ui", """
            { "image": "sheet.png", "pixelsPerUnit": 32,
              "frames": { "panel": { "rect": [0, 0, 32, 32], "pivot": [0.5, 0], "border": [8, 8, 8, 8] },
                          "dot": { "rect": [32, 16, 16, 16] } } }
            """);
        var sheet = SpriteSheetLoader.Load(json, "art/ui");

        Assert.Equal("art/ui", sheet.Address);
        Assert.Equal((64, 32), (sheet.Texture.width, sheet.Texture.height));
        Assert.Equal(Path.Combine(_dir, "art", "sheet.png"), sheet.Texture.SourcePath);
        var panel = sheet.Find("panel")!;
        Assert.Equal(new Rect(0, 0, 32, 32), panel.rect);
        Assert.Equal(new Vector2(0.5f, 0), panel.pivot);
        Assert.Equal(new Vector4(8, 8, 8, 8), panel.border);
        // 32 pixels at 32 pixels per unit make one world unit.
        Assert.Equal(new Vector2(1, 1), panel.size);
        Assert.Same(sheet.Texture, sheet.Find("dot")!.texture);
        Assert.Equal("art/ui/dot", sheet.AddressOf(sheet.Find("dot")!));
        // Frame names are matched with their letter case.
        Assert.Null(sheet.Find("Dot"));
    }

    /// <summary>
    /// The image is 64 by 32: 40 + 32 = 72 runs past the width and 20 + 16 = 36 past the height.
    /// The border sums 8 + 9 and 10 + 7 are 17, one pixel more than the frame's 16.
    /// </summary>
    [Theory]
    [InlineData("[40, 0, 32, 16]", "[0, 0, 0, 0]", "outside")]   // runs off the right edge
    [InlineData("[0, 20, 16, 16]", "[0, 0, 0, 0]", "outside")]   // runs off the bottom
    [InlineData("[-1, 0, 16, 16]", "[0, 0, 0, 0]", "outside")]
    [InlineData("[0, 0, 16, 16]", "[8, 0, 9, 0]", "does not fit")] // left + right wider than the frame
    [InlineData("[0, 0, 16, 16]", "[0, 10, 0, 7]", "does not fit")]
    [InlineData("[0, 0, 16, 16]", "[-2, 0, 0, 0]", "does not fit")]
    public void Rejects_frames_outside_the_image_and_borders_that_do_not_fit(string rect, string border, string reason)
    {
        // With two dollar signs, single braces stay JSON and double braces insert the values.
        string json = WriteSheet("bad", $$"""{ "image": "sheet.png", "frames": { "f": { "rect": {{rect}}, "border": {{border}} } } }""");
        var e = Assert.Throws<SheetFormatException>(() => SpriteSheetLoader.Load(json, "art/bad"));
        Assert.Contains(reason, e.Message, StringComparison.Ordinal);
    }

    /// <summary>
    /// The second path enters a folder and then climbs two levels, so looking just at how a path
    /// starts would miss it. The third is absolute and would replace the sheet folder when
    /// combined.
    /// </summary>
    [Theory]
    [InlineData("../secret.png")]
    [InlineData("sub/../../secret.png")]
    [InlineData("/etc/passwd")]
    public void An_image_path_may_not_leave_the_sheet_folder(string image)
    {
        string json = Path.Combine(_dir, "art", "x.json");
        Assert.Throws<SheetFormatException>(() => SpriteSheetLoader.ResolveImage(json, image));
    }

    [Fact]
    public void An_image_in_a_subfolder_is_allowed()
    {
        string json = Path.Combine(_dir, "art", "x.json");
        // Neither file exists here, so the result comes from the path alone.
        Assert.Equal(Path.Combine(_dir, "art", "sub", "x.png"), SpriteSheetLoader.ResolveImage(json, "sub/x.png"));
    }

    [Fact]
    public void A_file_that_is_not_a_png_is_refused()
    {
        // Long enough for a header but without the PNG signature, so the content and not the
        // length causes the refusal.
        using var s = new MemoryStream(new byte[24]);
        Assert.Throws<SheetFormatException>(() => PngSize.Read(s));
        // Unequal sides reveal swapped values, and 300 needs more than one byte.
        using var png = new MemoryStream(PngHeader(300, 7));
        Assert.Equal((300, 7), PngSize.Read(png));
    }

    [Fact]
    public void The_catalog_finds_sprites_by_address_and_leaves_out_a_broken_sheet_with_a_logged_error()
    {
        Directory.CreateDirectory(Path.Combine(_dir, "art", "tiles"));
        WriteSheet("ui", """{ "image": "sheet.png", "frames": { "close": { "rect": [0, 0, 16, 16] } } }""");
        // The JSON says "t.png" because images are relative to the sheet's own folder, while
        // WriteSheet wants the path from "art".
        WriteSheet(Path.Combine("tiles", "spring"), """{ "image": "t.png", "frames": { "top": { "rect": [0, 0, 8, 8] } } }""", image: Path.Combine("tiles", "t.png"));
        // 60 + 16 = 76 runs past the width of 64.
        WriteSheet("broken", """{ "image": "sheet.png", "frames": { "f": { "rect": [60, 0, 16, 16] } } }""");

        using var log = new LogCapture();
        // Loading starts at the parent of "art", which is why addresses begin with "art/".
        var catalog = SpriteSheetCatalog.LoadFolder(_dir);

        // Sorted first, so the test does not depend on the order in which sheets are found.
        Assert.Equal(["art/tiles/spring", "art/ui"], catalog.Sheets.Select(s => s.Address).Order(StringComparer.Ordinal));
        Assert.Equal("close", catalog.FindSprite("art/ui/close")?.name);
        Assert.Equal("top", catalog.FindSprite("art/tiles/spring/top")?.name);
        Assert.Null(catalog.FindSprite("art/ui/missing"));
        Assert.Null(catalog.FindSprite("art/nowhere/close"));
        Assert.Null(catalog.FindSprite("close"));
        Assert.Contains(log.Errors, e => e.Message.Contains("art/broken", StringComparison.Ordinal));
    }
}
