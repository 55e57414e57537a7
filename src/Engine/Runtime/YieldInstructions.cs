namespace Bladebound.Engine;

/// <summary>Anything a routine can wait on that decides for itself when the wait is over.</summary>
public interface IYieldInstruction
{
    bool keepWaiting { get; }
}

/// <summary>Base for custom waits: override <see cref="keepWaiting"/>.</summary>
public abstract class CustomYieldInstruction : IYieldInstruction
{
    public abstract bool keepWaiting { get; }
}

/// <summary>Waits the given number of seconds of game time (stands still while the time scale is 0).</summary>
public sealed class WaitForSeconds(float seconds)
{
    public float Seconds { get; } = seconds;
}

/// <summary>Waits the given number of seconds of real time, whatever the time scale.</summary>
public sealed class WaitForSecondsRealtime(float seconds)
{
    public float Seconds { get; } = seconds;
}

/// <summary>Resumes after drawing, at the end of this frame (or of the next one when already there).</summary>
public sealed class WaitForEndOfFrame
{
    public static readonly WaitForEndOfFrame Instance = new();
}

/// <summary>Resumes after the next fixed step (its physics and contacts).</summary>
public sealed class WaitForFixedUpdate
{
    public static readonly WaitForFixedUpdate Instance = new();
}

public sealed class WaitUntil(Func<bool> predicate) : CustomYieldInstruction
{
    public override bool keepWaiting => !predicate();
}

public sealed class WaitWhile(Func<bool> predicate) : CustomYieldInstruction
{
    public override bool keepWaiting => predicate();
}

/// <summary>Waits for a task (asynchronous work) to finish.</summary>
public sealed class WaitForTask(Task task) : CustomYieldInstruction
{
    public override bool keepWaiting => !task.IsCompleted;
}
