using Bladebound.Engine;

namespace Bladebound.Game;

/// <summary>
/// What one hit carries, from whoever deals it to whoever takes it. A reference type on purpose: one strike
/// shares a single record among all of its targets, and fixed-damage sources keep and reuse theirs.
/// </summary>
public sealed class DamageDealerInfo
{
    /// <summary>Hit points the hit removes before the receiver's armour.</summary>
    public int damage;
    /// <summary>Only the hero's weapons set it; receivers show the critical effect.</summary>
    public bool critical;
    /// <summary>Where the hit came from: its position gives the knock-back, its tag tells who struck.</summary>
    public Transform? attacker;
}
