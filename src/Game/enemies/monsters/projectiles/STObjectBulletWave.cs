using System.Collections;
using Bladebound.Engine;

namespace Bladebound.Game;

/// <summary>
/// The shock wave an attackable bullet lays where it strikes ground or a wall: a row of hit zones on both
/// sides that flare up pair by pair outwards, each pair able to hurt for 0.1 s, one spacing every 0.2 s.
/// The zones hurt through the contact damage their template carries; they stay shown once spent.
/// </summary>
public sealed class STObjectBulletWave : Behaviour, IFieldCheck
{
    public const float ZoneSoundDistance = 10f;
    public const float HurtSeconds = 0.1f;
    public const float GapSeconds = 0.1f;

    public Transform? m_left;
    public Transform? m_right;
    public GameObject? m_effect;
    public float m_effectDistance;
    public AudioClip? m_audioExplode;
    [NonSerialized] public int m_childCount;

    public void Init(int maxChild)
    {
        m_childCount = maxChild;
        CreateEffect();
        StartCoroutine(ISpreadOut());
    }

    private void CreateEffect()
    {
        if (m_childCount < 2 || m_effect is not { } template || m_left is null || m_right is null) return;
        int n = m_childCount / 2;
        for (int i = 1; i <= n; i++) Zone(template, m_left, -m_effectDistance * i);
        for (int i = 1; i <= n; i++) Zone(template, m_right, m_effectDistance * i);
    }

    private static void Zone(GameObject template, Transform side, float x)
    {
        var zone = Instantiate(template, side, false);
        zone.SetActive(false);
        zone.transform.localPosition = new Vector3(x, 0f, 0f);
    }

    private IEnumerator ISpreadOut()
    {
        if (m_left is null || m_right is null) yield break;
        for (int i = 0; i < m_left.childCount && i < m_right.childCount; i++)
        {
            var left = m_left.GetChild(i).gameObject;
            var right = m_right.GetChild(i).gameObject;
            var lc = left.GetComponent<Collider2D>();
            var rc = right.GetComponent<Collider2D>();
            left.SetActive(true);
            right.SetActive(true);
            Sound(left.transform);
            Sound(right.transform);
            GameController.ShakeCameraWeak();
            Enable(lc, rc, true);
            yield return new WaitForSeconds(HurtSeconds);
            Enable(lc, rc, false);
            yield return new WaitForSeconds(GapSeconds);
        }
    }

    private void Sound(Transform zone)
    {
        if (m_audioExplode is null) return;
        SoundManager.PlaySound3D(m_audioExplode, ZoneSoundDistance, false, new Vector2(zone.position.X, zone.position.Y));
    }

    private static void Enable(Collider2D? a, Collider2D? b, bool on)
    {
        if (a is not null && a) a.enabled = on;
        if (b is not null && b) b.enabled = on;
    }

    public void CheckFields(FieldReport report)
    {
        report.Required(m_left, nameof(m_left), "the left zones hang under it");
        report.Required(m_right, nameof(m_right), "the right zones hang under it");
        report.Required(m_effect, nameof(m_effect), "each zone is a copy of it");
    }
}
