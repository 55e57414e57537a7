using Bladebound.Engine;

namespace Bladebound.Game;

/// <summary>
/// Stands in for the save point until it exists: when the hero's body (a "Player" collider with a
/// vertical offset of 0.5 or more) first enters, it records its own position as the level's save point.
/// </summary>
public sealed class StandInSavePoint : Behaviour
{
    public const float BodyOffset = 0.5f;

    [NonSerialized] private bool _reached;

    protected override void OnTriggerEnter2D(Collider2D other)
    {
        if (_reached || !other.gameObject.CompareTag("Player") || other.offset.Y < BodyOffset) return;
        _reached = true;
        GameController.SavePoint(new Vector2(transform.position.X, transform.position.Y));
    }
}
