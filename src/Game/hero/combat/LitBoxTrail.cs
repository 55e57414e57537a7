using System.Collections;
using Bladebound.Engine;

namespace Bladebound.Game;

/// <summary>
/// A row of boxes along the ground, laid out ahead in the facing direction, that light up one after another
/// (on, then off, a step each) and go after a few seconds. Subclasses say what a box does when it is made.
/// </summary>
public abstract class LitBoxTrail : Behaviour
{
    public const float LifeSeconds = 3f;
    public const float StepSeconds = 0.02f;

    public Transform? m_right;
    public GameObject? m_effect;
    public float m_effectDistance = 1f;
    public AudioClip? m_audioExplode;
    [NonSerialized] public DamageDealerInfo? m_damageDealerInfor;
    [NonSerialized] public int m_direction;

    /// <summary>How the log names this trail.</summary>
    protected abstract string Label { get; }

    /// <summary>Hands a new box its damage; false when the box template lacks the component that deals it.</summary>
    protected abstract bool InitBox(GameObject box, int damage);

    /// <summary>The name of the component a box template must carry, for the log.</summary>
    protected abstract string BoxComponent { get; }

    protected void Begin(DamageDealerInfo damageDealerInfor, int count, int direction)
    {
        m_damageDealerInfor = damageDealerInfor;
        m_direction = direction;
        Build(count);
        StartCoroutine(ILightUp());
        Destroy(gameObject, LifeSeconds);
    }

    private void Build(int count)
    {
        if (m_right is null || m_effect is null)
        {
            Log.Error($"{Label}: m_right or m_effect is not set; the trail has no boxes.");
            return;
        }
        for (int i = 1; i <= count; i++)
        {
            var box = Instantiate(m_effect, m_right, false);
            box.SetActive(false);
            box.transform.localPosition = new Vector3(m_effectDistance * m_direction * i, 0f, 0f);
            if (!InitBox(box, m_damageDealerInfor?.damage ?? 0))
                Log.Error($"{Label}: the box template '{m_effect.name}' has no {BoxComponent}.");
        }
    }

    private IEnumerator ILightUp()
    {
        if (m_right is null) yield break;
        for (int i = 0; i < m_right.childCount; i++)
        {
            var box = m_right.GetChild(i);
            box.gameObject.SetActive(true);
            if (m_audioExplode is not null) SoundManager.PlaySound3D(m_audioExplode, 10f, false, new Vector2(box.position.X, box.position.Y));
            var collider = box.GetComponent<Collider2D>();
            if (collider is not null) collider.enabled = true;
            yield return new WaitForSeconds(StepSeconds);
            if (collider is not null && collider) collider.enabled = false;
            yield return new WaitForSeconds(StepSeconds);
        }
    }
}
