namespace Bladebound.Engine;

public enum ParticleSystemShapeType { Point, Circle, Box, Cone, Edge }
public enum ParticleSystemSimulationSpace { Local, World }
public enum ParticleSystemStopAction { None, Disable, Destroy }
public enum ParticleSystemStopBehavior { StopEmittingAndClear, StopEmitting }

/// <summary>A group of particles emitted at a moment of each cycle, repeated <see cref="cycleCount"/> times.</summary>
public readonly record struct ParticleBurst(float time, int count, int cycleCount = 1, float repeatInterval = 0.01f);

/// <summary>One live particle. Position and velocity are in the system's simulation space.</summary>
public struct Particle
{
    public Vector2 position;
    public Vector2 velocity;
    public float rotation;
    public float startSize;
    public Color startColor;
    public float startLifetime;
    public float remainingLifetime;

    /// <summary>0 at birth, 1 at death.</summary>
    public readonly float Age01 => startLifetime > 0 ? 1f - remainingLifetime / startLifetime : 1f;
}

/// <summary>Duration, looping and what each particle starts with.</summary>
public sealed class ParticleMainModule
{
    public float duration = 5f;
    public bool loop = true;
    public bool playOnAwake = true;
    public MinMaxFloat startLifetime = 5f;
    public MinMaxFloat startSpeed = 5f;
    public MinMaxFloat startSize = 1f;
    /// <summary>Degrees, counter-clockwise.</summary>
    public MinMaxFloat startRotation = 0f;
    public MinMaxColor startColor = Color.white;
    /// <summary>Multiplier of the world's gravity (9.81 units/s² downwards).</summary>
    public float gravityModifier;
    public ParticleSystemSimulationSpace simulationSpace = ParticleSystemSimulationSpace.Local;
    public float simulationSpeed = 1f;
    public bool useUnscaledTime;
    public int maxParticles = 1000;
    public ParticleSystemStopAction stopAction;
}

public sealed class ParticleEmissionModule
{
    public bool enabled = true;
    /// <summary>Particles per second while emitting.</summary>
    public MinMaxFloat rateOverTime = 10f;
    public List<ParticleBurst> bursts { get; } = new();

    public void SetBursts(params ParticleBurst[] list) { bursts.Clear(); bursts.AddRange(list); }
}

/// <summary>Where particles are born and which way they fly. "Forward" is the system's local +y.</summary>
public sealed class ParticleShapeModule
{
    public bool enabled = true;
    public ParticleSystemShapeType shapeType = ParticleSystemShapeType.Cone;
    public float radius = 1f;
    /// <summary>Half-angle of the cone, in degrees.</summary>
    public float angle = 25f;
    /// <summary>Box size.</summary>
    public Vector2 scale = Vector2.One;
    public Vector2 position;
}

public sealed class ParticleColorOverLifetimeModule
{
    public bool enabled;
    public Gradient color = new(Color.white, Color.white);
}

public sealed class ParticleSizeOverLifetimeModule
{
    public bool enabled;
    public LinearCurve size = new(1f, 1f);
}
