using Bladebound.Engine;

namespace Bladebound.Game;

/// <summary>
/// One rule of the content check. Every class of the game that implements it (with a constructor without
/// parameters) runs in the check, so a new rule is one new class. A rule reports each fault it finds with
/// the file, the object path and the field; it throws only when it cannot do its work at all.
/// </summary>
public interface IContentRule
{
    /// <summary>A short name for the check's report ("configuration files").</summary>
    string Name { get; }

    IEnumerable<ContentError> Check(ContentCheckContext content);
}

/// <summary>What the rules see: the content folder, its files and addresses, and the game's sprites.</summary>
public sealed class ContentCheckContext
{
    /// <param name="overlay">Files the content build makes from the folder's files (the compiled levels), checked as shipped.</param>
    public ContentCheckContext(string contentDir, ContentOverlay? overlay = null)
    {
        ContentDir = contentDir;
        Overlay = overlay;
        var packager = new ContentPackager();
        Catalogue = packager.SourceCatalogue(contentDir, overlay);
        if (overlay is not null)
            foreach (var made in packager.OverlayCatalogue(overlay).Assets)
            {
                Catalogue.Assets.Add(made);
                _made.Add(made.File!);
            }
        _addresses = Catalogue.Assets.Select(a => a.Address).ToHashSet(StringComparer.Ordinal);
    }

    private readonly HashSet<string> _addresses;
    private readonly HashSet<string> _made = new(StringComparer.Ordinal);

    public string ContentDir { get; }
    public ContentOverlay? Overlay { get; }
    /// <summary>Every file of the folder as the game addresses it (kind, address, "content/..." source), made files included.</summary>
    public Catalogue Catalogue { get; }

    public bool AddressExists(string address) => _addresses.Contains(address);

    public Sprite? FindSprite(string address) => GameSprites.Find(address);

    /// <summary>Files under a folder of the content ("config"), as paths relative to the content folder.</summary>
    public IEnumerable<CatalogueAsset> FilesUnder(string folder)
        => Catalogue.Assets.Where(a => a.File is { } f && f.StartsWith(folder.TrimEnd('/') + "/", StringComparison.Ordinal));

    public string PathOf(CatalogueAsset asset) => Overlay is not null && _made.Contains(asset.File!) ? Overlay.FullPathOf(asset.File!) : Path.Combine(ContentDir, asset.File!);
}
