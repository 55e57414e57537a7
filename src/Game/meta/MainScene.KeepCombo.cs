using System.Collections;
using Bladebound.Engine;

namespace Bladebound.Game;

/// <summary>
/// The keep-combo button: shown with its countdown while a tried skin-and-weapon pair is on offer, brought
/// in once by a copy of its icon that flies from the backdrop, and gone when the offer is kept or runs out.
/// The countdown shares its two keys with the offer popup.
/// </summary>
public sealed partial class MainScene
{
    [NonSerialized] private Coroutine? _keepComboCountdown;

    /// <summary>An offer is open exactly when both the skin and the weapon on offer are set.</summary>
    public static bool OfferOpen => MainModel.availableSkinToUnlock.Length > 0 && MainModel.availableWeaponToUnlock.Length > 0;

    private SkeletonGraphic? KeepComboIcon => m_buttonKeepCombo is { } b
        ? Wiring.Child(this, b.transform, "spine", nameof(m_buttonKeepCombo))?.GetComponent<SkeletonGraphic>() : null;

    private void ShowKeepComboButtonAtStart()
    {
        bool show = OfferOpen && MainModel.buttonKeepSkinIntroduced;
        Wiring.SetActive(m_buttonKeepCombo, show);
        if (show) BeginKeepComboCountdown();
    }

    /// <summary>After a popup sequence: the first offer the offer popup displayed introduces the button.</summary>
    private void IntroduceButtonKeepCombo()
    {
        if (MainModel.buttonKeepSkinIntroduced || !MainModel.skinComboJustShowed || !OfferOpen) return;
        MainModel.skinComboJustShowed = false;
        MainModel.IntroduceButtonKeepSkin();
        StartCoroutine(ScheduleShowButtonKeepCombo());
    }

    private IEnumerator ScheduleShowButtonKeepCombo()
    {
        yield return new WaitForSeconds(0.5f);
        Wiring.SetActive(m_buttonKeepCombo, true);
        if (KeepComboIcon is not { } icon)
        {
            BeginKeepComboCountdown();
            yield break;
        }
        icon.color = icon.color.WithAlpha(0f);
        var copy = Instantiate(icon.gameObject, transform, true);
        copy.name = "keep-combo-intro";
        copy.transform.position = m_background is { } bg ? bg.transform.position : transform.position;
        var copyGraphic = copy.GetComponent<SkeletonGraphic>()!;
        copyGraphic.color = copyGraphic.color.WithAlpha(1f);
        // A copy made from a template skin wears what the icon wears.
        if (icon.Skeleton?.Skin is { } skin && copyGraphic.Skeleton is { } copySkeleton)
        {
            copySkeleton.SetSkin(skin);
            copySkeleton.SetSlotsToSetupPose();
        }
        copy.transform.DOMove(icon.transform.position, 1f).SetTarget(copy.transform).OnComplete(() =>
        {
            copy.transform.DOScale(new Vector3(1.5f, 1.5f, 1f), 0.5f).SetTarget(copy.transform);
            copyGraphic.DOFade(0f, 0.5f);
            if (icon) icon.color = Color.white;
            if (this) BeginKeepComboCountdown();
        });
    }

    private void BeginKeepComboCountdown()
    {
        if (_keepComboCountdown is not null) StopCoroutine(_keepComboCountdown);
        _keepComboCountdown = StartCoroutine(ICountdownKeepCombo());
    }

    /// <summary>One step per second of game time; the clock is read once, at the start.</summary>
    private IEnumerator ICountdownKeepCombo()
    {
        double remaining = SavedCountdown.Begin(MainModel.KeyKeepSkinStart, MainModel.KeyKeepSkinCountdown, RemoteConfig.skinComboLifetime);
        while (true)
        {
            if (remaining <= 0)
            {
                MainModel.SetAvailableSkinToCollect("");
                MainModel.SetAvailableWeaponToCollect("");
                Wiring.SetActive(m_buttonKeepCombo, false);
                _keepComboCountdown = null;
                yield break;
            }
            Wiring.SetText(m_textKeepComboCountdown, SavedCountdown.DayText(remaining));
            yield return new WaitForSeconds(1f);
            remaining -= 1;
        }
    }
}
