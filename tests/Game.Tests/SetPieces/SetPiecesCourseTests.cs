using Bladebound.Engine;

namespace Bladebound.Game.Tests.SetPieces;

/// <summary>
/// The set pieces' demo level played from start to goal over the shipped content with the real hero, through
/// the game's own keyboard input: over the lamp seesaw, across the scale as its floor sinks under him, on an
/// endless island, on the folding platform, over the bridge a zone swings down, over the gear, up the circling
/// steps, in the cart driven to its stop, and into the goal house.
/// </summary>
public sealed class SetPiecesCourseTests
{
    [Fact]
    public void The_demo_course_rides_every_set_piece_to_the_goal_house()
    {
        using var game = new ShippedGame().Launch("demo_setpieces");
        var raised = new List<(string Key, bool State)>();
        void OnTrigger(string key, bool state, GameObject? source) => raised.Add((key, state));
        GameController.triggerEvent += OnTrigger;
        try
        {
            game.RunUntilPlaying();
            var course = new GameObject("course").AddComponent<SetPiecesCourse>();
            void Until(Func<bool> condition, string what, double seconds = 60)
            {
                try { game.RunUntil(condition, what, seconds: seconds); }
                catch (Exception e) when (e is not OutOfMemoryException)
                {
                    throw new Xunit.Sdk.XunitException($"{e.Message} (stage '{course.stage}', hero at {game.Hero?.transform.position})");
                }
            }
            var lamps = game.Find<ObjectSeeSawLight>("seesaw")!;
            Assert.All(new[] { lamps.m_leftLight!, lamps.m_rightLight! }, l => Assert.True(l.isActiveAndEnabled && l.pointLightOuterRadius > 0f));

            Until(() => course.stage == "islands", "the seesaw and the scale");
            Assert.True(course.sankOnScale, "the scale's floor did not sink under the hero");
            Until(() => course.stage == "block", "a ride on an endless island", 90);
            Assert.True(course.rodeIsland);
            Until(() => course.stage == "bridge", "the folding platform", 90);
            Assert.True(course.rodeBlock, "the hero was not carried by the folding platform");
            Until(() => course.stage == "circling", "the bridge and the gear");
            Assert.Contains(("bridge", true), raised);
            Until(() => course.stage == "car", "the circling steps");
            Assert.All(game.Find<ObjectCircularMoveTrigger>("circling")!.m_childs, c => Assert.False(c!.m_actived));
            int readyBefore = game.ReadyViews.Count;
            Until(() => course.finished, "the cart and the goal house");
            Assert.True(course.droveCar, "the hero did not ride in the cart");
            Assert.Equal(10f - ObjectCar.EndInset, course.carTravel, 2);
            game.RunUntil(() => game.ReadyViews.Count > readyBefore, "the level was completed", seconds: 60);
        }
        finally
        {
            GameController.triggerEvent -= OnTrigger;
        }
    }
}
