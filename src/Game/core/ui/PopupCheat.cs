using System.Globalization;
using Bladebound.Engine;

namespace Bladebound.Game;

/// <summary>
/// The hidden debug window: jumps the player's progress to a world and level, and grants hearts when the
/// level field holds the access code. The code is a setting (<see cref="m_accessCode"/>), never logged.
/// </summary>
public sealed class PopupCheat : Behaviour
{
    public const int CheatHearts = 100;
    /// <summary>A typed world number past this is capped: every world up to it gets a record.</summary>
    public const int MaxWorld = 99;

    public InputField? m_inputLevel;
    public InputField? m_inputWorld;
    /// <summary>The level-field text that grants hearts; empty switches the grant off.</summary>
    public string m_accessCode = "0391826458";

    public void CloseOnlick() => gameObject.SetActive(false);

    public void OkOnclick()
    {
        var levelText = m_inputLevel?.text ?? "";
        var worldText = m_inputWorld?.text ?? "";
        if (!TryParse(levelText, out var level) || !TryParse(worldText, out var world)) return;
        if (m_accessCode.Length > 0 && string.Equals(levelText, m_accessCode, StringComparison.Ordinal))
            MainController.UpdateHeart(CheatHearts);
        var loader = ConfigLoader.instance;
        if (loader is null)
        {
            Log.Error("The cheat jump needs the configuration service, which does not exist.");
            return;
        }
        loader.CheatLevel(Magnitude(level), Math.Min(Magnitude(world), MaxWorld));
        gameObject.SetActive(false);
        MainController.DoSceneTrasition(false, () => MainController.OpenScene(SceneType.Home));
    }

    /// <summary>32-bit signed decimal text, as typed (no spaces, no thousands separators).</summary>
    public static bool TryParse(string text, out int value)
        => int.TryParse(text, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out value);

    /// <summary>The absolute value; the lowest integer has none, so it gives the highest.</summary>
    public static int Magnitude(int value) => value == int.MinValue ? int.MaxValue : Math.Abs(value);
}
