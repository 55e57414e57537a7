using Bladebound.Desktop.Rendering;

namespace Bladebound.Desktop.Tests;

/// <summary>The shipped fonts measure text at the pixel size it is drawn at, not at one size scaled.</summary>
public sealed class TextMetricsTests : IDisposable
{
    private readonly FontLibrary _fonts = new(Path.Combine(AppContext.BaseDirectory, "content", "fonts"));

    public void Dispose() => _fonts.Dispose();

    [Theory]
    [InlineData("1,234,567", 14f, 1f, 14)]
    [InlineData("iiiiiiiiiiii", 14f, 1f, 14)]
    [InlineData("World 1 - 3", 20f, 0.5f, 10)] // a canvas at half its reference size
    [InlineData("Coins", 36f, 1.5f, 54)]
    public void A_text_measures_what_it_covers_when_drawn(string text, float size, float pixelsPerUnit, int drawnPixels)
    {
        Assert.False(_fonts.Empty);
        // What the host's text drawing covers: the font at the drawn pixel size, scaled back to units.
        var drawn = _fonts.Get(null, drawnPixels)!.MeasureString(text).X * size / drawnPixels;
        var fromLargeMetrics = _fonts.Get(null, 64)!.MeasureString(text).X * size / 64;

        Assert.Equal(drawn, _fonts.Measure(text, null, size, pixelsPerUnit).X, 3);
        Assert.NotEqual(fromLargeMetrics, drawn, 1); // the fault this guards: hinting makes the two differ
    }
}
