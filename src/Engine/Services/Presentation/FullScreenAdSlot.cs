namespace Bladebound.Engine.Services;

/// <summary>
/// The device's one full-screen ad slot, shared by the ad SDK stand-ins: it hands ads to the presenter,
/// advances the one showing with real time each frame (not while the application is paused), and takes
/// it off screen when it closes.
/// </summary>
public sealed class FullScreenAdSlot : IDisposable
{
    private readonly IDisposable _hook;

    public FullScreenAdSlot(EngineContext context, IAdPresenter presenter)
    {
        Presenter = presenter ?? throw new ArgumentNullException(nameof(presenter));
        // Early in the frame so that viewers acting in the Update phase see this frame's countdown.
        _hook = context.Loop.AddHook(FramePhase.EarlyUpdate, Tick, order: -100);
    }

    public IAdPresenter Presenter { get; }
    public FullScreenAd? Current { get; private set; }
    public bool Busy => Current is not null;
    public bool ApplicationPaused { get; set; }

    /// <summary>Puts the ad on screen; false when another ad is showing.</summary>
    public bool Show(FullScreenAd ad)
    {
        if (Current is not null) return false;
        Current = ad;
        ad.Closed += OnClosed;
        Presenter.Present(ad);
        ad.Begin();
        return true;
    }

    private void OnClosed(FullScreenAd ad)
    {
        ad.Closed -= OnClosed;
        if (ReferenceEquals(Current, ad)) Current = null;
        Presenter.Dismiss(ad);
    }

    private void Tick()
    {
        if (Current is { } ad && !ApplicationPaused) ad.Advance(Time.unscaledDeltaTime);
    }

    public void Dispose() => _hook.Dispose();
}
