namespace Bladebound.Engine.Services;

/// <summary>
/// Draws the test ads over the game as a screen overlay: a full-screen panel with the ad's title, its
/// placement, a countdown and a close button; the consent form and the store's dialogs (rate, update)
/// with two buttons; the banner as a strip.
/// The host registers it with <see cref="RenderRegistry.AddOverlay"/> and forwards clicks
/// (<see cref="HandleClick"/>, canvas pixels from the bottom-left) and the back key (<see cref="HandleBack"/>).
/// </summary>
public sealed class AdOverlayPresenter : IAdPresenter, IScreenOverlay
{
    private const float TitleSize = 48, TextSize = 28, ButtonTextSize = 26;
    private static readonly Color Backdrop = new(0.05f, 0.05f, 0.08f, 0.96f);
    private static readonly Color Panel = new(0.16f, 0.18f, 0.26f, 1);
    private static readonly Color Accent = new(0.98f, 0.78f, 0.2f, 1);
    private static readonly Color ButtonOn = new(0.85f, 0.25f, 0.25f, 1);
    private static readonly Color ButtonOff = new(0.35f, 0.35f, 0.38f, 1);
    private static readonly Color Accept = new(0.2f, 0.6f, 0.3f, 1);

    private FullScreenAd? _ad;
    private ConsentFormPrompt? _form;
    private StorePrompt? _prompt;
    private BannerAdView? _banner;

    /// <summary>Above every game canvas.</summary>
    public int SortingOrder { get; set; } = 30_000;
    public bool Visible => _ad is not null || _form is not null || _prompt is not null || _banner?.Visible == true;
    public Vector2 CanvasSize => Vector2.One;

    /// <summary>A click landed on one of the overlay's live buttons (the game plays its button sound).</summary>
    public event Action? ButtonPressed;

    public FullScreenAd? CurrentAd => _ad;
    public ConsentFormPrompt? CurrentForm => _form;
    public StorePrompt? CurrentPrompt => _prompt;

    public void Present(FullScreenAd ad) => _ad = ad;
    public void Dismiss(FullScreenAd ad) { if (ReferenceEquals(_ad, ad)) _ad = null; }
    public void PresentConsent(ConsentFormPrompt form) => _form = form;
    public void DismissConsent(ConsentFormPrompt form) { if (ReferenceEquals(_form, form)) _form = null; }
    public void PresentPrompt(StorePrompt prompt) => _prompt = prompt;
    public void DismissPrompt(StorePrompt prompt) { if (ReferenceEquals(_prompt, prompt)) _prompt = null; }
    public void ShowBanner(BannerAdView banner) => _banner = banner;
    public void HideBanner(BannerAdView banner) => _banner = banner;

    private static float W => Screen.width;
    private static float H => Screen.height;

    /// <summary>The full-screen ad's close button, top right.</summary>
    public static Rect CloseButtonRect => new(W - 300, H - 100, 270, 70);
    public static Rect AcceptButtonRect => new(W / 2 - 290, H * 0.3f, 260, 80);
    public static Rect DeclineButtonRect => new(W / 2 + 30, H * 0.3f, 260, 80);

    /// <summary>A click on the overlay; true when it hit an ad, the form or a store dialog (the game must not see it).</summary>
    public bool HandleClick(Vector2 canvasPoint)
    {
        if (_prompt is { } prompt)
        {
            if (AcceptButtonRect.Contains(canvasPoint)) { Pressed(); prompt.Accept(); }
            else if (DeclineButtonRect.Contains(canvasPoint)) { Pressed(); prompt.Decline(); }
            return true;
        }
        if (_form is { } form)
        {
            if (AcceptButtonRect.Contains(canvasPoint)) { Pressed(); form.Accept(); }
            else if (DeclineButtonRect.Contains(canvasPoint)) { Pressed(); form.Decline(); }
            return true;
        }
        if (_ad is { } ad)
        {
            if (CloseButtonRect.Contains(canvasPoint) && ad.CanClose) { Pressed(); ad.Close(); }
            return true;
        }
        return false;
    }

    private void Pressed()
    {
        try { ButtonPressed?.Invoke(); }
        catch (Exception e) { Log.Exception(e, "the ad overlay's button listener"); }
    }

    /// <summary>The back key closes the ad when its close button is live and declines a store dialog; true when the overlay took the key.</summary>
    public bool HandleBack()
    {
        if (_prompt is { } prompt) { prompt.Decline(); return true; }
        if (_form is not null) return true;
        if (_ad is { } ad) { ad.Close(); return true; }
        return false;
    }

    public void RenderOverlay(IRenderContext ctx)
    {
        if (_banner is { Visible: true } banner) DrawBanner(ctx, banner);
        if (_ad is { } ad) DrawAd(ctx, ad);
        if (_form is { } form) DrawForm(ctx, form);
        if (_prompt is { } prompt) DrawDialog(ctx, prompt.Title, prompt.Text, prompt.AcceptLabel, prompt.DeclineLabel);
    }

    private static void DrawAd(IRenderContext ctx, FullScreenAd ad)
    {
        ctx.FillRect(new Rect(0, 0, W, H), Matrix3x2.Identity, Backdrop);
        var panel = new Rect(W * 0.15f, H * 0.2f, W * 0.7f, H * 0.55f);
        ctx.FillRect(panel, Matrix3x2.Identity, Panel);
        Text(ctx, ad.Title, TitleSize, W / 2, H * 0.64f, Accent);
        Text(ctx, "Placement: " + (ad.Placement.Length == 0 ? "(none)" : ad.Placement), TextSize, W / 2, H * 0.53f, Color.white);
        Text(ctx, ad.CountdownText, TitleSize, W / 2, H * 0.42f, Color.white);
        float progress = ad.Duration <= 0 ? 1 : Math.Clamp(ad.Elapsed / ad.Duration, 0, 1);
        ctx.FillRect(new Rect(panel.x + 40, H * 0.3f, (panel.width - 80) * progress, 16), Matrix3x2.Identity, Accent);
        var close = CloseButtonRect;
        ctx.FillRect(close, Matrix3x2.Identity, ad.CanClose ? ButtonOn : ButtonOff);
        Text(ctx, ad.CanClose ? ad.CloseLabel : "Wait...", ButtonTextSize, close.x + close.width / 2, close.y + 24, Color.white);
    }

    private static void DrawForm(IRenderContext ctx, ConsentFormPrompt form) => DrawDialog(ctx, form.Title, form.Text, "Accept", "Decline");

    /// <summary>A panel with a title, a line of text and the two answer buttons (accept on the left).</summary>
    private static void DrawDialog(IRenderContext ctx, string title, string text, string accept, string decline)
    {
        ctx.FillRect(new Rect(0, 0, W, H), Matrix3x2.Identity, Backdrop);
        ctx.FillRect(new Rect(W * 0.2f, H * 0.2f, W * 0.6f, H * 0.55f), Matrix3x2.Identity, Panel);
        Text(ctx, title, TitleSize, W / 2, H * 0.62f, Accent);
        Text(ctx, text, TextSize, W / 2, H * 0.5f, Color.white);
        ctx.FillRect(AcceptButtonRect, Matrix3x2.Identity, Accept);
        Text(ctx, accept, ButtonTextSize, AcceptButtonRect.x + AcceptButtonRect.width / 2, AcceptButtonRect.y + 28, Color.white);
        ctx.FillRect(DeclineButtonRect, Matrix3x2.Identity, ButtonOff);
        Text(ctx, decline, ButtonTextSize, DeclineButtonRect.x + DeclineButtonRect.width / 2, DeclineButtonRect.y + 28, Color.white);
    }

    private static void DrawBanner(IRenderContext ctx, BannerAdView banner)
    {
        // Banner points are scaled as on a phone held sideways: the strip's height keeps its aspect to the width.
        float scale = Math.Max(1, H / 400f);
        float height = banner.Size.Height * scale;
        float width = banner.Size.Adaptive ? W : Math.Min(W, banner.Size.Width * scale);
        float y = banner.Position == BannerPosition.Bottom ? 0 : H - height;
        ctx.FillRect(new Rect((W - width) / 2, y, width, height), Matrix3x2.Identity, Panel);
        Text(ctx, banner.Label, Math.Min(TextSize, height * 0.5f), W / 2, y + height * 0.3f, Accent);
    }

    private static void Text(IRenderContext ctx, string text, float size, float x, float y, Color color)
        => ctx.DrawText(text, null, size, Matrix3x2.CreateTranslation(x, y), color, TextAlign.Center);
}
