using Bladebound.Engine;

namespace Bladebound.Game.Tests.Objects.Platforms;

/// <summary>
/// Save points from their shipped templates, reached by the stand-in hero, with the objects they list
/// moved and a revive raised on the bus as the level flow raises it (the heart buff, then the load).
/// </summary>
public sealed class SavePointTests : IDisposable
{
    private readonly ObjectWorld _w = new();
    private readonly StandInHero _hero;

    public SavePointTests()
    {
        // The hero waits at x -20, clear of the save points, so nothing is reached until a test
        // moves him.
        _hero = _w.Hero(new Vector2(-20f, 0f));
        // Ground for the boxes to rest on, level with the save points' feet.
        _w.Block(-5f, -2f, 60f, 0f);
    }

    public void Dispose() => _w.Dispose();

    private ObjectSavePoint SavePoint(float x, string template = "objects/triggers/save-point", params GameObject?[] listed)
    {
        var s = _w.Template<ObjectSavePoint>(template, new Vector2(x, 0f));
        // The list is filled before the world is stepped, since the save point has its records
        // ready after the first frames. Null entries are kept, so list and Cache indexes match.
        s.m_resetObjects = listed.ToList();
        return s;
    }

    private void Visit(ObjectSavePoint s)
    {
        _hero.MoveTo(LevelObjects.Flat(s.transform.position));
        _w.Step(3);
        // Going back out ends the contact, so a later visit to the same save point counts as a new
        // entry.
        _hero.MoveTo(new Vector2(-20f, 0f));
        _w.Step(2);
    }

    private static void Revive()
    {
        // The restoring is done within these calls, so tests may compare positions straight after
        // Revive without a step.
        GameController.BuffHeart();
        GameController.DoRevival();
    }

    [Fact]
    public void After_A_then_B_only_B_restores_and_A_reached_again_changes_nothing()
    {
        var boxA = _w.Template("objects/platforms/box", new Vector2(10f, 0f));
        var boxB = _w.Template("objects/platforms/box", new Vector2(20f, 0f));
        // Scale and rotation differ from plain values here, so that restoring them can be told
        // apart from leaving the 1 and 0 set later.
        boxB.transform.localScale = new Vector3(1.5f, 1.5f, 1f);
        boxB.transform.rotation = 10f;
        var a = SavePoint(0f, listed: boxA);
        var b = SavePoint(30f, listed: [null, boxB]);
        _w.Step(3);
        Assert.True(a.Ready && b.Ready);
        Assert.Equal(2, b.Cache.Count);
        // The null entry keeps its slot as a null record, which is why boxB is found at index 1.
        Assert.Null(b.Cache[0]);

        Visit(a);
        Assert.Equal(new Vector2(0f, 1f), MainModel.gameInfo.savePoint);
        Assert.True(a.Active);
        Visit(b);
        Assert.Equal(new Vector2(30f, 1f), MainModel.gameInfo.savePoint);
        Assert.False(a.Active);
        Assert.True(b.Active);
        // A was already used, so entering it again neither takes the active role back from B nor
        // overwrites the stored place.
        Visit(a);
        Assert.Equal(new Vector2(30f, 1f), MainModel.gameInfo.savePoint);
        Assert.False(a.Active);

        // Both boxes are displaced alike, yet only the one listed by the active save point may
        // return; boxA has to stay at x 50.
        foreach (var box in new[] { boxA, boxB })
        {
            ObjectWorld.Put(box.GetComponent<Rigidbody2D>()!, new Vector2(50f, 5f));
            box.transform.localScale = Vector3.One;
            box.transform.rotation = 0f;
        }
        _w.Step();
        Revive();
        var record = b.Cache[1]!;
        Assert.Equal(record.position, boxB.transform.position);
        // The box may settle slightly on the ground before its record is made, so its x is given a
        // tolerance around 20.
        Assert.InRange(record.position.X, 19.9f, 20.1f);
        Assert.Equal(10f, boxB.transform.rotation);
        Assert.Equal(new Vector3(1.5f, 1.5f, 1f), boxB.transform.localScale);
        Assert.Equal(50f, boxA.transform.position.X);
        // Further steps show that the body went back as well: a body left at x 50 would pull the
        // object away again.
        _w.Step(3);
        Assert.InRange(boxB.transform.position.X, 19.9f, 20.1f);
    }

    [Fact]
    public void It_marks_the_drivers_it_lists_for_reset_and_leaves_the_others_as_the_level_set_them()
    {
        var listedElevator = _w.Template<ObjectElevatorPath>("objects/platforms/moving-elevator", new Vector2(5f, 0f));
        var listedGround = _w.Template<ObjectMoveableGround>("objects/platforms/moveable-ground", new Vector2(10f, 0f));
        var other = _w.Template<ObjectElevatorPath>("objects/platforms/moving-elevator", new Vector2(15f, 0f));
        SavePoint(0f, listed: [listedElevator.gameObject, listedGround.gameObject]);
        _w.Step(3);
        // The marks are there without any visit or revive; being listed by a save point that has
        // started is enough.
        Assert.True(listedElevator.canReset);
        Assert.True(listedGround.canReset);
        Assert.False(other.canReset);
    }

    [Theory]
    [InlineData(0, 0)]
    [InlineData(1, 1)]
    public void It_heals_through_a_healing_pickup_only_with_a_heal_value(int healValue, int heals)
    {
        var s = SavePoint(0f);
        s.m_healValue = healValue;
        _w.Step(2);
        Visit(s);
        // Healing is seen as a pickup made in the world, carrying the save point's heal value.
        // With a value of 0 no pickup is made.
        var made = EngineObject.FindObjectsOfType<ObjectHeal>();
        Assert.Equal(heals, made.Length);
        if (heals > 0)
        {
            Assert.Equal(1, made[0].m_healValue);
            Assert.Equal(1, _w.Heard("checkpoint"));
        }
    }

    [Fact]
    public void An_invisible_save_point_stores_the_place_and_restores_its_objects_showing_and_sounding_nothing()
    {
        var box = _w.Template("objects/platforms/box", new Vector2(10f, 0f));
        var s = SavePoint(0f, "objects/triggers/save-point-invisible", box);
        _w.Step(3);
        Visit(s);
        Assert.Equal(new Vector2(0f, 1f), MainModel.gameInfo.savePoint);
        Assert.Equal(0, _w.Heard("checkpoint"));
        Assert.Equal(0f, s.m_skeleton!.Skeleton!.Color.a);
        // The true argument takes in inactive children too, so an effect that is switched off must
        // also be fully transparent.
        Assert.All(s.m_effect!.GetComponentsInChildren<Renderer>(true), r => Assert.Equal(0f, r.color.a));
        Assert.Equal(0f, s.m_text!.GetComponent<TextMesh>()!.color.a);
        ObjectWorld.Put(box.GetComponent<Rigidbody2D>()!, new Vector2(40f, 0f));
        Revive();
        Assert.Equal(10f, box.transform.position.X);
    }

    [Theory]
    [InlineData(0.15f)]
    [InlineData(0.9f)]
    public void The_revive_place_is_one_unit_above_the_save_point_whichever_collider_of_the_hero_enters(float offsetY)
    {
        var s = SavePoint(3f);
        s.transform.position = new Vector3(3f, 2f, 0f);
        var one = _w.Make("one-collider-hero", new Vector2(-10f, 0f), "Player", "Player");
        var body = one.AddComponent<Rigidbody2D>();
        body.gravityScale = 0f;
        var box = one.AddComponent<BoxCollider2D>();
        box.size = new Vector2(0.6f, 0.3f);
        // The box is 0.3 high, so it spans 0 to 0.3 above the body for offset 0.15, and 0.75 to
        // 1.05 for 0.9. Neither may change the stored place.
        box.offset = new Vector2(0f, offsetY);
        _w.Step(2);
        ObjectWorld.Put(body, new Vector2(3f, 2f));
        _w.Step(3);
        // The stored y is the save point's own 2 plus 1, not a height taken from the hero or his
        // collider.
        Assert.Equal(new Vector2(3f, 3f), MainModel.gameInfo.savePoint);
    }

    [Fact]
    public void A_listed_object_destroyed_during_play_is_skipped_and_the_others_are_still_restored()
    {
        var gone = _w.Template("objects/platforms/box", new Vector2(10f, 0f));
        var kept = _w.Template("objects/platforms/box", new Vector2(12f, 0f));
        // The object to be destroyed comes first, so a restore that stopped at it would leave the
        // second box at x 40.
        var s = SavePoint(0f, listed: [gone, kept]);
        _w.Step(3);
        Visit(s);
        EngineObject.Destroy(gone);
        ObjectWorld.Put(kept.GetComponent<Rigidbody2D>()!, new Vector2(40f, 0f));
        // The step between destroying and reviving lets the object be gone by the time the save
        // point goes through its list.
        _w.Step();
        Revive();
        Assert.Equal(12f, kept.transform.position.X);
        Assert.Empty(_w.Errors);
    }

    [Fact]
    public void Bodies_that_are_not_the_hero_reach_nothing()
    {
        var s = SavePoint(0f);
        _w.Step(2);
        // The crate is dropped right at the save point, so it is the kind of body, not the
        // distance, that keeps the point unsaved.
        var crate = _w.Template("objects/platforms/box", new Vector2(0f, 0.5f));
        _w.Step(5);
        Assert.False(s.Saved);
        Assert.Null(MainModel.gameInfo.savePoint);
    }
}
