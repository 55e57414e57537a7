using Bladebound.Engine;
using Bladebound.Engine.Services;

namespace Bladebound.Desktop;

/// <summary>
/// The demo's interface: an overlay canvas laid out for 1920x1080 with the smoke panel (button, filled
/// bar, radial bar, coloured text) in its top-right corner, and the event system that lets the button
/// be clicked. The button offers a rewarded test ad when the ad stand-in is running, else it logs.
/// </summary>
public static class DemoInterface
{
    /// <summary>Where the panel sits: canvas units in from the top-right corner, and its scale.</summary>
    public static readonly Vector2 Margin = new(40, 40);
    public const float PanelScale = 0.75f;

    public static UiSmokePanel.Parts Build()
    {
        var canvas = DemoCanvas.Create("Demo Canvas");

        var parts = UiSmokePanel.Build(canvas.rectTransform);
        var panel = parts.Panel;
        panel.anchorMin = panel.anchorMax = new Vector2(1, 1);
        panel.pivot = new Vector2(1, 1);
        panel.anchoredPosition = new Vector2(-Margin.X, -Margin.Y);
        panel.localScale = new Vector3(PanelScale, PanelScale, 1);
        parts.Button.onClick.AddListener(OnPlay);
        return parts;
    }

    private static void OnPlay()
    {
        var ads = EngineContext.Current.GetService<IAdMediation>();
        if (ads is { IsRewardedVideoAvailable: true }) ads.ShowRewardedVideo(DemoAd.Placement);
        else Log.Info("Demo: PLAY pressed.");
    }
}
