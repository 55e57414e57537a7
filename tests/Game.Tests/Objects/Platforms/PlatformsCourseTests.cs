using Bladebound.Engine;

namespace Bladebound.Game.Tests.Objects.Platforms;

/// <summary>
/// The platforms' demo level played from start to goal over the shipped content with the real hero, through
/// the game's own keyboard input: carried over a pit, let down by a cloud, breaking a slab as he jumps off,
/// lifted by a lever's elevator, saved at B, dead in the spike pit and revived at B with the lever, the
/// elevator and the box put back, then on past the keyed, arrow and tween elevators to the goal house.
/// </summary>
public sealed class PlatformsCourseTests
{
    private static float X(Component c) => c.transform.position.X;
    private static float Y(Component c) => c.transform.position.Y;

    [Fact]
    public void The_demo_course_is_played_through_every_platform_a_death_and_a_revive_at_B_to_the_goal_house()
    {
        using var game = new ShippedGame().Launch("demo_platforms");
        var raised = new List<(string Key, bool State)>();
        void OnTrigger(string key, bool state, GameObject? source) => raised.Add((key, state));
        GameController.triggerEvent += OnTrigger;
        try
        {
            game.RunUntilPlaying();
            var course = new GameObject("course").AddComponent<PlatformsCourse>();
            // A run that stops short says where the hero stood.
            void Until(Func<bool> condition, string what, double seconds = 90)
            {
                try { game.RunUntil(condition, what, seconds: seconds); }
                catch (Exception e) when (e is not OutOfMemoryException)
                {
                    throw new Xunit.Sdk.XunitException($"{e.Message} (stage '{course.stage}', hero at {game.Hero?.transform.position}, keys raised: {string.Join(" ", raised.Select(r => $"{r.Key}={r.State}"))})");
                }
            }
            Until(() => course.stage == "cloud", "the hero rode the carrier over the pit", 90);
            Assert.True(course.carried, "the hero stood on the carrier without riding under it");
            Assert.True(X(game.Hero!) > 16f, "the carrier left the hero behind");
            Assert.Equal((Vector2?)new Vector2(6f, 4f), MainModel.gameInfo.savePoint);

            Until(() => course.stage == "crumble", "the cloud let the hero down", 90);
            // Five seconds of "hit", then the fall from the cloud's height.
            Assert.InRange(course.cloudHeld, 5f, 6f);

            Until(() => course.stage == "plates", "the slab broke as the hero jumped off");
            var crumble = game.Find<ObjectPlatformJumpDeactive>("crumble")!;
            Assert.True(crumble.Broken && !crumble.Solid);
            var silent = game.Find<ObjectSavePoint>("save-silent")!;

            var byKey = game.Find<MovingPlatformByKey>("by-key")!;
            Until(() => course.stage == "arrow", "the two plates sent the keyed platform along");
            Assert.Equal(4, byKey.CurrentNode);
            Assert.Equal(["K2", "K4"], raised.Where(r => r.Key.StartsWith('K') && r.State).Select(r => r.Key));
            Assert.True(silent.Saved && silent.Active, "the invisible save point was passed unsaved");

            var arrow = game.Find<ObjectElevatorArrow>("arrow")!;
            Until(() => course.stage == "lever", "the arrow elevator carried the hero over its pit");
            Assert.True(X(game.Hero!) > 77f);
            Assert.False(arrow.m_state);

            Until(() => course.stage == "save-b", "the lever's elevator lifted the hero");
            Assert.True(course.lifted, "the elevator went up without the hero on it");
            Assert.Contains(("lift", true), raised);
            var lever = game.Find<ObjectSwitch>("lever")!;
            var lift = game.Find<MovingPlatform>("lift")!;
            Assert.True(lever.m_on);

            int heartsBefore = MainModel.totalHeart;
            Until(() => course.stage == "box", "save point B and the box");
            var saveB = game.Find<ObjectSavePoint>("save-b")!;
            Assert.True(saveB.Active && !silent.Active, "B did not take over from the invisible save point");
            Assert.Equal((Vector2?)new Vector2(89f, 10f), MainModel.gameInfo.savePoint);
            var box = game.Find<Rigidbody2D>("box")!;
            Assert.True(box.position.X >= 92.5f, "the hero did not move the box");

            Until(() => course.stage == "revived", "the spike pit and the revive", 120);
            Assert.True(MainModel.totalHeart < heartsBefore, "the revive took no heart");
            // The revive put back what B lists: the lever off, its elevator on node 0, the box where it stood.
            Assert.False(lever.m_on, "the lever is still on");
            Assert.Equal(3f, Y(lift), 2);
            Assert.Equal(0, lift.CurrentNode);
            Assert.False(lift.Started);
            Assert.Equal(91.5f, box.position.X, 2);
            Assert.Equal(89f, X(game.Hero!), 1);

            Until(() => course.stage == "switch", "over the pit and down with the sinking ground");
            Assert.Contains(("ground-sink", true), raised);
            Assert.True(course.sank, $"the sinking ground went down without the hero on it (hero at {game.Hero!.transform.position})");
            // Node platforms stop within a tenth of their node.
            Assert.InRange(Y(game.Find<MovingPlatform>("sink")!), 2.99f, 3.11f);

            int readyBefore = game.ReadyViews.Count;
            Until(() => course.finished, "the struck switch's elevator and the goal house", 120);
            Assert.Contains(("st-elevator", true), raised);
            game.RunUntil(() => game.ReadyViews.Count > readyBefore, "the level was completed", seconds: 60);
        }
        finally
        {
            GameController.triggerEvent -= OnTrigger;
        }
    }
}
