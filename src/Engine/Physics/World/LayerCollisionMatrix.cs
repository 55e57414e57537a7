namespace Bladebound.Engine;

/// <summary>Which of the 32 layers collide with which; symmetric, everything collides by default.</summary>
internal sealed class LayerCollisionMatrix
{
    private readonly int[] _masks = new int[32];

    public LayerCollisionMatrix() => Array.Fill(_masks, ~0);

    /// <summary>Bumped on every change, so the world knows to look at pairs again.</summary>
    public int Version { get; private set; }

    public bool Collides(int a, int b) => (_masks[a & 31] & (1 << (b & 31))) != 0;

    public void SetIgnore(int a, int b, bool ignore)
    {
        Check(a); Check(b);
        if (ignore) { _masks[a] &= ~(1 << b); _masks[b] &= ~(1 << a); }
        else { _masks[a] |= 1 << b; _masks[b] |= 1 << a; }
        Version++;
    }

    public int GetMask(int layer) { Check(layer); return _masks[layer]; }

    public void SetMask(int layer, int mask)
    {
        Check(layer);
        for (int other = 0; other < 32; other++) SetIgnore(layer, other, (mask & (1 << other)) == 0);
    }

    private static void Check(int layer)
    {
        if ((uint)layer > 31) throw new ArgumentOutOfRangeException(nameof(layer), "A layer is 0..31.");
    }
}
