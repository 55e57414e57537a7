using Bladebound.Engine;

namespace Bladebound.Game;

/// <summary>
/// The home coin counter: follows the coin event and counts to each new value in one second; a new value
/// stops a running count where it stands (never completing it) and counts on from there.
/// </summary>
public sealed class CoinBarUI : Behaviour
{
    public const float CountSeconds = 1f;

    public Text? m_textCoin;

    [NonSerialized] private int m_currentCoins;
    [NonSerialized] private Tween? m_coinTween;

    public int Shown => m_currentCoins;

    protected override void Awake()
    {
        Wiring.Missing(this, nameof(m_textCoin), m_textCoin);
        MainController.updateCoinEvent += OnUpdateCoin;
    }

    protected override void OnDestroy() => MainController.updateCoinEvent -= OnUpdateCoin;

    /// <summary>Adds nothing, saves, and raises the coin event: the bar counts up from 0 in its first second.</summary>
    protected override void Start() => MainController.UpdateCoin(0);

    private void OnUpdateCoin(int value)
    {
        m_coinTween?.Kill();
        m_coinTween = null;
        if (value == m_currentCoins)
        {
            Write();
            return;
        }
        m_coinTween = Tween.To(() => m_currentCoins, v => { m_currentCoins = v; Write(); }, value, CountSeconds).SetTarget(this);
    }

    private void Write() => Wiring.SetText(m_textCoin, GameUtils.CoinToString(m_currentCoins));
}
