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
}
