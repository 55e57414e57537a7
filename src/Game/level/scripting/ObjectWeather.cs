using Bladebound.Engine;

namespace Bladebound.Game;

/// <summary>
/// The level's weather, started when the object starts: rain asks the camera for its tint and sound and
/// lets its drops fall over an area <see cref="m_radius"/> wide. Every other weather does nothing.
/// </summary>
public sealed class ObjectWeather : Behaviour, IFieldCheck
{
    public Weather m_weather = Weather.None;
    public ParticleSystem? m_rainEff;
    public float m_radius = 100f;
    public float m_rate = 3000f;

    // The drops' look: small and short-lived, falling under gravity in world space so the camera passes through them.
    private const float DropLifetime = 1.4f, DropGravity = 1.5f, DropSize = 0.12f;
    private static readonly Color DropColor = new(0.75f, 0.85f, 1f, 0.55f);

    protected override void Awake()
    {
        FieldChecks.LogFaults(this);
        // No level editor runs these, so the rain takes its area and rate as it wakes.
        if (m_weather != Weather.Rain || m_rainEff is not { } rain || !rain) return;
        SetLook(rain);
        UpdateSize();
        UpdateRate();
    }

    protected override void Start()
    {
        if (m_weather != Weather.Rain) return;
        GameController.UpdateWeather(Weather.Rain);
        if (m_rainEff is not { } rain || !rain) return;
        if (rain.transform.parent is { } parent) parent.gameObject.SetActive(true);
        rain.gameObject.SetActive(true);
        rain.Play();
    }

    /// <summary>The rain's emitter spans the weather's width.</summary>
    public void UpdateSize()
    {
        if (m_weather == Weather.Rain && m_rainEff is { } rain && rain) rain.shape.radius = m_radius / 2f;
    }

    public void UpdateRate()
    {
        if (m_weather != Weather.Rain || m_rainEff is not { } rain || !rain) return;
        rain.emission.rateOverTime = m_rate;
        // Room for every drop alive at once.
        rain.main.maxParticles = (int)MathF.Ceiling(m_rate * DropLifetime);
    }

    private static void SetLook(ParticleSystem rain)
    {
        rain.shape.shapeType = ParticleSystemShapeType.Edge;
        var main = rain.main;
        main.playOnAwake = false;
        main.loop = true;
        main.startLifetime = DropLifetime;
        main.startSpeed = 0f;
        main.gravityModifier = DropGravity;
        main.startSize = DropSize;
        main.startColor = DropColor;
        main.simulationSpace = ParticleSystemSimulationSpace.World;
    }

    public void CheckFields(FieldReport report)
    {
        if (m_weather != Weather.Rain) return;
        report.Required(m_rainEff, nameof(m_rainEff), "the rain would tint the level with no drops falling");
        if (!(m_radius > 0f)) report.Error(nameof(m_radius), $"is {m_radius}; the rain needs an area wider than 0");
        if (!(m_rate >= 0f)) report.Error(nameof(m_rate), $"is {m_rate}; drops per second cannot be negative");
    }
}
