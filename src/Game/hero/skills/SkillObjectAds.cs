/*
 * Supplies the skill charges' placement, icon and amount to the claim flow in ModuleObjectAds,
 * whose GetReward calls Grant to pass them to SkillController.
 */
using Bladebound.Engine;

namespace Bladebound.Game;

/// <summary>A pickup of skill charges ("+3" by default).</summary>
public sealed class SkillObjectAds : ModuleObjectAds
{
    public const string Placement = "WATCH_AD_INGAME_SKILL";

    public SpriteRenderer? m_skillIcon;

    protected override string AdPlacement => Placement;
    protected override SpriteRenderer? Icon => m_skillIcon;
    protected override string IconField => nameof(m_skillIcon);
    /// <summary>
    /// Without a configuration the name is empty, and GenerateInfo then keeps the icon's present
    /// sprite.
    /// </summary>
    protected override string IconName => SkillModel.config?.mainSkillIcon ?? "";

    protected override string QuantityText() => "+" + m_getQuantity.ToString(System.Globalization.CultureInfo.InvariantCulture);

    protected override void Grant(Vector3 iconWorldPos) => SkillController.UpdateSkillCountByObjectInGame(m_getQuantity, iconWorldPos);
}
