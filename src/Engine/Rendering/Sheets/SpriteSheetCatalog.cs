namespace Bladebound.Engine.Rendering.Sheets;

/// <summary>
/// Every sheet under a content folder, by address. A sheet that fails to load is logged and left out,
/// so one broken picture does not keep the game from starting.
/// </summary>
public sealed class SpriteSheetCatalog
{
    private readonly Dictionary<string, SpriteSheet> _sheets = new(StringComparer.Ordinal);

    public IReadOnlyCollection<SpriteSheet> Sheets => _sheets.Values;

    /// <summary>Loads every <c>*.json</c> under <paramref name="contentRoot"/>/<paramref name="folder"/>; addresses are relative to the content root.</summary>
    public static SpriteSheetCatalog LoadFolder(string contentRoot, string folder = "art")
    {
        var catalog = new SpriteSheetCatalog();
        string dir = Path.Combine(contentRoot, folder);
        if (!Directory.Exists(dir))
        {
            Log.Warning($"no sprite sheets: folder {dir} does not exist");
            return catalog;
        }
        foreach (var json in Directory.EnumerateFiles(dir, "*.json", SearchOption.AllDirectories).Order(StringComparer.Ordinal))
        {
            string address = AddressOf(contentRoot, json);
            try
            {
                catalog.Add(SpriteSheetLoader.Load(json, address));
            }
            catch (Exception e) when (e is SheetFormatException or IOException or UnauthorizedAccessException)
            {
                Log.Exception(e, $"sprite sheet {address} not loaded");
            }
        }
        return catalog;
    }

    /// <summary>"content/art/ui.json" under "content" → "art/ui".</summary>
    public static string AddressOf(string contentRoot, string jsonPath)
    {
        string rel = Path.GetRelativePath(contentRoot, jsonPath);
        rel = Path.ChangeExtension(rel, null) ?? rel;
        return rel.Replace(Path.DirectorySeparatorChar, '/');
    }

    public void Add(SpriteSheet sheet) => _sheets[sheet.Address] = sheet;

    public SpriteSheet? FindSheet(string address) => _sheets.GetValueOrDefault(address);

    /// <summary>A sprite by its full address, "art/ui/close"; null when the sheet or the frame is unknown.</summary>
    public Sprite? FindSprite(string address)
    {
        int slash = address.LastIndexOf('/');
        if (slash <= 0) return null;
        return FindSheet(address[..slash])?.Find(address[(slash + 1)..]);
    }
}
