/*
 * Runs the real hero, in a HeroWorld with a floor, into shipped stars and keys and checks what the
 * contact leaves behind. The constructor hooks the static GameController.updatePointEvent, so
 * reported points gather in _points; Dispose must unhook it, or the event would go on calling a
 * finished test. Each test spawns the hero, holds a direction, steps frames until the pickup is
 * seen to be taken, then reads the static game state.
 */
using Bladebound.Engine;
using Bladebound.Game.Tests.Hero;

namespace Bladebound.Game.Tests.Objects;

/// <summary>Level objects that must be met by the real hero (its own controller on its colliders' object).</summary>
public sealed class HeroContactTests : IDisposable
{
    private readonly HeroWorld _w = new();
    private readonly List<(int Remain, Vector3? At, int Direction)> _points = new();

    public HeroContactTests()
    {
        _w.Floor();
        GameController.updatePointEvent += OnPoint;
    }

    public void Dispose()
    {
        GameController.updatePointEvent -= OnPoint;
        _w.Dispose();
    }

    private void OnPoint(int remain, Vector3? at, int direction) => _points.Add((remain, at, direction));

    [Theory]
    [InlineData(MoveDirection.Right, 1)]
    [InlineData(MoveDirection.Left, -1)]
    public void The_hero_running_into_a_star_scores_a_point_in_the_way_it_faces(MoveDirection run, int direction)
    {
        // The hero starts on the side it runs away from, so the star at x = 0 lies in its path:
        // running right (1) starts at -3, running left (-1) at 3.
        float side = direction > 0 ? -3f : 3f;
        _w.SpawnHero(side);
        var star = _w.Template<STObjectStar>("objects/pickups/star", new Vector2(0f, 0.8f));
        _w.Hold(run);
        _w.StepUntil(() => !star, "the hero took the star");
        _w.Hold(MoveDirection.None);
        Assert.Equal(1, MainModel.levelResult.point);
        var (_, at, dir) = Assert.Single(_points);
        Assert.Equal(direction, dir);
        Assert.Equal(0f, at!.Value.X, 3);
        // The star lies straight under the level, which sorts with no group: the text goes one further up.
        Assert.Contains(EngineObject.FindObjectsOfType<TextMesh>(), t => t.text == "500" && t.transform.parent is null);
    }

    [Fact]
    public void Keys_trail_the_hero_one_unit_further_to_the_left_each_and_two_up_whichever_way_it_faces_and_a_new_level_counts_from_none()
    {
        _w.SpawnHero(-6f);
        var keys = new[] { -3f, -2f, -1f }.Select(x => _w.Template<STObjectKey>("objects/triggers/key", new Vector2(x, 0.8f))).ToArray();
        _w.Hold(MoveDirection.Right);
        _w.StepUntil(() => keys.All(k => k.collected), "the hero took the keys");
        _w.Hold(MoveDirection.Left);
        _w.Step(30);
        _w.Hold(MoveDirection.None);
        // Proves the turn happened; otherwise the offsets below would hold trivially for a hero
        // still facing right.
        Assert.True(_w.Hero.transform.localScale.X < 0, "the hero did not turn to face left");
        // Three, six and nine seconds of smoothing: after a minute every key is in its place.
        _w.Step((int)(60f / HeroWorld.Frame));
        var hero = _w.Hero.transform.position;
        for (int i = 0; i < keys.Length; i++)
        {
            Assert.Equal(i + 1, keys[i].index);
            // With the hero at x = 4 the keys settle at 3, 2 and 1. One decimal is compared
            // because smoothing closes in on the place without landing exactly.
            Assert.Equal(hero.X - (i + 1), keys[i].transform.position.X, 1);
            Assert.Equal(hero.Y + 2f, keys[i].transform.position.Y, 1);
        }

        MainModel.hasGameInfo = true;
        GameController.Init();
        // The count is static and outlives the collected keys, so Init has to clear it or the next
        // level's first key would not get index 1.
        Assert.Equal(0, ObjectFollowable.followableObjectsCollectedCount);
    }
}
