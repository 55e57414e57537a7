using System.Collections;
using Bladebound.Engine;

namespace Bladebound.Game;

/// <summary>
/// What the two reward bubbles holding a quantity share: the picture of their kind, the "+n" label, the form
/// set a few frames after they start, the coins paid rising and fading above them, and the drop of items
/// they pay through their <see cref="ItemDropper"/>. Which kinds there are, and how each is labelled and
/// paid, is each bubble's own.
/// </summary>
public abstract class QuantityBubble : RewardedBubble
{
    public const int FormFrames = 3;
    public const float TextRise = 1.5f, TextSeconds = 0.5f;

    public int m_quantity = 1;
    public SpriteRenderer? m_sprite;
    public Sprite?[] m_sprites = [];
    public TextMesh? m_text;
    public GameObject? m_textCointEffect;

    /// <summary>The label of the bubble as it stands, and of its quantity paid in coins.</summary>
    protected abstract string CurrentLabel { get; }
    protected abstract string CoinLabel { get; }
    /// <summary>The kind as an index into <see cref="m_sprites"/>.</summary>
    protected abstract int KindIndex { get; }
    protected abstract bool PaysCoins { get; }
    protected abstract bool PaysDrop { get; }
    /// <summary>The drop kind's name, for the field error of a drop bubble without its dropper.</summary>
    protected abstract string DropKindName { get; }

    protected IEnumerator FormLater()
    {
        for (int i = 0; i < FormFrames; i++) yield return null;
        UpdateForm();
    }

    public void UpdateText()
    {
        if (m_text is { } t) t.text = CurrentLabel;
    }

    public void UpdateSprite()
    {
        int i = KindIndex;
        if (m_sprite is { } s && i < m_sprites.Length) s.sprite = m_sprites[i];
        UpdateText();
    }

    public void ShowCoinEffect()
    {
        if (m_textCointEffect is not { } fx) return;
        if (fx.GetComponent<TextMesh>() is { } text) text.text = CoinLabel;
        fx.SetActive(true);
        fx.transform.SetParent(transform.parent, true);
        fx.transform.localRotation = 0f;
        fx.transform.DOMoveY(transform.position.Y + TextRise, TextSeconds).OnComplete(() =>
        {
            if (!fx) return;
            if (fx.GetComponent<TextMesh>() is { } tm) tm.DOFade(0f, TextSeconds).OnComplete(() =>
            {
                if (!fx) return;
                Tween.Kill(fx.transform);
                Destroy(fx);
            });
            else Destroy(fx);
        });
    }

    public void DropItemBigMike()
    {
        if (GetComponent<ItemDropper>() is { } dropper) dropper.Drop(transform.position, null);
        else Log.Error($"{FieldChecks.PathOf(gameObject)}: {GetType().Name}: a drop bubble carries no {nameof(ItemDropper)}; it pays nothing.");
    }

    public override void CheckFields(FieldReport report)
    {
        base.CheckFields(report);
        report.Required(m_text, nameof(m_text), "the quantity is never shown");
        if (PaysCoins) report.Required(m_textCointEffect, nameof(m_textCointEffect), "the coins paid are never shown");
        if (PaysDrop && report.Component.GetComponent<ItemDropper>() is null)
            report.Error("m_spriteType", $"a {DropKindName} bubble needs an {nameof(ItemDropper)} on its object");
    }
}
