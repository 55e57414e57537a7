using Bladebound.Engine;

namespace Bladebound.Game;

/// <summary>
/// Keeps the hero's virtual camera on the object tagged "camera-follow", inside the level's
/// "camera-border" box, until the follow camera with its zones, shakes and revive moves takes over.
/// </summary>
[RequireComponent(typeof(VirtualCamera))]
public sealed class StandInFollowCamera : Behaviour
{
    public const string FollowTag = "camera-follow";
    public const string BorderName = "camera-border";

    protected override void Awake() => GameController.levelLoadedEvent += OnLevelLoaded;

    protected override void OnDestroy() => GameController.levelLoadedEvent -= OnLevelLoaded;

    private void OnLevelLoaded()
    {
        var cam = GetComponent<VirtualCamera>()!;
        var follow = GameObject.FindGameObjectWithTag(FollowTag);
        if (follow is null) Log.Error($"The level has no object tagged \"{FollowTag}\"; the camera stays where it is.");
        else
        {
            cam.Follow = follow.transform;
            cam.PreviousStateIsInvalid();
        }
        if (GetComponent<CameraConfiner>() is not { } confiner) return;
        var border = LevelRoot.Current?.Find(BorderName)?.GetComponent<BoxShape2D>();
        if (border is null) Log.Error($"The level has no '{BorderName}' box; the camera is not held inside the level.");
        else confiner.BoundingShape = border;
    }
}
