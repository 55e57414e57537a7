/*
 * Feeds small JSON texts to SheetParser and checks the description it returns or the error it
 * raises. No image is opened, so a rect is judged here without knowing the picture's size.
 */
using Bladebound.Engine.Rendering.Sheets;

namespace Bladebound.Engine.Tests.Art;

public class SheetParserTests
{
    [Fact]
    public void Reads_frames_in_file_order_with_defaults_for_pivot_and_border()
    {
        var d = SheetParser.Parse("""
            { "image": "ui.png", "pixelsPerUnit": 128,
              "frames": {
                "panel": { "rect": [4, 8, 64, 32], "pivot": [0, 1], "border": [10, 6, 12, 8] },
                "dot":   { "rect": [70, 0, 16, 16] } } }
            """);
        Assert.Equal("ui.png", d.Image);
        Assert.Equal(128f, d.PixelsPerUnit);
        // The order of the file must survive parsing, and the index lookups below rely on it.
        Assert.Equal(["panel", "dot"], d.Frames.Select(f => f.Name));
        var panel = d.Frames[0];
        Assert.Equal(new PixelRect(4, 8, 64, 32), panel.Rect);
        Assert.Equal(new Vector2(0, 1), panel.Pivot);
        Assert.Equal(new SliceBorder(10, 6, 12, 8), panel.Border);
        // "dot" gives neither pivot nor border, so it gets the centre and an empty border.
        Assert.Equal(new Vector2(0.5f, 0.5f), d.Frames[1].Pivot);
        Assert.True(d.Frames[1].Border.IsEmpty);
    }

    [Fact]
    public void Pixels_per_unit_defaults_to_one_hundred()
    {
        // An empty frame list is accepted by the parser.
        var d = SheetParser.Parse("""{ "image": "a.png", "frames": {} }""");
        Assert.Equal(SheetParser.DefaultPixelsPerUnit, d.PixelsPerUnit);
    }

    /// <summary>
    /// Each text breaks one rule and is otherwise usable as far as it goes, so the expected words
    /// tie the failure to that rule. Rewording a parser message means changing the matching row.
    /// </summary>
    [Theory]
    [InlineData("not json", "not valid JSON")]
    [InlineData("[1, 2]", "JSON object")]
    [InlineData("""{ "frames": {} }""", "no \"image\"")]
    [InlineData("""{ "image": "a.png" }""", "no \"frames\"")]
    [InlineData("""{ "image": "a.png", "pixelsPerUnit": 0, "frames": {} }""", "pixelsPerUnit")]
    [InlineData("""{ "image": "a.png", "frames": { "f": { "pivot": [0, 0] } } }""", "no \"rect\"")]
    [InlineData("""{ "image": "a.png", "frames": { "f": { "rect": [0, 0, 8] } } }""", "array of 4")]
    [InlineData("""{ "image": "a.png", "frames": { "f": { "rect": [0, 0, 0, 8] } } }""", "empty rect")]
    [InlineData("""{ "image": "a.png", "frames": { "f": { "rect": [0, 0, 8.5, 8] } } }""", "whole pixels")]
    [InlineData("""{ "image": "a.png", "frames": { "f": { "rect": [0, 0, "8", 8] } } }""", "finite numbers")]
    [InlineData("""{ "image": "a.png", "frames": { "f": { "rect": [0, 0, 8, 8] }, "f": { "rect": [8, 0, 8, 8] } } }""", "listed twice")]
    public void Rejects_descriptions_that_cannot_be_used(string json, string reason)
    {
        var e = Assert.Throws<SheetFormatException>(() => SheetParser.Parse(json));
        Assert.Contains(reason, e.Message, StringComparison.Ordinal);
    }
}
