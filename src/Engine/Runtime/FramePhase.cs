namespace Bladebound.Engine;

/// <summary>Points of the frame where engine systems (tweens, animation, cameras, UI, the host) hook in.</summary>
public enum FramePhase
{
    /// <summary>The host reads input devices.</summary>
    Input,
    /// <summary>After main-thread work and scene activations, before the fixed steps.</summary>
    EarlyUpdate,
    /// <summary>After each fixed step's physics and contacts.</summary>
    FixedStep,
    /// <summary>After every behaviour's Update (and the per-frame physics step when that mode is on).</summary>
    Update,
    /// <summary>After routines resumed, before LateUpdate.</summary>
    AfterRoutines,
    /// <summary>After every behaviour's LateUpdate.</summary>
    LateUpdate,
    /// <summary>The host draws.</summary>
    Render,
    /// <summary>After end-of-frame routines, before deferred destroys.</summary>
    EndOfFrame,
}

/// <summary>How the 2D physics world is stepped.</summary>
public enum SimulationMode2D
{
    /// <summary>At the fixed rate, inside the fixed steps (the default).</summary>
    FixedUpdate,
    /// <summary>Once per rendered frame, right after all Updates, with the scaled delta (skipped when it is 0).</summary>
    Update,
    /// <summary>Only when game code asks.</summary>
    Script,
}

/// <summary>What the loop needs of a physics world: one step, contacts delivered after it.</summary>
public interface IPhysicsSimulation
{
    void Simulate(float deltaTime);
}
