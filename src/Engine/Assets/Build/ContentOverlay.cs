namespace Bladebound.Engine;

/// <summary>
/// Files a build stage made from other content files (level templates compiled from level sources), laid
/// over the content folder: the packer, the source catalogue and the validator see the made files as if
/// they were part of the folder, and leave out the files the stage consumed.
/// </summary>
public sealed class ContentOverlay
{
    private readonly Dictionary<string, OverlayFile> _files = new(StringComparer.Ordinal);
    private readonly HashSet<string> _consumed = new(StringComparer.Ordinal);

    /// <param name="root">The folder holding the made files, each at its content path below it.</param>
    public ContentOverlay(string root) => Root = Path.GetFullPath(root);

    public string Root { get; }

    /// <summary>The made files by content path ("levels/level-w1_01.template.json").</summary>
    public IReadOnlyDictionary<string, OverlayFile> Files => _files;

    /// <summary>Content files read by the stage and not shipped themselves (level sources, the stage's settings).</summary>
    public IReadOnlySet<string> Consumed => _consumed;

    /// <param name="contentPath">Where the file sits as content (and below <see cref="Root"/>).</param>
    /// <param name="address">The address it is loaded by.</param>
    /// <param name="source">The content file it was made from ("content/levels/w1/w1_01.level"), named in load errors.</param>
    public void Add(string contentPath, string address, string source) => _files[contentPath] = new OverlayFile(contentPath, address, source);

    public void Consume(string contentPath) => _consumed.Add(contentPath);

    public string FullPathOf(string contentPath) => Path.Combine(Root, contentPath);
}

public sealed record OverlayFile(string ContentPath, string Address, string Source);
