using Bladebound.Engine;
using Bladebound.Engine.Rendering.Sheets;

namespace Bladebound.Desktop;

/// <summary>The loaded sheets, with a logged warning (and nothing drawn) for a picture that is missing.</summary>
public sealed class DemoArt(SpriteSheetCatalog catalog)
{
    public Sprite? Find(string address)
    {
        var sprite = catalog.FindSprite(address);
        if (sprite is null) Log.Error($"Demo: sprite '{address}' is not in the content; it is left out.");
        return sprite;
    }

    /// <summary>A sprite in the world; <paramref name="size"/> scales it to that many units high.</summary>
    public SpriteRenderer? Place(string name, string address, Vector3 at, string layer, int order, float? size = null)
    {
        if (Find(address) is not { } sprite) return null;
        var sr = new GameObject(name).AddComponent<SpriteRenderer>();
        sr.sprite = sprite;
        sr.sortingLayerName = layer;
        sr.sortingOrder = order;
        sr.transform.position = at;
        if (size is { } h && sprite.size.Y > 0)
        {
            float k = h / sprite.size.Y;
            sr.transform.localScale = new Vector3(k, k, 1);
        }
        return sr;
    }
}
