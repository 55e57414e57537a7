/*
 * Supplies ModuleObjectAds with the placement, icon, label and reward of a pet pickup;
 * m_updatePetType picks both the label and what is granted. Grant goes through PetController,
 * which saves the change in PetModel before it passes the pickup's position to listeners.
 */
using System.Globalization;
using Bladebound.Engine;

namespace Bladebound.Game;

/// <summary>A pet pickup: either a pet's life ("07:30" for 7.5 minutes) or more pets ("+3").</summary>
public sealed class PetObjectAds : ModuleObjectAds
{
    public enum UpdatePetType { Counting = 0, LifeTime = 1 }

    public const string Placement = "WATCH_AD_INGAME_PET";
    public const string COUNTING_FORMAT = "+{0}";
    public const string LIFE_TIME_FORMAT = @"{0:mm\:ss}";
    public const float DefaultLifeMinutes = 5f;

    public SpriteRenderer? m_petIcon;
    public UpdatePetType m_updatePetType = UpdatePetType.Counting;

    /// <summary>
    /// In minutes. The remote bonus is added only to a configured life; without a configuration it
    /// is 5 flat.
    /// </summary>
    public float m_getLifeTime => PetModel.config is { } c ? c.lifeTimeMinutes + RemoteConfig.petLifeTimeBonus : DefaultLifeMinutes;

    protected override string AdPlacement => Placement;
    protected override SpriteRenderer? Icon => m_petIcon;
    protected override string IconField => nameof(m_petIcon);
    protected override string IconName => PetModel.config?.mainPetIcon ?? "";

    protected override string QuantityText() => UpdateQuantityTextBy(m_updatePetType);

    public string UpdateQuantityTextBy(UpdatePetType type) => type switch
    {
        UpdatePetType.Counting => string.Format(CultureInfo.InvariantCulture, COUNTING_FORMAT, m_getQuantity),
        UpdatePetType.LifeTime => string.Format(CultureInfo.InvariantCulture, LIFE_TIME_FORMAT, TimeSpan.FromSeconds(Math.Max(0, m_getLifeTime * 60.0))),
        _ => "",
    };

    protected override void Grant(Vector3 iconWorldPos)
    {
        // A life pickup stores the present moment as the start, so a life still running begins
        // again in full instead of being extended.
        if (m_updatePetType == UpdatePetType.LifeTime) PetController.UpdatePetLifeTimeByObjectInGame(PetLifeTime.Now(), iconWorldPos);
        else PetController.UpdatePetCountByObjectInGame(m_getQuantity, iconWorldPos);
    }
}
