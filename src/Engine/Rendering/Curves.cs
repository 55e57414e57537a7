/*
 * Supplies the values that change over a particle's life or along a strip, and the random ranges a
 * particle starts from. Gradient and LinearCurve keep their keys sorted by time, and Evaluate
 * blends the two keys around t, holding the end values outside the key range. MinMaxFloat and
 * MinMaxColor take an Rng instead and settle on a value at each read.
 */
namespace Bladebound.Engine;

/// <summary>Colour along 0..1 (a particle's life, a line's length), linear between keys.</summary>
public sealed class Gradient
{
    private readonly List<(float time, Color color)> _keys = new();

    public Gradient() { }
    public Gradient(Color start, Color end) { _keys.Add((0f, start)); _keys.Add((1f, end)); }

    public Gradient SetKeys(params (float time, Color color)[] keys)
    {
        _keys.Clear();
        _keys.AddRange(keys);
        // Evaluate depends on ascending times. The sort is not stable, so keys that share a time
        // may end up in either order.
        _keys.Sort(static (a, b) => a.time.CompareTo(b.time));
        return this;
    }

    public IReadOnlyList<(float time, Color color)> Keys => _keys;

    public Color Evaluate(float t)
    {
        if (_keys.Count == 0) return Color.white;
        if (t <= _keys[0].time) return _keys[0].color;
        for (int i = 1; i < _keys.Count; i++)
        {
            if (t > _keys[i].time) continue;
            var (t0, c0) = _keys[i - 1];
            var (t1, c1) = _keys[i];
            // Here t is past key i - 1 but not past key i: with keys at 0.2 and 0.6, t = 0.3
            // blends a quarter of the way.
            return Color.Lerp(c0, c1, t1 > t0 ? (t - t0) / (t1 - t0) : 1f);
        }
        return _keys[^1].color;
    }
}

/// <summary>A number along 0..1 (size over a particle's life, a trail's width), linear between keys.</summary>
public sealed class LinearCurve
{
    private readonly List<(float time, float value)> _keys = new();

    public LinearCurve() { }
    public LinearCurve(float start, float end) { _keys.Add((0f, start)); _keys.Add((1f, end)); }

    public static LinearCurve Constant(float value) => new(value, value);

    public LinearCurve SetKeys(params (float time, float value)[] keys)
    {
        _keys.Clear();
        _keys.AddRange(keys);
        _keys.Sort(static (a, b) => a.time.CompareTo(b.time));
        return this;
    }

    public float Evaluate(float t)
    {
        // An empty curve gives 1, which leaves a size unchanged when multiplied by it.
        if (_keys.Count == 0) return 1f;
        if (t <= _keys[0].time) return _keys[0].value;
        for (int i = 1; i < _keys.Count; i++)
        {
            if (t > _keys[i].time) continue;
            var (t0, v0) = _keys[i - 1];
            var (t1, v1) = _keys[i];
            return t1 > t0 ? v0 + (v1 - v0) * (t - t0) / (t1 - t0) : v1;
        }
        return _keys[^1].value;
    }
}

/// <summary>A constant, or a random pick between two values each time it is read.</summary>
public readonly record struct MinMaxFloat(float min, float max)
{
    public MinMaxFloat(float constant) : this(constant, constant) { }
    public static implicit operator MinMaxFloat(float constant) => new(constant);
    /// <summary>
    /// Equal ends return without touching rng, so a constant does not advance the random sequence.
    /// </summary>
    public float Evaluate(Rng rng) => min == max ? min : rng.Range(min, max);
}

/// <summary>A constant colour, or a random blend between two.</summary>
public readonly record struct MinMaxColor(Color min, Color max)
{
    public MinMaxColor(Color constant) : this(constant, constant) { }
    public static implicit operator MinMaxColor(Color constant) => new(constant);
    public Color Evaluate(Rng rng) => min == max ? min : Color.Lerp(min, max, rng.value);
}
