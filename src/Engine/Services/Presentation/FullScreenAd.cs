namespace Bladebound.Engine.Services;

public enum FullScreenAdKind { Rewarded, Interstitial, AppOpen }

/// <summary>
/// One test ad on screen. The SDK stand-in advances it with real time; whoever draws it (the overlay,
/// or a headless viewer in tests) calls <see cref="Close"/> when the player presses its button. Closing
/// before <see cref="Watched"/> is "closed early": a rewarded ad then grants nothing.
/// All members are used on the main thread.
/// </summary>
public sealed class FullScreenAd
{
    internal FullScreenAd(FullScreenAdKind kind, string placement, float durationSeconds, float closeableAfterSeconds)
    {
        Kind = kind;
        Placement = placement ?? "";
        Duration = MathF.Max(0, durationSeconds);
        CloseableAfter = MathF.Max(0, closeableAfterSeconds);
    }

    public FullScreenAdKind Kind { get; }
    public string Placement { get; }
    /// <summary>Real seconds until the ad counts as watched.</summary>
    public float Duration { get; }
    public float CloseableAfter { get; }
    public float Elapsed { get; private set; }
    public float Remaining => MathF.Max(0, Duration - Elapsed);
    public bool Watched => Elapsed >= Duration;
    public bool IsClosed { get; private set; }
    /// <summary>Closed before it was watched to the end.</summary>
    public bool ClosedEarly { get; private set; }
    public bool CanClose => !IsClosed && (Watched || Elapsed >= CloseableAfter);

    public string Title => Kind switch
    {
        FullScreenAdKind.Rewarded => "Test rewarded ad",
        FullScreenAdKind.Interstitial => "Test interstitial ad",
        _ => "Test app-open ad",
    };

    /// <summary>What the close button says right now.</summary>
    public string CloseLabel => Watched ? "Close" : Kind == FullScreenAdKind.Rewarded ? "Skip (no reward)" : "Skip";

    /// <summary>The countdown line under the title.</summary>
    public string CountdownText
    {
        get
        {
            int seconds = (int)MathF.Ceiling(Remaining);
            if (Watched) return Kind == FullScreenAdKind.Rewarded ? "Reward earned" : "Ad finished";
            return Kind == FullScreenAdKind.Rewarded
                ? string.Create(System.Globalization.CultureInfo.InvariantCulture, $"Reward in {seconds} s")
                : string.Create(System.Globalization.CultureInfo.InvariantCulture, $"Ad ends in {seconds} s");
        }
    }

    internal event Action<FullScreenAd>? WatchedToEnd;
    internal event Action<FullScreenAd>? Closed;

    /// <summary>The player closes the ad; false while it may not be closed yet (or is closed already).</summary>
    public bool Close()
    {
        if (!CanClose) return false;
        ClosedEarly = !Watched;
        IsClosed = true;
        Closed?.Invoke(this);
        return true;
    }

    internal void Advance(float realSeconds)
    {
        if (IsClosed || !(realSeconds > 0)) return;
        bool was = Watched;
        Elapsed += realSeconds;
        if (!was && Watched) WatchedToEnd?.Invoke(this);
    }

    /// <summary>Marks an ad that ends at once (zero duration) as watched.</summary>
    internal void Begin()
    {
        if (Duration <= 0) WatchedToEnd?.Invoke(this);
    }
}

/// <summary>The consent form of the app-open SDK, waiting for the player's answer.</summary>
public sealed class ConsentFormPrompt
{
    public string Title => "Your privacy choices (test form)";
    public string Text => "This test build shows local placeholder ads. May we show ads?";
    public bool IsAnswered { get; private set; }
    public bool Consented { get; private set; }

    internal event Action<bool>? Answered;

    public void Accept() => Answer(true);
    public void Decline() => Answer(false);

    private void Answer(bool consent)
    {
        if (IsAnswered) return;
        IsAnswered = true;
        Consented = consent;
        Answered?.Invoke(consent);
    }
}

/// <summary>The bottom (or top) banner strip.</summary>
public sealed class BannerAdView
{
    internal BannerAdView(BannerSize size, BannerPosition position)
    {
        Size = size;
        Position = position;
    }

    public BannerSize Size { get; }
    public BannerPosition Position { get; }
    public bool Visible { get; internal set; }

    public string Label => string.Create(System.Globalization.CultureInfo.InvariantCulture,
        $"Test banner {Size.Width}x{Size.Height}{(Size.Adaptive ? " (adaptive)" : "")}");
}
