namespace Bladebound.Engine.Rendering.Sheets;

/// <summary>
/// A loaded sheet: one texture and its sprites. A sheet stored at <c>content/art/ui.json</c> has the
/// address "art/ui"; its sprite "close" has the address "art/ui/close" and the sprite name "close".
/// </summary>
public sealed class SpriteSheet
{
    private readonly Dictionary<string, Sprite> _byName;

    public SpriteSheet(string address, Texture2D texture, IReadOnlyList<Sprite> sprites)
    {
        Address = address;
        Texture = texture;
        Sprites = sprites;
        _byName = new Dictionary<string, Sprite>(StringComparer.Ordinal);
        foreach (var s in sprites) _byName.TryAdd(s.name, s);
    }

    public string Address { get; }
    public Texture2D Texture { get; }
    public IReadOnlyList<Sprite> Sprites { get; }

    /// <summary>The sprite of that frame name, or null.</summary>
    public Sprite? Find(string frame) => _byName.GetValueOrDefault(frame);

    public string AddressOf(Sprite sprite) => Address + "/" + sprite.name;
}
