using System.Globalization;
using Bladebound.Engine;

namespace Bladebound.Game;

/// <summary>
/// The floating numbers over monsters and bosses the hero's weapon strikes: copies of the first template
/// the configuration lists in <see cref="GameConfigObject.m_damageText"/>, each a world-space number whose
/// children 1 and 2 punch out and whose prefix shows the critical mark on a critical strike.
/// </summary>
public static class DamageNumbers
{
    public const string Field = "m_damageText";

    /// <summary>The template hittables use (element 0 of the configuration's list), or null, logged.</summary>
    public static GameObject? Template(string objectPath)
    {
        var list = ConfigLoader.instance?.config?.m_damageText;
        if (list is not { Count: > 0 })
        {
            Log.Error($"{HeroContent.ConfigFile}: GameConfigObject: {Field}: the list is empty; '{objectPath}' shows no damage numbers.");
            return null;
        }
        return HeroTemplates.Get(list[0], HeroContent.ConfigFile, "GameConfigObject", Field + "[0]");
    }

    public static FloatingNumber? Show(GameObject? template, Vector3 position, DamageDealerInfo info)
    {
        if (template is null) return null;
        var copy = LevelRoot.Instantiate(template, position, "A damage number");
        var number = copy.GetComponentInChildren<FloatingNumber>();
        if (number is null)
        {
            Log.Error($"Damage number template '{template.name}' has no FloatingNumber; the number is not shown.");
            EngineObject.Destroy(copy);
            return null;
        }
        if (number.number is { } text) text.text = info.damage.ToString(CultureInfo.InvariantCulture);
        // The number removes itself; its canvas goes with it a moment later.
        EngineObject.Destroy(copy, number.lifetime + 0.1f);
        if (!info.critical) return number;
        var t = number.transform;
        for (int i = 1; i <= 2 && i < t.childCount; i++)
            t.GetChild(i).DOPunchScale(new Vector3(6f, 6f, 6f), 0.2f, 10, 1f).SetDelay(0.1f);
        if (number.prefix is { } prefix) prefix.text = STObjectInteractive.CriticalPrefix;
        return number;
    }
}
