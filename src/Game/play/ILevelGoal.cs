namespace Bladebound.Game;

/// <summary>
/// A level's exit: the hero reaching it wins the level (it calls <see cref="GameController.Finish"/>). Tools
/// that play levels by themselves (the level bot, the replay check) find the way's end through it, whatever
/// object the level uses as its goal.
/// </summary>
public interface ILevelGoal
{
    /// <summary>False for an object of the goal's class that is not a goal (a zone of another kind).</summary>
    bool IsLevelGoal { get; }
    /// <summary>Where the hero must go to win, in world units.</summary>
    Vector2 GoalPosition { get; }
}
