using System.Collections;
using Bladebound.Engine;

namespace Bladebound.Game;

/// <summary>
/// A burst of physical coins: <see cref="m_numberCoin"/> copies of the coin template scattered over the
/// upper half of the burst area, which is switched off a moment later. Each coin's trigger relay sends
/// "OnCoinTriggerEnter" here with the coin as sender; the hero's touch pays <see cref="m_valueCoins"/> / 5
/// units through the coin's "text-coins-game" effect. With <see cref="m_autoCollect"/> the coins lose their
/// bodies after two seconds and fly to the hero, a fifth of the way every frame.
/// </summary>
public abstract class CoinBurst : Behaviour, IFieldCheck
{
    public const string EffectChild = "effect-collect-coin";
    public const string TextChild = "text-coins-game";
    public const float AutoCollectDelay = 2f, PullPerFrame = 0.2f, EffectSeconds = 0.5f;
    public const int FramesBeforeAreaOff = 3;

    /// <summary>What one coin of the burst is worth, in shown coins.</summary>
    public int m_valueCoins;
    public int m_numberCoin = 10;
    public bool m_autoCollect;
    public GameObject? m_coinObject;
    /// <summary>The burst area: its size is the scatter range.</summary>
    public BoxCollider2D? m_collider;
    public AudioClip? m_audioCollect;

    [NonSerialized] public List<GameObject> m_coins = new();
    [NonSerialized] public Transform? m_player;
    [NonSerialized] public bool m_activeCollect;

    protected CoinBurst(int valueCoins) => m_valueCoins = valueCoins;

    /// <summary>The wait before the area goes off: frames, or physics steps for the keyed spawner.</summary>
    protected abstract bool WaitsForPhysicsSteps { get; }

    /// <summary>Units one coin pays: its value in shown coins over the five coins a unit shows as.</summary>
    public static int UnitsPerCoin(int valueCoins) => valueCoins / GameController.CoinMultiplier;

    /// <summary>Splits a total in shown coins into coins of <see cref="m_valueCoins"/> each; the remainder is never paid.</summary>
    public void UpdateCoin(int coin)
    {
        if (m_valueCoins <= 0)
        {
            Log.Error($"{FieldChecks.PathOf(gameObject)}: {GetType().Name}.m_valueCoins is {m_valueCoins}; {coin} coins cannot be split, so the burst makes none.");
            m_numberCoin = 0;
            return;
        }
        m_numberCoin = coin / m_valueCoins;
    }

    protected void StartBurst()
    {
        m_player = LevelObjects.FindHero(FieldChecks.PathOf(gameObject))?.transform;
        StartCoroutine(IBurst());
    }

    private IEnumerator IBurst()
    {
        m_coins = new List<GameObject>();
        m_activeCollect = false;
        if (m_valueCoins <= 0)
            Log.Error($"{FieldChecks.PathOf(gameObject)}: {GetType().Name}.m_valueCoins is {m_valueCoins}; the burst makes no coins.");
        else if (m_coinObject is not { } template)
            Log.Error($"{FieldChecks.PathOf(gameObject)}: {GetType().Name}.m_coinObject is not set; the burst makes no coins.");
        else
        {
            var size = m_collider is { } area && area ? area.size : Vector2.Zero;
            var at = transform.position;
            for (int i = 0; i < m_numberCoin; i++)
            {
                var coin = Instantiate(template, transform.parent, false);
                coin.transform.position = new Vector3(
                    at.X + RandomValue.Range(-size.X / 2f, size.X / 2f),
                    at.Y + RandomValue.Range(0f, size.Y / 2f), 0f);
                coin.SetActive(true);
                m_coins.Add(coin);
            }
        }
        for (int i = 0; i < FramesBeforeAreaOff; i++)
            yield return WaitsForPhysicsSteps ? new WaitForFixedUpdate() : null;
        if (m_collider is { } c && c) c.enabled = false;
        if (!m_autoCollect) yield break;
        yield return new WaitForSeconds(AutoCollectDelay);
        m_activeCollect = true;
        foreach (var coin in m_coins)
            if (coin && coin.GetComponent<Rigidbody2D>() is { } body) Destroy(body);
    }

    protected override void Update()
    {
        if (!m_autoCollect || !m_activeCollect || m_player is not { } player || !player) return;
        var target = player.position;
        foreach (var coin in m_coins)
        {
            if (!coin) continue;
            var p = coin.transform.position;
            coin.transform.position = p + (target - p) * PullPerFrame;
        }
    }

    /// <summary>The relayed touch of one coin of the burst.</summary>
    public void OnCoinTriggerEnter(CollisionData data)
    {
        if (data.data is not Collider2D other || !LevelObjects.IsPlayer(other)) return;
        if (m_audioCollect is { } clip) SoundManager.PlaySound(clip, false, false, false, 1f);
        var coin = data.sender;
        if (!coin) return;
        // A coin without its effect is not collected: it stays where it is.
        if (coin.transform.Find(EffectChild) is not { } effect) return;
        effect.gameObject.SetActive(true);
        effect.SetParent(transform.parent, true);
        Destroy(effect.gameObject, EffectSeconds);
        if (coin.transform.Find(TextChild)?.GetComponent<CoinSingleEffect>() is { } text)
            text.Init(UnitsPerCoin(m_valueCoins), coin.transform.position, transform.parent);
        else Log.Error($"{FieldChecks.PathOf(coin)}: the coin has no child '{TextChild}' with a CoinSingleEffect; its {UnitsPerCoin(m_valueCoins)} units are lost.");
        Destroy(coin);
        m_coins.Remove(coin);
    }

    public virtual void CheckFields(FieldReport report)
    {
        if (m_valueCoins <= 0) report.Error(nameof(m_valueCoins), $"is {m_valueCoins}; a coin must be worth at least 1 (5 or more pays a unit)");
        report.Required(m_coinObject, nameof(m_coinObject), "the burst makes no coins");
        if (m_coinObject is { } coin && coin.IsAlive)
        {
            if (coin.transform.Find(EffectChild) is null) report.Error(nameof(m_coinObject), $"'{coin.name}' has no child '{EffectChild}'; its coins can never be collected");
            if (coin.transform.Find(TextChild)?.GetComponent<CoinSingleEffect>() is null) report.Error(nameof(m_coinObject), $"'{coin.name}' has no child '{TextChild}' with a CoinSingleEffect; its coins pay nothing");
        }
        report.Required(m_collider, nameof(m_collider), "the burst has no area to scatter over");
        report.Required(m_audioCollect, nameof(m_audioCollect), "its coins are taken in silence");
    }
}

/// <summary>A boss's coin burst: the coins scatter every time the object becomes active.</summary>
public sealed class STObjectCoinPhysics : CoinBurst
{
    public STObjectCoinPhysics() : base(5) { }

    protected override bool WaitsForPhysicsSteps => false;

    protected override void Awake() => FieldChecks.LogFaults(this);

    protected override void OnEnable() => StartBurst();
}

/// <summary>A coin burst released by a key on the trigger bus (state true), at most <see cref="m_maxDrop"/> times.</summary>
public sealed class STObjectCoinPhysicsSpawner : CoinBurst
{
    public string m_key = "";
    public int m_maxDrop = 1;
    [NonSerialized] public bool m_dropped;
    [NonSerialized] public int m_dropCounter;

    public STObjectCoinPhysicsSpawner() : base(100) { }

    protected override bool WaitsForPhysicsSteps => true;

    protected override void Awake()
    {
        FieldChecks.LogFaults(this);
        if (m_collider is { } c && c) c.enabled = false;
        GameController.triggerEvent += OnTrigger;
    }

    protected override void OnDestroy() => GameController.triggerEvent -= OnTrigger;

    public void UpdateKey(string key) => m_key = key;

    public void OnTrigger(string key, bool toActive, GameObject? triggerSource)
    {
        if (!string.Equals(key, m_key, StringComparison.Ordinal) || !toActive || m_dropped) return;
        m_dropCounter++;
        if (m_dropCounter >= m_maxDrop) m_dropped = true;
        if (m_collider is { } c && c) c.enabled = true;
        StartBurst();
    }
}
