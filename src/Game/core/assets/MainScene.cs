using Bladebound.Engine;

namespace Bladebound.Game;

/// <summary>The home view's root. For now it only asks the application bus to refresh the user interface on its first frame.</summary>
public sealed class MainScene : Behaviour
{
    protected override void Start() => MainController.UpdateUI();
}
