using Bladebound.Engine;
using Bladebound.Engine.Services;

namespace Bladebound.Desktop.Ads;

/// <summary>
/// The window's test-ad overlay: one <see cref="AdOverlayPresenter"/> per engine context, drawn over every
/// canvas. Whoever installs the local services on the desktop passes this presenter, and the host then
/// forwards clicks and the back key to it (<see cref="AdOverlayInput"/>).
/// </summary>
public static class DesktopAdOverlay
{
    /// <summary>The current context's presenter, registered for drawing the first time it is asked for.</summary>
    public static AdOverlayPresenter GetOrCreate()
        => EngineContext.Current.GetOrCreateService(static _ =>
        {
            var presenter = new AdOverlayPresenter();
            RenderRegistry.Current.AddOverlay(presenter);
            return presenter;
        });

    /// <summary>The presenter, when something on the current context asked for one.</summary>
    public static AdOverlayPresenter? Find() => EngineContext.Current.GetService<AdOverlayPresenter>();
}
