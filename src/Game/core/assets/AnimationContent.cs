using Bladebound.Engine;

namespace Bladebound.Game;

/// <summary>
/// Lets the animation layer read the game's rigs by address ("rigs/hero") through the asset loader and
/// draw their attachments with the game's sprite sheets. A rig or sprite that is missing is logged by
/// the animation layer with its address.
/// </summary>
public static class AnimationContent
{
    public static void Install()
    {
        var animation = AnimationSystem.Current;
        var sprites = new Dictionary<string, Sprite?>(StringComparer.Ordinal);
        // Every attachment asks for its sprite every frame: looked up once per name, not parsed each time.
        animation.DefaultSpriteResolver = name =>
        {
            if (!sprites.TryGetValue(name, out var sprite)) sprites[name] = sprite = GameSprites.Find(name);
            return sprite;
        };
        animation.TextLoader = ReadText;
    }

    private static string? ReadText(string address)
    {
        var h = Engine.Assets.LoadAssetAsync<string>(address);
        try
        {
            if (!h.WaitForCompletion() || h.Status != AsyncOperationStatus.Succeeded)
            {
                Log.Error($"Rig '{address}' could not be read: {h.OperationException?.Message ?? "no asset at that address"}");
                return null;
            }
            return h.Result;
        }
        finally { Engine.Assets.Release(h); }
    }
}
