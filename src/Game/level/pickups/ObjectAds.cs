using System.Collections;
using System.Globalization;
using Bladebound.Engine;

namespace Bladebound.Game;

/// <summary>
/// A bubble holding a reward: hearts, coins, the magnet or a drop of items. The hero's body touching it
/// asks for a rewarded video; only a video watched to its reward plays the grant sound, logs the event and
/// closes the wings, and when they are closed the bubble bursts and pays. A free bubble pays at once.
/// Either way a bubble pays once.
/// </summary>
public sealed class ObjectAds : QuantityBubble
{
    public enum Type { Heart = 0, Coin = 1, Magnet = 2, BigMike = 3 }

    public const string PlacementHeart = "WATCH_AD_INGAME_LIVE", PlacementCoin = "WATCH_AD_INGAME_COIN";

    public Type m_spriteType;

    protected override string Placement => PlacementFor(m_spriteType);
    protected override string CurrentLabel => Label(m_spriteType, m_quantity);
    protected override string CoinLabel => Label(Type.Coin, m_quantity);
    protected override int KindIndex => (int)m_spriteType;
    protected override bool PaysCoins => m_spriteType == Type.Coin;
    protected override bool PaysDrop => m_spriteType == Type.BigMike;
    protected override string DropKindName => nameof(Type.BigMike);

    protected override void Start()
    {
        UpdateText();
        StartCoroutine(FormLater());
        HookBubble();
    }

    /// <summary>Shown coins the running level adds to a coin bubble.</summary>
    public static int GetCoinInflationQuantity() => MainModel.levelResult.fakeLevelIndex * RemoteConfig.ratioCoinInflation;

    /// <summary>The label of a bubble of <paramref name="type"/> holding <paramref name="quantity"/>.</summary>
    public static string Label(Type type, int quantity) => type switch
    {
        Type.Heart when quantity > 0 => "+" + quantity.ToString(CultureInfo.InvariantCulture),
        Type.Coin when quantity > 0 => "+" + (quantity * GameController.CoinMultiplier + GetCoinInflationQuantity()).ToString(CultureInfo.InvariantCulture),
        Type.Magnet or Type.BigMike when quantity > 1 => "+" + quantity.ToString(CultureInfo.InvariantCulture),
        _ => "",
    };

    /// <summary>The rewarded-video placement a bubble of <paramref name="type"/> asks with; the magnet and the drop have none of their own.</summary>
    public static string PlacementFor(Type type) => type switch
    {
        Type.Heart => PlacementHeart,
        Type.Coin => PlacementCoin,
        _ => "",
    };

    protected override void OnRewarded()
    {
        PlayEatSound();
        switch (m_spriteType)
        {
            case Type.Heart: TrackingManager.WatchAdsGameLive(); break;
            case Type.Coin: TrackingManager.WatchAdsGameCoin(); break;
            case Type.Magnet: TrackingManager.WatchAdsGameMagnet(); break;
            default: TrackingManager.WatchAdsGameBigMike(MainModel.gameInfo.level, MainModel.gameInfo.world); break;
        }
        PlayAnimClaim();
    }

    protected override void Grant() => CollectReward();

    public void CollectReward()
    {
        HideToken();
        var at = transform.position;
        switch (m_spriteType)
        {
            case Type.Heart:
                GameController.UpdateHeart(m_quantity, at);
                break;
            case Type.Coin:
                GameController.UpdateCoin(m_quantity);
                GameController.UpdateCoin(GetCoinInflationQuantity() / GameController.CoinMultiplier);
                ShowCoinEffect();
                GameController.GetCoinAdsIngame(m_quantity, at);
                break;
            case Type.Magnet:
                GameController.ActiveMagnet();
                break;
            default:
                DropItemBigMike();
                break;
        }
        Destroy(gameObject);
    }

    public override void CheckFields(FieldReport report)
    {
        base.CheckFields(report);
        report.Required(m_explodeEff, nameof(m_explodeEff), "the bubble vanishes without its burst");
    }
}

/// <summary>A token that vanishes at the hero's touch; it pays nothing.</summary>
public sealed class ObjectAdsTokenIngame : Behaviour
{
    [NonSerialized] public bool m_collected;

    protected override void OnTriggerEnter2D(Collider2D other)
    {
        if (m_collected || !LevelObjects.IsPlayer(other)) return;
        m_collected = true;
        Destroy(gameObject);
    }
}

/// <summary>One entry of a dropper's list: one copy of the template, thrown within the force limits.</summary>
[Serializable]
public sealed class ItemToDrop
{
    public GameObject? item;
    public int amount = 1;
    public float xForce;
    public float yForce;
    public string keyTrigger = "";
    public string secondKeyTrigger = "";
    public bool hasAds;
}

/// <summary>Base of items a dropper throws: it receives the drop's keys and settings.</summary>
public class Dropable : Behaviour
{
    public string keyTrigger = "";
    public string secondKeyTrigger = "";
    public bool hasAds = true;
    [NonSerialized] public GameObject? collector;

    public void SetKey(string key, string secondKey)
    {
        keyTrigger = key;
        secondKeyTrigger = secondKey;
    }
}

/// <summary>Throws one copy of each entry of its list from a point, with a plain force in the entry's limits.</summary>
public sealed class ItemDropper : Behaviour, IFieldCheck
{
    public const float ForceRangeY = 100f;

    public ItemToDrop[] itemList = [];

    protected override void Awake() => FieldChecks.LogFaults(this);

    public void Drop(Vector3 start, GameObject? collector)
    {
        foreach (var entry in itemList)
        {
            if (entry?.item is not { } template) continue;
            var copy = Instantiate(template, start + new Vector3(0f, 1f, 0f), 0f, transform.parent);
            copy.SetActive(true);
            if (copy.GetComponent<Dropable>() is { } d)
            {
                d.SetKey(entry.keyTrigger, entry.secondKeyTrigger);
                d.hasAds = entry.hasAds;
                if (collector is not null) d.collector = collector;
            }
            if (copy.GetComponent<Rigidbody2D>() is { } body)
                body.AddForce(new Vector2(RandomValue.Range(-entry.xForce, entry.xForce), RandomValue.Range(entry.yForce - ForceRangeY, entry.yForce)));
        }
    }

    public void CheckFields(FieldReport report)
    {
        for (int i = 0; i < itemList.Length; i++)
        {
            if (itemList[i]?.item is not { } t) report.Error($"{nameof(itemList)}[{i}].item", "is not set; the entry throws nothing");
            else if (t.GetComponent<Dropable>() is null) report.Error($"{nameof(itemList)}[{i}].item", $"'{t.name}' carries no {nameof(Dropable)}; the drop cannot hand it its settings");
        }
    }
}
