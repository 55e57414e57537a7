using System.Text.Json.Nodes;

namespace Bladebound.LevelGen;

/// <summary>
/// The backdrop templates the game configuration names per theme ("backdrop-spring" …): a sorting-group
/// root with three parallax layers from art/backgrounds/&lt;theme&gt;. The sky is fixed to the view and
/// stretches with the lens; the far and near strips follow 80% and 50% of the camera's motion. A layer
/// repeats by three widths of its first picture, which is more than the view is wide, so the layer's origin
/// may sit a whole step to either side of the view: the strips are thirteen pictures wide, enough to cover
/// the view from either place even zoomed out, and a step of whole pictures never shows (the pictures tile).
/// </summary>
public static class Backdrops
{
    public const float PictureWidth = 10.24f, SkyHeight = 5.12f;
    /// <summary>The Game view's designed lens (half the view's height): the sky fills the view at it.</summary>
    public const float BaseLens = 5.4f;
    public const int Pieces = 13;
    /// <summary>How far (world units) a strip's base reaches below it: more than the camera rises over a level's ground.</summary>
    public const float BaseDepth = 8f, BaseRows = 0.08f;
    /// <summary>The base starts this far up the picture, over its antialiased bottom edge (the rows it was cut above).</summary>
    public const float BaseOverlap = 0.04f;

    public static readonly (string Name, float Effect, float Lift, int Order)[] Strips = [("far", 0.8f, 2.5f, 1), ("near", 0.5f, 2.6f, 2)];

    public static JsonObject Build(string address, string theme)
    {
        var layers = new JsonArray { Sky(theme) };
        foreach (var (strip, effect, lift, order) in Strips) layers.Add(Strip(theme, strip, effect, lift, order));
        return new JsonObject
        {
            ["name"] = address,
            ["components"] = new JsonArray(new JsonObject
            {
                ["type"] = "SortingGroup",
                ["fields"] = new JsonObject { ["m_sortingLayerName"] = "Background", ["m_sortingOrder"] = 0 },
            }),
            ["children"] = layers,
        };
    }

    private static JsonObject Layer(string name, float effect, bool fit, JsonArray pictures, float scaleY = 1f)
    {
        var node = new JsonObject
        {
            ["name"] = name,
            ["components"] = new JsonArray(new JsonObject
            {
                ["type"] = "BackgroundParallax",
                ["fields"] = new JsonObject { ["m_parallaxEffect"] = effect, ["m_pivot"] = "Bot", ["fitHeight"] = fit },
            }),
            ["children"] = pictures,
        };
        if (scaleY != 1f) node["transform"] = new JsonObject { ["scale"] = new JsonArray(1, scaleY, 1) };
        return node;
    }

    private static JsonObject Picture(string name, string sprite, int order, float x, float y, JsonArray? size = null)
    {
        var fields = new JsonObject { ["m_sprite"] = sprite, ["m_sortingLayerName"] = "Background", ["m_sortingOrder"] = order };
        if (size is not null)
        {
            fields["m_drawMode"] = "Tiled";
            fields["m_size"] = size;
        }
        var node = new JsonObject { ["name"] = name, ["components"] = new JsonArray(new JsonObject { ["type"] = "SpriteRenderer", ["fields"] = fields }) };
        if (x != 0f || y != 0f) node["transform"] = new JsonObject { ["position"] = new JsonArray(x, y) };
        return node;
    }

    /// <summary>One tiled sky three pictures wide, stretched to the view's height at the designed lens.</summary>
    private static JsonObject Sky(string theme)
        => Layer("sky", 1f, true, new JsonArray(Picture("picture", $"art/backgrounds/{theme}/sky", 0, 0f, 0f, new JsonArray(3 * PictureWidth, SkyHeight))),
            scaleY: 2 * BaseLens / SkyHeight);

    private static JsonObject Strip(string theme, string strip, float effect, float lift, int order)
    {
        var pictures = new JsonArray();
        for (int k = 0; k < Pieces; k++)
        {
            var piece = Picture($"piece-{k}", $"art/backgrounds/{theme}/{strip}", order, (k - Pieces / 2) * PictureWidth, lift);
            // The picture's bottom rows stretched down under it, so a raised camera shows ground, not sky, beneath the strip.
            var skirt = Picture("base", $"art/backgrounds/{theme}/{strip}-base", order, 0f, 0f);
            skirt["transform"] = new JsonObject { ["position"] = new JsonArray(0, BaseOverlap), ["scale"] = new JsonArray(1, BaseDepth / BaseRows, 1) };
            piece["children"] = new JsonArray(skirt);
            pictures.Add(piece);
        }
        return Layer(strip, effect, false, pictures);
    }
}
