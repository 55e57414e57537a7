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
    public ContentCheckContext(string contentDir)
    {
        ContentDir = contentDir;
        Catalogue = new ContentPackager().SourceCatalogue(contentDir);
        _addresses = Catalogue.Assets.Select(a => a.Address).ToHashSet(StringComparer.Ordinal);
    }

    private readonly HashSet<string> _addresses;

    public string ContentDir { get; }
    /// <summary>Every file of the folder as the game addresses it (kind, address, "content/..." source).</summary>
    public Catalogue Catalogue { get; }

    public bool AddressExists(string address) => _addresses.Contains(address);

    public Sprite? FindSprite(string address) => GameSprites.Find(address);

    /// <summary>Files under a folder of the content ("config"), as paths relative to the content folder.</summary>
    public IEnumerable<CatalogueAsset> FilesUnder(string folder)
        => Catalogue.Assets.Where(a => a.File is { } f && f.StartsWith(folder.TrimEnd('/') + "/", StringComparison.Ordinal));

    public string PathOf(CatalogueAsset asset) => Path.Combine(ContentDir, asset.File!);
}
