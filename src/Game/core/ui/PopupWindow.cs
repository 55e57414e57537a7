using Bladebound.Engine;

namespace Bladebound.Game;

/// <summary>
/// What every popup window shares: its type, and closing itself through the application bus (the popup
/// manager animates it out and destroys it; a popup never destroys itself). Its buttons sound "click" first.
/// </summary>
public class PopupWindow : Behaviour
{
    public PopupType m_type;

    public void CloseOnClick()
    {
        SoundManager.PlaySound(GameConstant.AUDIO_CLICK, false, false);
        MainController.ClosePopup(m_type);
    }
}
