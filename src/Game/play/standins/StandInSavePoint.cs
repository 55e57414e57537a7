using Bladebound.Engine;

namespace Bladebound.Game;

/// <summary>
/// Stands in for the save point until it exists: when the hero's body (a "Player" collider with a
/// vertical offset of 0.5 or more) first enters, it records its own position as the level's save point.
/// Until the follow camera exists, it also stands in for the camera's part of a revive: the camera is
/// taken to have reached the save point at once, so the heart buff follows.
/// </summary>
public sealed class StandInSavePoint : Behaviour
{
    public const float BodyOffset = 0.5f;

    [NonSerialized] private bool _reached;

    protected override void Awake() => GameController.updateRevivalCameraEvent += OnRevivalCamera;

    protected override void OnDestroy() => GameController.updateRevivalCameraEvent -= OnRevivalCamera;

    protected override void OnTriggerEnter2D(Collider2D other)
    {
        if (_reached || !other.gameObject.CompareTag("Player") || other.offset.Y < BodyOffset) return;
        _reached = true;
        GameController.SavePoint(new Vector2(transform.position.X, transform.position.Y));
    }

    private void OnRevivalCamera(Vector3 point)
    {
        if (!_reached || MainModel.gameInfo.savePoint is not { } saved) return;
        if (Vector2.Distance(saved, new Vector2(transform.position.X, transform.position.Y)) > 0.001f) return;
        GameController.BuffHeart();
    }
}
