using System.Globalization;
using Bladebound.Engine;

namespace Bladebound.Game;

/// <summary>
/// A floating "+N" at a point in the level that also credits the coins to the running level at once
/// (levels count coins in units shown and paid five times over).
/// </summary>
public sealed class CoinSingleEffect : Behaviour
{
    public const float RiseUnits = 1f, RiseSeconds = 0.5f, FadeSeconds = 0.5f;

    public void Init(int coins, Vector3 position, Transform? parent)
    {
        gameObject.SetActive(true);
        var text = GetComponent<TextMesh>();
        if (text is null) Log.Error($"CoinSingleEffect on '{name}': no TextMesh on the object; the coins are credited unseen.");
        else text.text = "+" + (coins * GameController.CoinMultiplier).ToString(CultureInfo.InvariantCulture);
        transform.SetParent(parent, false);
        transform.position = position;
        transform.localScale = Vector3.One;
        transform.localRotation = 0f;
        var sprite = GetComponentInChildren<SpriteRenderer>();
        transform.DOMoveY(position.Y + RiseUnits, RiseSeconds).OnComplete(() =>
        {
            if (!this) return;
            if (sprite is { } s && s) s.DOFade(0f, FadeSeconds);
            if (text is { } t && t) t.DOFade(0f, FadeSeconds).OnComplete(Done);
            else Done();
        });
        GameController.UpdateCoin(coins);
    }

    private void Done()
    {
        if (!this) return;
        Tween.Kill(transform);
        foreach (var r in GetComponentsInChildren<Renderer>()) Tween.Kill(r);
        Destroy(gameObject);
    }
}

/// <summary>
/// A coin burst: the amount, shown five times over, in pieces of at most 100 one after another, each a
/// <see cref="CoinSingleEffect"/> with the collect sound. 50 coins make +100, +100 and +50.
/// </summary>
public sealed class CoinEffect : Behaviour
{
    /// <summary>A piece shows at most this much (in shown coins).</summary>
    public const int PieceShown = 100;

    public float timeDelay = 0.2f;
    public CoinSingleEffect? m_coinEffect;
    public AudioClip? m_audioCollect;

    /// <summary>The coins of each piece, in order, for a burst of that many coins.</summary>
    public static IEnumerable<int> Pieces(int coins)
    {
        int total = coins * GameController.CoinMultiplier;
        int full = total / PieceShown, rest = total % PieceShown;
        for (int i = 0; i < full; i++) yield return PieceShown / GameController.CoinMultiplier;
        if (rest > 0) yield return rest / GameController.CoinMultiplier;
    }

    public void Init(int coins, Transform? parent)
    {
        if (coins <= 0)
        {
            Destroy(gameObject);
            return;
        }
        gameObject.SetActive(true);
        transform.SetParent(parent, true);
        StartCoroutine(Burst(coins, parent));
    }

    private System.Collections.IEnumerator Burst(int coins, Transform? parent)
    {
        if (m_coinEffect is null) Log.Error($"CoinEffect on '{name}': field m_coinEffect is not set; the burst shows nothing and credits nothing.");
        if (m_audioCollect is null) Log.Error($"CoinEffect on '{name}': field m_audioCollect is not set; the burst is silent.");
        foreach (var piece in Pieces(coins))
        {
            if (m_audioCollect is { } clip) SoundManager.PlaySound(clip, false, false, false, 1f);
            if (m_coinEffect is { } template)
            {
                var copy = Instantiate(template.gameObject);
                copy.SetActive(true);
                copy.GetComponent<CoinSingleEffect>()!.Init(piece, transform.position, parent);
            }
            yield return new WaitForSeconds(timeDelay);
        }
        Destroy(gameObject);
    }
}
