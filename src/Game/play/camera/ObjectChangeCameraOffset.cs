using Bladebound.Engine;

namespace Bladebound.Game;

/// <summary>
/// A trigger zone of a level that asks the follow camera for another follow offset while the hero is
/// inside. Only the hero's body counts (a collider tagged "Player" whose offset is at least 0.5 up), so
/// the feet brushing the zone's edge do not move the camera.
/// </summary>
public sealed class ObjectChangeCameraOffset : Behaviour
{
    /// <summary>Colliders of the hero at least this far up are its body; lower ones are its feet.</summary>
    public const float BodyOffsetY = 0.5f;

    /// <summary>The follow offset (x, y) inside the zone.</summary>
    public Vector2 offset;

    public static bool IsHeroBody(Collider2D other) => other.CompareTag("Player") && other.offset.Y >= BodyOffsetY;

    protected override void OnTriggerEnter2D(Collider2D other)
    {
        if (IsHeroBody(other)) GameController.ChangeCameraOffset(this, true);
    }

    protected override void OnTriggerExit2D(Collider2D other)
    {
        if (IsHeroBody(other)) GameController.ChangeCameraOffset(this, false);
    }
}
