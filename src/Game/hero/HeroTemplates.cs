using Bladebound.Engine;

namespace Bladebound.Game;

/// <summary>
/// Templates the hero and the hittables make copies of in the middle of play (the equipped weapon, the
/// damage numbers), loaded by address and kept, so that equipping a weapon or showing a number is
/// immediate. A missing one is logged once per address with who asked for it and through which field.
/// </summary>
public static class HeroTemplates
{
    private static readonly Dictionary<string, (AssetHandle<GameObject> Handle, GameObject Prototype)> Loaded = new(StringComparer.Ordinal);
    private static readonly HashSet<string> Reported = new(StringComparer.Ordinal);
    private static AssetLoader? _loader;

    /// <summary>The template's prototype, or null (logged) when the address holds none.</summary>
    public static GameObject? Get(string address, string file, string objectPath, string field)
    {
        var loader = Engine.Assets.Loader;
        if (!ReferenceEquals(loader, _loader))
        {
            // A new engine context: the prototypes of the last one are gone with it.
            Loaded.Clear();
            Reported.Clear();
            _loader = loader;
        }
        if (Loaded.TryGetValue(address, out var kept) && kept.Prototype) return kept.Prototype;
        if (address.Length == 0)
        {
            ReportOnce(address + "|" + field, $"{file}: {objectPath}: {field}: no template address is given");
            return null;
        }
        var h = Engine.Assets.LoadAssetAsync<GameObject>(address);
        if (!h.WaitForCompletion() || h.Status != AsyncOperationStatus.Succeeded || h.Result is not { } prototype)
        {
            ReportOnce(address, $"{file}: {objectPath}: {field}: no template at '{address}' ({h.OperationException?.Message ?? "nothing at that address"})");
            if (!h.IsReleased) Engine.Assets.Release(h);
            return null;
        }
        Loaded[address] = (h, prototype);
        return prototype;
    }

    private static void ReportOnce(string key, string message)
    {
        if (Reported.Add(key)) Log.Error(message);
    }
}
