using System.Collections;
using Bladebound.Engine;

namespace Bladebound.Game;

/// <summary>
/// The merchant: he greets the hero the first time he comes near, opens the in-level shop once when the level
/// data asks, and when that shop closes (whoever opened it) says goodbye, bursts into his effect and goes.
/// </summary>
public sealed class ObjectNPCSaler : ObjectNPC
{
    public GameObject? m_fxExplosion;
    /// <summary>Carried by the level data; the farewell is the effect, not an animation.</summary>
    public string m_animBye = "";
    public AudioClip? m_audioHello;
    public AudioClip? m_audioWelcome;
    public AudioClip? m_audioBye;
    [NonSerialized] public bool m_opened;

    protected override void Create()
    {
        base.Create();
        MainController.closePopupEvent += OnClosePopup;
    }

    protected override void OnDestroy()
    {
        MainController.closePopupEvent -= OnClosePopup;
        base.OnDestroy();
    }

    /// <summary>The greeting, once: both sounds at once and the first funny animation when there is one.</summary>
    public override void PlayerIn()
    {
        if (isActived) return;
        SoundManager.PlaySound(m_audioHello, false, false);
        SoundManager.PlaySound(m_audioWelcome, false, false);
        isActived = true;
        if (funnyAnimations.Count > 0) PlayOnceThenIdle(funnyAnimations[0]);
    }

    public void OpenShop()
    {
        if (m_opened) return;
        m_opened = true;
        MainController.OpenPopup(PopupType.ShopIngame, true);
        var info = MainModel.gameInfo;
        TrackingManager.ImpressionNPCSaler(info.level, info.world);
    }

    /// <summary>Opens the shop a second later, with no once-only guard and no report.</summary>
    public void DelayOpenStore() => StartCoroutine(IDelayOpen());

    private static IEnumerator IDelayOpen()
    {
        yield return new WaitForSeconds(1f);
        MainController.OpenPopup(PopupType.ShopIngame, true);
    }

    public void OnClosePopup(PopupType type)
    {
        if (type != PopupType.ShopIngame || !this) return;
        SoundManager.PlaySound(m_audioBye, false, false);
        if (m_fxExplosion is { } fx) Instantiate(fx, transform.position, 0f, transform.parent);
        Destroy(gameObject);
    }

    public override void CheckFields(FieldReport report)
    {
        base.CheckFields(report);
        report.Required(m_fxExplosion, nameof(m_fxExplosion), "the merchant would vanish without his effect");
        report.Required(m_audioHello, nameof(m_audioHello), "the greeting would be silent");
        report.Required(m_audioWelcome, nameof(m_audioWelcome), "the greeting would be silent");
        report.Required(m_audioBye, nameof(m_audioBye), "the farewell would be silent");
    }
}
