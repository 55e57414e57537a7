namespace Bladebound.Engine;

/// <summary>
/// Which versions (name + hash) of bundles are cached on this machine. Bundles ship with the game, so
/// nothing is stored yet; the loader and providers already ask it the questions a download cache answers.
/// </summary>
public sealed class BundleCache
{
    private readonly HashSet<(string name, string hash)> _versions = new();

    public bool IsVersionCached(string bundleName, string hash) => _versions.Contains((bundleName, hash));
    public void MarkCached(string bundleName, string hash) => _versions.Add((bundleName, hash));
    public bool ClearCachedVersion(string bundleName, string hash) => _versions.Remove((bundleName, hash));
    public int ClearOtherCachedVersions(string bundleName, string keepHash)
        => _versions.RemoveWhere(v => v.name == bundleName && v.hash != keepHash);
    public int Count => _versions.Count;
}
