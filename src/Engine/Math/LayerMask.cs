/*
 * Stores a set of layers in one int, bit n standing for layer n, and converts implicitly to and
 * from int. Name lookups read the current engine context's settings, so a context must be in place
 * before they are called.
 */
namespace Bladebound.Engine;

/// <summary>A set of layers as bits; names come from the project's layer table.</summary>
public struct LayerMask(int value) : IEquatable<LayerMask>
{
    public int value = value;

    public static implicit operator int(LayerMask m) => m.value;
    public static implicit operator LayerMask(int v) => new(v);

    public static LayerMask Everything => new(~0);
    public static LayerMask Nothing => new(0);

    public readonly bool Contains(int layer) => (value & (1 << layer)) != 0;

    public static int NameToLayer(string name)
    {
        var names = EngineContext.Current.Settings.LayerNames;
        // The first match wins; an empty name never matches, so unnamed slots are not found.
        for (int i = 0; i < names.Length; i++) if (names[i] == name && name.Length > 0) return i;
        return -1;
    }

    /// <summary>
    /// The cast to uint turns negatives into huge values, so one comparison rejects both ends of
    /// the range.
    /// </summary>
    public static string LayerToName(int layer)
        => (uint)layer < 32 ? EngineContext.Current.Settings.LayerNames[layer] : "";

    public static int GetMask(params string[] names)
    {
        int mask = 0;
        foreach (var n in names)
        {
            int l = NameToLayer(n);
            // Unknown names come back as -1 and are skipped; names on layers 3 and 5 give 8 | 32 =
            // 40.
            if (l >= 0) mask |= 1 << l;
        }
        return mask;
    }

    public readonly bool Equals(LayerMask o) => value == o.value;
    public override readonly bool Equals(object? obj) => obj is LayerMask m && m.value == value;
    public override readonly int GetHashCode() => value;
    public static bool operator ==(LayerMask a, LayerMask b) => a.value == b.value;
    public static bool operator !=(LayerMask a, LayerMask b) => a.value != b.value;
}
