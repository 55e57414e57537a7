using Bladebound.Engine;
using Bladebound.Game.Tests.Hero;
using Bladebound.Game.Tests.Objects;

namespace Bladebound.Game.Tests.SetPieces;

/// <summary>The hidden-tile fade, which answers only the real hero (its controller on its colliders' object).</summary>
public sealed class HiddenTilesTests
{
    [Fact]
    public void Leaving_after_a_short_stay_fades_the_tiles_back_from_where_they_were_within_a_second()
    {
        using var w = new HeroWorld();
        w.Floor();
        w.SpawnHero(-8f);
        var tiles = new GameObject("tiles-ground-hidden").AddComponent<Tilemap>();
        tiles.transform.SetParent(w.Level, false);
        var zone = w.Template<STObjectTileHidden>("objects/setpieces/hidden-tiles", Vector2.Zero);
        zone.m_tile = tiles;
        w.Step();

        // Put inside, 0.3 s there, then put back out.
        ObjectWorld.Put(w.Body, new Vector2(0f, 0.02f));
        w.StepUntil(() => tiles.color.a < 1f, "the tiles began to fade");
        // Durations are turned into whole frames, rounded so that a quotient just under a whole
        // number does not lose one.
        w.Step((int)MathF.Round(0.3f / HeroWorld.Frame));
        float faded = tiles.color.a;
        // About 0.3 of the alpha is gone after 0.3 s.
        Assert.InRange(faded, 0.6f, 0.75f);
        ObjectWorld.Put(w.Body, new Vector2(-8f, 0.02f));
        w.StepUntil(() => tiles.color.a > faded, "the tiles began to come back");
        w.Step((int)MathF.Round(0.5f / HeroWorld.Frame));
        // Coming back from about 0.7 takes a full second, so it is still short of white here; at
        // the speed of the fade out it would have been done after 0.3 s.
        Assert.InRange(tiles.color.a, faded + 0.1f, 0.99f);
        w.Step((int)MathF.Round(0.55f / HeroWorld.Frame));
        Assert.Equal(Color.white, tiles.color);
    }

    [Fact]
    public void A_body_tagged_player_without_the_heros_controller_leaves_the_tiles_alone()
    {
        using var w = new ObjectWorld();
        var tiles = new GameObject("tiles-ground-hidden").AddComponent<Tilemap>();
        tiles.transform.SetParent(w.Level, false);
        var zone = w.Template<STObjectTileHidden>("objects/setpieces/hidden-tiles", Vector2.Zero);
        zone.m_tile = tiles;
        var stranger = w.Hero(new Vector2(-8f, 0f));
        w.Step(2);
        stranger.MoveTo(Vector2.Zero);
        w.Seconds(0.5f);
        Assert.Equal(1f, tiles.color.a);
    }

    [Fact]
    public void A_zone_without_its_tile_layer_is_named_with_the_field()
    {
        using var w = new ObjectWorld();
        w.Template<STObjectTileHidden>("objects/setpieces/hidden-tiles", Vector2.Zero);
        w.Step();
        // One message must hold both the object's name and the field's, so that the faulty zone
        // can be found in a level.
        Assert.Contains(w.Errors, e => e.Contains("hidden-tiles", StringComparison.Ordinal) && e.Contains("STObjectTileHidden.m_tile", StringComparison.Ordinal));
    }
}
