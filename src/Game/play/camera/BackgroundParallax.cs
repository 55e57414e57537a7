using Bladebound.Engine;

namespace Bladebound.Game;

/// <summary>
/// One layer of a background. It follows a share of the camera's sideways motion (1: fixed to the view,
/// 0: fixed to the world), sticks to the top, bottom or centre of the view, and steps its origin by three
/// widths of its first sprite once the camera has left it more than half a view behind, so a strip of
/// copies seems to go on for ever. A layer set to fit its height stretches vertically with the lens size.
/// Only the follow camera drives it.
/// </summary>
public sealed class BackgroundParallax : Behaviour
{
    public enum SpritePivot { Top = 0, Bot = 1, Center = 2 }

    /// <summary>How many widths of the first sprite one repeat step moves the layer.</summary>
    public const float RepeatWidths = 3f;
    /// <summary>The camera must have moved more than this since the last step before the layer steps again.</summary>
    public const float MinStepTravel = 1f;

    public float m_parallaxEffect = 1f;
    public SpritePivot m_pivot = SpritePivot.Center;
    public bool fitHeight;

    [NonSerialized] public SpriteRenderer[] renderers = [];
    [NonSerialized] public float m_length;
    [NonSerialized] public float m_startPosX;
    [NonSerialized] public Vector2 m_baseScale = Vector2.One;
    [NonSerialized] public float m_lastCameraX;

    protected override void Awake()
    {
        var s = transform.localScale;
        m_baseScale = new Vector2(s.X, s.Y);
    }

    /// <summary>Takes the sprites below the layer and starts its repeat from the camera's place.</summary>
    public void Init(float cameraX, float cameraY)
    {
        renderers = GetComponentsInChildren<SpriteRenderer>();
        m_startPosX = 0f;
        m_length = renderers.Length > 0 ? RepeatWidths * renderers[0].bounds.size.X : 0f;
        // Two units back, so the first call may already step.
        m_lastCameraX = cameraX - 2f;
    }

    /// <summary>
    /// Places the layer for this frame's view and, when the camera has passed half a view beyond the
    /// layer's origin in its own frame, moves the origin one repeat length; the moved origin shows from
    /// the next call. True when it stepped.
    /// </summary>
    public bool Execute(float halfHeight, float halfWidth, float cameraX, float cameraY, float cameraZ)
    {
        float y = m_pivot switch
        {
            SpritePivot.Top => cameraY + halfHeight,
            SpritePivot.Bot => cameraY - halfHeight,
            SpritePivot.Center => cameraY,
            _ => 0f,
        };
        transform.position = new Vector3(m_startPosX + m_parallaxEffect * cameraX, y, cameraZ + 1f);

        float travelled = (1f - m_parallaxEffect) * cameraX;
        bool moved = MathF.Abs(cameraX - m_lastCameraX) > MinStepTravel;
        if (travelled > m_startPosX + halfWidth && moved)
        {
            m_startPosX += m_length;
            if (travelled <= m_startPosX + halfWidth) m_lastCameraX = cameraX;
            return true;
        }
        if (travelled < m_startPosX - halfWidth && moved)
        {
            m_startPosX -= m_length;
            if (travelled >= m_startPosX - halfWidth) m_lastCameraX = cameraX;
            return true;
        }
        return false;
    }

    /// <summary>Stretches the layer vertically by the lens ratio; its width stays.</summary>
    public void UpdateFit(float ratio) => transform.localScale = new Vector3(m_baseScale.X, m_baseScale.Y * ratio, 1f);

    public void SetAlpha(float alpha) => SetColor(new Color(1f, 1f, 1f, alpha));

    public void SetColor(Color color)
    {
        foreach (var r in renderers)
            if (r) r.color = color;
    }
}
