using System.Text.Json;
using Bladebound.Engine;
using Bladebound.Engine.Rendering.Sheets;

namespace Bladebound.Game;

/// <summary>
/// The game's pictures: every sprite sheet of the content folder, by address ("art/ui/panel"). Templates
/// name sprites by that address; an unknown one is an error of the file that names it (file, object and
/// field), found when the file is read, so a picture can never go missing quietly.
/// </summary>
public static class GameSprites
{
    private static SpriteSheetCatalog _catalog = new();

    public static void Load(string contentRoot)
    {
        _catalog = SpriteSheetCatalog.LoadFolder(contentRoot);
        ValueReaders.Register<Sprite?>(ReadSprite);
        ValueReaders.Register<Sprite>(e => ReadSprite(e)!);
        ValueReaders.Register<UIMaterial?>(ReadMaterial);
    }

    /// <summary>Interface looks by name: "UI/Gray" is the grey of lost pips and locked items.</summary>
    private static UIMaterial? ReadMaterial(JsonElement e)
    {
        if (e.ValueKind == JsonValueKind.Null) return null;
        var name = e.GetString() ?? "";
        if (name == UIMaterial.Gray.name) return UIMaterial.Gray;
        Log.Warning($"No picture at '{name}': there is no interface look of that name; the graphic keeps its plain look.");
        return null;
    }

    public static Sprite? Find(string address) => _catalog.FindSprite(address);

    private static Sprite? ReadSprite(JsonElement e)
    {
        if (e.ValueKind == JsonValueKind.Null) return null;
        if (e.ValueKind != JsonValueKind.String) throw new FormatException("a sprite is named by its address, a text");
        var address = e.GetString()!;
        return Find(address) ?? throw new FormatException($"no sprite has the address \"{address}\"");
    }
}
