using System.Collections;
using System.Globalization;
using Bladebound.Engine;

namespace Bladebound.Game;

/// <summary>
/// A bubble showing a hero figure in an outfit the player may try for the rest of the level. The figure
/// is its own hero rig; the subclass says what it wears, what it grants and when the reward is logged.
/// </summary>
public abstract class TryOnStick : RewardedBubble
{
    public SkeletonRenderer? m_skeletonAnimation;

    protected override void Start()
    {
        UpdateSkin();
        UpdateForm();
        HookBubble(findToken: HasToken);
        StartFigure();
    }

    /// <summary>Whether the stick has a "token" child to show while it is paid.</summary>
    protected virtual bool HasToken => true;

    public abstract void UpdateSkin();

    /// <summary>Sets the figure moving once the stick has started.</summary>
    protected abstract void StartFigure();

    protected static string SkinName(int skinID) => skinID.ToString(CultureInfo.InvariantCulture);

    protected static string? WeaponSkinOf(WeaponName weapon) => ConfigLoader.instance?.config?.GetWeapon(weapon)?.weaponSkinName;

    /// <summary>The claim steps the combo and weapon sticks share: sound, wings closing, the hero's input back, then the log.</summary>
    protected void ClaimThenLog(Action log)
    {
        PlayEatSound();
        PlayAnimClaim();
        GameController.ResumePlayer();
        log();
    }

    public override void CheckFields(FieldReport report)
    {
        base.CheckFields(report);
        report.Required(m_skeletonAnimation, nameof(m_skeletonAnimation), "the stick shows no figure in the outfit");
    }
}

/// <summary>A stick with a list of weapon looks (the combo and the weapon sticks).</summary>
public abstract class WeaponLookStick : TryOnStick
{
    public WeaponName m_weapon = WeaponName.Sword;
    public WeaponAndAnim[] m_weaponAndAnims = [];

    /// <summary>The show-off animation of the chosen look.</summary>
    [NonSerialized] public string m_animation = "";

    /// <summary>The look for <paramref name="weapon"/>: the last entry for it, or the first entry when none is; null for an empty list.</summary>
    public static WeaponAndAnim? Choose(IReadOnlyList<WeaponAndAnim?> list, WeaponName weapon)
    {
        WeaponAndAnim? chosen = list.Count > 0 ? list[0] : null;
        foreach (var entry in list)
            if (entry is not null && entry.weapon == weapon) chosen = entry;
        return chosen;
    }

    /// <summary>The chosen look, kept in <see cref="m_animation"/>; null (and logged) for an empty list.</summary>
    protected WeaponAndAnim? ChooseLook()
    {
        var look = Choose(m_weaponAndAnims, m_weapon);
        if (look is null)
        {
            Log.Error($"{FieldChecks.PathOf(gameObject)}: {GetType().Name}.m_weaponAndAnims: the list is empty; the figure cannot be dressed.");
            m_animation = "";
            return null;
        }
        m_animation = look.animation;
        return look;
    }

    public override void CheckFields(FieldReport report)
    {
        base.CheckFields(report);
        if (m_weaponAndAnims.Length == 0) report.Error(nameof(m_weaponAndAnims), "is empty; the figure needs at least one weapon look");
        for (int i = 0; i < m_weaponAndAnims.Length; i++)
        {
            if (m_weaponAndAnims[i] is not { } look) report.Error($"{nameof(m_weaponAndAnims)}[{i}]", "is not set");
            else if (string.IsNullOrEmpty(look.animation)) report.Error($"{nameof(m_weaponAndAnims)}[{i}].animation", "is empty; the figure would stand still with this weapon");
        }
    }
}

/// <summary>Offers a skin for the rest of the level.</summary>
public sealed class ObjectAdsSkinStick : TryOnStick
{
    public const string Placement_ = "WATCH_AD_INGAME_TRY_SKIN";
    public int m_skinID = 1;

    protected override string Placement => Placement_;

    protected override void Start()
    {
        base.Start();
        // Dressed again at the end of its start, after whatever the figure's own start set.
        UpdateSkin();
    }

    public override void UpdateSkin()
    {
        if (m_skeletonAnimation is { } figure && figure) GameExtension.SetSkin(figure, SkinName(m_skinID));
    }

    protected override void StartFigure() { }

    protected override void OnRewarded()
    {
        PlayEatSound();
        TrackingManager.TrySkinAdsInGame(SkinName(m_skinID));
        PlayAnimClaim();
        GameController.ResumePlayer();
    }

    protected override void Grant() => TrySkin();

    public void TrySkin()
    {
        HideToken();
        MainController.TrySkin(SkinName(m_skinID));
        Destroy(gameObject);
    }
}

/// <summary>Offers a weapon for the rest of the level.</summary>
public sealed class ObjectAdsWeaponStick : WeaponLookStick
{
    public const string Placement_ = "WATCH_AD_INGAME_TRY_WEAPON";

    protected override string Placement => Placement_;

    public override void UpdateSkin()
    {
        if (ChooseLook() is { } look && m_skeletonAnimation is { } figure && figure) GameExtension.SetSkin(figure, look.weaponSkin);
    }

    protected override void StartFigure()
    {
        if (m_animation.Length > 0) m_skeletonAnimation?.AnimationState?.SetAnimation(0, m_animation, true);
    }

    protected override void OnRewarded() => ClaimThenLog(() => TrackingManager.TryWeaponAdsInGame(m_weapon.ToString()));

    protected override void Grant() => TryWeapon();

    public void TryWeapon()
    {
        HideToken();
        MainController.TryWeapon(m_weapon);
        GameController.ShowCollectWeaponEffect(MainModel.CurrentSkin, MainModel.CurrentWeapon);
        Destroy(gameObject);
    }
}

/// <summary>
/// Offers a skin and a weapon together; with <see cref="m_canKeepSkin"/> the pair also becomes the
/// player's offer to keep after the level. Its figure idles and shows off every few seconds.
/// </summary>
public sealed class ObjectAdsComboStick : WeaponLookStick
{
    public const string Placement_ = "WATCH_AD_INGAME_TRY_COMBO";
    public const string AnimIdle = "idle";
    public const float ShowOffEvery = 3f;

    public int m_skinID;
    public bool m_canKeepSkin;

    protected override string Placement => Placement_;

    protected override bool HasToken => false;

    public override void UpdateSkin()
    {
        if (ChooseLook() is not { } look || m_skeletonAnimation is not { } figure || !figure) return;
        figure.initialSkinName = SkinName(m_skinID);
        GameExtension.SetMixSkin(figure, SkinName(m_skinID), look.weaponSkin);
    }

    protected override void StartFigure() => StartCoroutine(ScheduleAnimation());

    /// <summary>Idles, and every few seconds plays the show-off once before idling again (stopped with the stick).</summary>
    public IEnumerator ScheduleAnimation()
    {
        var anim = m_skeletonAnimation?.AnimationState;
        anim?.SetAnimation(0, AnimIdle, true);
        while (true)
        {
            yield return new WaitForSeconds(ShowOffEvery);
            if (anim is null || m_animation.Length == 0) continue;
            anim.SetAnimation(0, m_animation, false);
            anim.AddAnimation(0, AnimIdle, true, 0f);
        }
    }

    protected override void OnRewarded() => ClaimThenLog(() => TrackingManager.TryComboAdsInGame(SkinName(m_skinID), m_weapon.ToString()));

    protected override void Grant() => TryCombo();

    public void TryCombo()
    {
        var skin = SkinName(m_skinID);
        MainController.TrySkin(skin);
        MainController.TryWeapon(m_weapon);
        GameController.ShowCollectWeaponEffect(MainModel.CurrentSkin, MainModel.CurrentWeapon);
        if (m_canKeepSkin)
        {
            GameController.KeepSkin(skin);
            // A weapon the configuration does not know has no skin to keep; the skin and the fresh count still hold.
            if (WeaponSkinOf(m_weapon) is { Length: > 0 } weaponSkin) GameController.KeepWeapon(weaponSkin);
            else Log.Error($"{FieldChecks.PathOf(gameObject)}: ObjectAdsComboStick.m_weapon: no weapon configuration for {m_weapon}; only the skin is kept.");
            MainModel.ResetAdsWatchedToCollectCombo();
        }
        Destroy(gameObject);
    }
}
