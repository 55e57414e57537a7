namespace Bladebound.Engine.Services;

/// <summary>How a scripted viewer treats one full-screen ad.</summary>
public sealed record AdViewer
{
    private AdViewer(float? closeAfterSeconds, float lingerSeconds, bool leaveOpen)
    {
        CloseAfterSeconds = closeAfterSeconds;
        LingerSeconds = lingerSeconds;
        LeaveOpen = leaveOpen;
    }

    /// <summary>Closes the ad this many real seconds after it opened (early, if it runs longer), as soon as it may be closed.</summary>
    public float? CloseAfterSeconds { get; }
    /// <summary>Real seconds the viewer waits after a watched ad before closing it.</summary>
    public float LingerSeconds { get; }
    public bool LeaveOpen { get; }

    /// <summary>Watches to the end, then closes (after <paramref name="lingerSeconds"/>).</summary>
    public static AdViewer WatchToEnd(float lingerSeconds = 0) => new(null, lingerSeconds, false);
    /// <summary>Presses close after <paramref name="seconds"/>, whether or not the ad has finished.</summary>
    public static AdViewer CloseAfter(float seconds) => new(seconds, 0, false);
    /// <summary>Never closes: the test closes the ad itself.</summary>
    public static AdViewer Stay() => new(null, 0, true);
}

/// <summary>
/// The ad presenter of tests and headless runs: nothing is drawn; a scripted viewer, driven by the frame
/// loop and real (unscaled) time, closes each ad, answers each consent form and store dialog and records what was shown.
/// Viewers queued with <see cref="Enqueue"/> take the next ads in turn; then <see cref="DefaultViewer"/>.
/// </summary>
public sealed class HeadlessAdPresenter : IAdPresenter, IDisposable
{
    private readonly Queue<AdViewer> _script = new();
    private readonly List<(FullScreenAd ad, AdViewer viewer)> _open = new();
    private readonly List<ConsentFormPrompt> _forms = new();
    private readonly List<StorePrompt> _prompts = new();
    private readonly List<StorePrompt> _openPrompts = new();
    private readonly List<FullScreenAd> _shown = new();
    private readonly Dictionary<FullScreenAd, float> _watchedAt = new();
    private readonly IDisposable _hook;

    public HeadlessAdPresenter(EngineContext? context = null)
        => _hook = (context ?? EngineContext.Current).Loop.AddHook(FramePhase.Update, Tick, order: 100);

    public AdViewer DefaultViewer { get; set; } = AdViewer.WatchToEnd();
    /// <summary>The answer given to consent forms.</summary>
    public bool ConsentAnswer { get; set; } = true;
    /// <summary>The answer given to store dialogs (rate, update).</summary>
    public bool PromptAnswer { get; set; } = true;
    /// <summary>Every store dialog presented so far, in order.</summary>
    public IReadOnlyList<StorePrompt> Prompts => _prompts;

    /// <summary>Every full-screen ad presented so far, in order.</summary>
    public IReadOnlyList<FullScreenAd> Shown => _shown;
    public FullScreenAd? Current => _open.Count > 0 ? _open[^1].ad : null;
    public int ConsentFormsShown { get; private set; }
    public BannerAdView? Banner { get; private set; }
    public bool BannerVisible => Banner?.Visible == true;

    public void Enqueue(AdViewer viewer) => _script.Enqueue(viewer);

    public void Present(FullScreenAd ad)
    {
        _shown.Add(ad);
        _open.Add((ad, _script.Count > 0 ? _script.Dequeue() : DefaultViewer));
    }

    public void Dismiss(FullScreenAd ad)
    {
        _open.RemoveAll(o => ReferenceEquals(o.ad, ad));
        _watchedAt.Remove(ad);
    }

    public void PresentConsent(ConsentFormPrompt form)
    {
        ConsentFormsShown++;
        _forms.Add(form);
    }

    public void DismissConsent(ConsentFormPrompt form) => _forms.Remove(form);

    public void PresentPrompt(StorePrompt prompt)
    {
        _prompts.Add(prompt);
        _openPrompts.Add(prompt);
    }

    public void DismissPrompt(StorePrompt prompt) => _openPrompts.Remove(prompt);

    public void ShowBanner(BannerAdView banner) => Banner = banner;

    // The banner keeps its own visibility; the last one shown or hidden is the one on screen.
    public void HideBanner(BannerAdView banner) => Banner = banner;

    private void Tick()
    {
        foreach (var form in _forms.ToArray())
            if (ConsentAnswer) form.Accept(); else form.Decline();
        foreach (var prompt in _openPrompts.ToArray())
            if (PromptAnswer) prompt.Accept(); else prompt.Decline();

        float now = Time.realtimeSinceStartup;
        foreach (var (ad, viewer) in _open.ToArray())
        {
            if (viewer.LeaveOpen || ad.IsClosed) continue;
            if (viewer.CloseAfterSeconds is { } after)
            {
                if (ad.Elapsed + 1e-4f >= after) ad.Close();
                continue;
            }
            if (!ad.Watched) continue;
            if (!_watchedAt.TryGetValue(ad, out var at)) _watchedAt[ad] = at = now;
            if (now - at + 1e-4f >= viewer.LingerSeconds) ad.Close();
        }
    }

    public void Dispose() => _hook.Dispose();
}
