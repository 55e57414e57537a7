using System.Collections;
using System.Globalization;
using Bladebound.Engine;

namespace Bladebound.Game;

/// <summary>
/// A rewarded-ad bubble that runs away: when the hero enters its "vision" it flies to the next point of its
/// path while its own camera shows the flight, and waits there again; at the last point it only waits to
/// be caught. Any of the hero's colliders catches it, in flight or not, and it pays once: hearts, coins
/// (never inflated), the magnet, a drop of items or a teleport.
/// </summary>
public sealed class ObjectAdsPath : QuantityBubble
{
    public enum Type { Heart = 0, Coin = 1, Magnet = 2, BigMike = 3, Teleport = 4 }

    public const string VisionName = "vision";
    public const string PlacementTeleport = "WATCH_AD_INGAME_COIN_TELEPORT";
    public const float CameraDelay = 1f;

    public Type m_spriteType;
    public Vector3[] m_path = [];
    public GameObject? m_virtualCam;
    public float m_moveTime = 3f;
    public Vector3 m_destination;

    [NonSerialized] public GameObject? m_vision;
    [NonSerialized] public int m_pointIndex;
    [NonSerialized] private Tween? m_cameraOn;
    [NonSerialized] private bool m_flying;

    /// <summary>The bubble is on its way to a point.</summary>
    public bool Flying => m_flying;

    protected override string Placement => m_spriteType switch
    {
        Type.Heart => ObjectAds.PlacementHeart,
        Type.Coin => ObjectAds.PlacementCoin,
        Type.Teleport => PlacementTeleport,
        _ => "",
    };

    protected override string CurrentLabel => Label(m_spriteType, m_quantity);
    protected override string CoinLabel => Label(Type.Coin, m_quantity);
    protected override int KindIndex => (int)m_spriteType;
    protected override bool PaysCoins => m_spriteType == Type.Coin;
    protected override bool PaysDrop => m_spriteType == Type.BigMike;
    protected override string DropKindName => nameof(Type.BigMike);

    // Any collider tagged "Player" catches it: the hero's feet as well as his body.
    protected override bool Accepts(Collider2D other) => LevelObjects.IsPlayer(other);

    protected override void Start()
    {
        UpdateText();
        StartCoroutine(FormLater());
        m_pointIndex = 0;
        m_vision = transform.Find(VisionName)?.gameObject;
        HookBubble();
        UpdateSprite();
    }

    protected override void OnDestroy()
    {
        base.OnDestroy();
        // Gone in flight: the flight's camera goes with it, and a switch-on still to come never happens.
        m_cameraOn?.Kill();
        m_cameraOn = null;
        Tween.Kill(transform);
        if (m_virtualCam is { } cam && cam) cam.SetActive(false);
    }

    /// <summary>The label of a path bubble: never inflated; hearts and coins from 1, the others from 2.</summary>
    public static string Label(Type type, int quantity) => type switch
    {
        Type.Heart when quantity > 0 => "+" + quantity.ToString(CultureInfo.InvariantCulture),
        Type.Coin when quantity > 0 => "+" + (quantity * GameController.CoinMultiplier).ToString(CultureInfo.InvariantCulture),
        Type.Magnet or Type.BigMike or Type.Teleport when quantity > 1 => "+" + quantity.ToString(CultureInfo.InvariantCulture),
        _ => "",
    };

    /// <summary>The vision's answer to the hero: the next flight, unless the path is used up.</summary>
    public void MoveToNextPoint()
    {
        if (m_pointIndex >= m_path.Length) return;
        if (m_vision is { } vision) vision.SetActive(false);
        m_flying = true;
        m_cameraOn?.Kill();
        m_cameraOn = Tween.DelayedCall(CameraDelay, () =>
        {
            m_cameraOn = null;
            if (this && m_virtualCam is { } cam && cam) cam.SetActive(true);
        });
        var target = m_path[m_pointIndex];
        transform.DOMove(target, m_moveTime).OnComplete(Arrived);
    }

    private void Arrived()
    {
        if (!this) return;
        m_flying = false;
        if (m_vision is { } vision) vision.SetActive(true);
        if (m_virtualCam is { } cam && cam) cam.SetActive(false);
        m_pointIndex++;
    }

    protected override void OnRewarded()
    {
        PlayEatSound();
        switch (m_spriteType)
        {
            case Type.Heart: TrackingManager.WatchAdsGameLive(); break;
            case Type.Coin: TrackingManager.WatchAdsGameCoin(); break;
            case Type.Magnet: TrackingManager.WatchAdsGameMagnet(); break;
            case Type.BigMike: TrackingManager.WatchAdsGameBigMike(MainModel.gameInfo.level, MainModel.gameInfo.world); break;
            default: TrackingManager.WatchAdsIngameTeleport(); break;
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
                GameController.GetCoinAdsIngame(m_quantity, at);
                ShowCoinEffect();
                break;
            case Type.Magnet:
                GameController.ActiveMagnet();
                break;
            case Type.BigMike:
                DropItemBigMike();
                break;
            default:
                GameController.Teleport(m_destination);
                break;
        }
        Destroy(gameObject);
    }

    // Level-editing accessors.
    public Vector3[] GetPath() => m_path;

    public void UpdatePath(Vector3 point, int index)
    {
        if (index >= 0 && index < m_path.Length) m_path[index] = point;
    }

    public void UpdateDestination(Vector3 point) => m_destination = point;

    public Vector3 GetDestination() => m_destination;

    public override void CheckFields(FieldReport report)
    {
        base.CheckFields(report);
        if (m_path.Length > 0) report.Required(m_virtualCam, nameof(m_virtualCam), "its flights are never shown");
        if (!(m_moveTime >= 0f)) report.Error(nameof(m_moveTime), $"is {m_moveTime}; a flight cannot take negative time");
        if (report.Component.transform.Find(VisionName)?.GetComponent<ObjectAdsPathChild>() is null && m_path.Length > 0)
            report.Error(nameof(m_path), $"has points but the bubble has no child '{VisionName}' with an {nameof(ObjectAdsPathChild)}; it never flies");
    }
}

/// <summary>The path bubble's vision: the hero entering it starts the bubble's next flight.</summary>
public sealed class ObjectAdsPathChild : Behaviour, IFieldCheck
{
    public ObjectAdsPath? m_parent;

    protected override void Awake() => FieldChecks.LogFaults(this);

    protected override void OnTriggerEnter2D(Collider2D other)
    {
        if (LevelObjects.IsPlayer(other) && m_parent is { } bubble && bubble) bubble.MoveToNextPoint();
    }

    public void CheckFields(FieldReport report) => report.Required(m_parent, nameof(m_parent), "the vision starts no flight");
}
