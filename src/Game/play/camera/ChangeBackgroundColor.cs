using Bladebound.Engine;

namespace Bladebound.Game;

/// <summary>Tints a list of sprites to a colour each time it is enabled (a darker sky inside a cave).</summary>
public sealed class ChangeBackgroundColor : Behaviour
{
    public Color m_targetColor = Color.white;
    public float m_changeTime = 1f;
    public List<SpriteRenderer> m_renderers = new();

    protected override void OnEnable()
    {
        foreach (var r in m_renderers)
            if (r) r.DOColor(m_targetColor, m_changeTime);
    }
}
