namespace Bladebound.Engine;

/// <summary>Thrown by every engine call made on an object or component that has been destroyed.</summary>
public sealed class DeadObjectException(string message) : InvalidOperationException(message);
