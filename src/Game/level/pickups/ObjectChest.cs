/*
 * Turns the first weapon contact into a one-way sequence: the trigger handler latches m_opened,
 * starts the sound and animation, and leaves the paying to the Payout coroutine. Payout takes its
 * amounts from Portions one at a time and removes the chest after the last. Field faults are
 * reported on Awake but do not stop the chest from opening.
 */
using System.Collections;
using Bladebound.Engine;

namespace Bladebound.Game;

/// <summary>
/// A chest the hero's weapon opens: it pays <see cref="coins"/> units as a quick series of floating coin
/// texts of at most 100 shown coins (20 units) each, <see cref="timeDelay"/> apart, and then goes.
/// </summary>
public sealed class ObjectChest : Behaviour, IFieldCheck
{
    public const string TagWeapon = "weapon";
    public const string AnimOpen = "open";
    public const int ShownPerText = 100;

    public int coins = 100;
    public float timeDelay = 0.2f;
    public Transform? m_center;
    public GameObject? m_coinEffect;
    public SkeletonRenderer? m_animation;
    public AudioClip? m_audioOpen;
    public AudioClip? m_audioCollect;

    [NonSerialized] public bool m_opened;

    protected override void Awake() => FieldChecks.LogFaults(this);

    /// <summary>The units of each text, in order: full texts of 20 units, then the rest.</summary>
    public static IEnumerable<int> Portions(int coins)
    {
        // Splitting is done in shown coins and converted back to units. At 5 shown coins per unit,
        // 30 units show as 150: one text of 20 units, then 50 / 5 = 10. Zero or negative coins
        // yield nothing.
        int shown = coins * GameController.CoinMultiplier;
        if (shown <= 0) yield break;
        for (int i = 0; i < shown / ShownPerText; i++) yield return ShownPerText / GameController.CoinMultiplier;
        if (shown % ShownPerText > 0) yield return shown % ShownPerText / GameController.CoinMultiplier;
    }

    protected override void OnTriggerEnter2D(Collider2D other)
    {
        if (m_opened || other is null || !other || !other.gameObject.CompareTag(TagWeapon)) return;
        // Set before the payout starts, since the chest stays in place while paying and another
        // weapon contact would start a second payout.
        m_opened = true;
        SoundManager.PlaySound3D(m_audioOpen, LevelObjects.FarSound, false, LevelObjects.Flat(transform.position));
        if (m_animation is { } a && a)
        {
            a.GetComponent<HurtFlashEffect>()?.Flash();
            a.AnimationState?.SetAnimation(0, AnimOpen, false);
        }
        StartCoroutine(Payout());
    }

    private IEnumerator Payout()
    {
        foreach (int units in Portions(coins))
        {
            SoundManager.PlaySound(m_audioCollect, false, false);
            if (m_coinEffect is { } template)
            {
                var text = Instantiate(template, transform.parent, false);
                if (m_center is { } c) text.transform.position = c.position;
                text.SetActive(true);
                // Without a CoinSingleEffect, or without a template below, the units are credited
                // directly, so a missing effect does not lose the payment.
                if (text.GetComponent<CoinSingleEffect>() is { } effect) effect.Init(units, template.transform.position, transform.parent);
                else GameController.UpdateCoin(units);
            }
            else GameController.UpdateCoin(units);
            // The wait also follows the last portion: 100 units make five texts, and the chest
            // goes about 5 * 0.2 = 1 second after opening.
            yield return new WaitForSeconds(timeDelay);
        }
        Destroy(gameObject);
    }

    public void CheckFields(FieldReport report)
    {
        report.Required(m_coinEffect, nameof(m_coinEffect), "the chest pays without showing its coins");
        if (m_coinEffect is { } t && t.GetComponent<CoinSingleEffect>() is null)
            report.Error(nameof(m_coinEffect), $"'{t.name}' carries no {nameof(CoinSingleEffect)}; its coins are never shown");
        report.Required(m_center, nameof(m_center), "the coin texts have no place to start");
        report.Required(m_animation, nameof(m_animation), $"the chest never plays \"{AnimOpen}\"");
        report.Required(m_audioOpen, nameof(m_audioOpen), "the chest opens in silence");
        report.Required(m_audioCollect, nameof(m_audioCollect), "its coins are paid in silence");
    }
}
