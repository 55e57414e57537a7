using Bladebound.Engine;

namespace Bladebound.Game;

/// <summary>
/// What every popup window shares: its type, and closing itself through the application bus (the popup
/// manager animates it out and destroys it; a popup never destroys itself).
/// </summary>
public class PopupWindow : Behaviour
{
    public PopupType m_type;

    public void CloseOnClick() => MainController.ClosePopup(m_type);
}
