namespace Bladebound.Engine.Services;

/// <summary>The chance draws behind fill, load failures and show failures.</summary>
internal sealed class AdDraws(int? seed)
{
    private readonly Random _random = seed is { } s ? new Random(s) : new Random();

    public bool Chance(double p) => p >= 1 || (p > 0 && _random.NextDouble() < p);

    /// <summary>The error a load ends with under <paramref name="b"/>, or null when it fills.</summary>
    public AdError? LoadOutcome(AdBehaviour b, string format)
    {
        if (Chance(b.LoadFailureRate)) return AdError.LoadFailed(format);
        if (!Chance(b.FillRate)) return AdError.NoFill(format);
        return null;
    }

    public string AuctionId() => _random.Next().ToString("x8", System.Globalization.CultureInfo.InvariantCulture);
}
