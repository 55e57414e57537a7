/*
 * Runs the scout pet in a small built world, stepping frames and reading its bullets, position and
 * lifetime. PetWorld loads the shipped pet configuration, and SpawnPet starts a new life, to which
 * the hero's spawner answers with a pet; the hero must therefore be spawned first. Changes to the
 * configuration row have to be made before the life starts. Timed tests look just before and just
 * after a limit, with step counts that fit a frame of about a hundredth of a second.
 */
using Bladebound.Engine;

namespace Bladebound.Game.Tests.Hero.Pets;

/// <summary>The scout pet in a level: its shots, where it flies, and how it goes.</summary>
public class PetTests
{
    [Fact]
    public void Values_0_8_50_12_at_weapon_damage_25_shoot_a_bullet_of_12_every_0_8_s_at_12_units_a_second()
    {
        using var p = new PetWorld();
        p.World.SpawnHero();
        p.World.Stats.weapon!.baseDamage = 25;
        // The values are, in order, seconds between shots, percent of weapon damage and bullet
        // speed. 50 percent of 25 is 12.5, which a hit delivers as the whole number 12.
        p.Row.values = [new() { value = 0.8f }, new() { value = 50f }, new() { value = 12f }];
        var dummy = PetWorld.Dummy(4f, 1.5f);
        var pet = p.SpawnPet();
        Assert.Equal((0.8f, 12.5f, 12f), (pet.shooterInfo.fireRate, pet.shooterInfo.bulletDamage, pet.shooterInfo.bulletFlySpeed));
        var times = new List<float>();
        var shots = new List<float>();
        float start = Time.time;
        var speeds = new List<float>();
        var seen = new HashSet<PetBulletBase>();
        PetBulletBase? watched = null;
        Vector3 last = default;
        for (int i = 0; i < 300; i++)
        {
            int before = dummy.hits.Count;
            p.World.Step();
            if (dummy.hits.Count > before) times.Add(Time.time - start);
            var b = EngineObject.FindObjectOfType<PetBulletBase>();
            // The set makes a bullet count as a shot only in the first frame it is seen.
            if (b is not null && seen.Add(b)) shots.Add(Time.time - start);
            // Speed is measured only when the same bullet was seen in the frame before; otherwise
            // the jump from an old bullet to a new one would spoil the average. FindObjectOfType
            // gives one bullet, so this relies on a shot landing before the next is fired.
            if (b is not null && b == watched) speeds.Add(Vector3.Distance(b.transform.position, last) / HeroWorld.Frame);
            watched = b;
            if (b is not null) last = b.transform.position;
        }
        // One decimal allows for shots falling on whole frames.
        for (int i = 1; i < shots.Count; i++) Assert.Equal(0.8f, shots[i] - shots[i - 1], 1);
        // Without this, a pet that never hit would pass the damage check below, since Assert.All
        // accepts an empty list.
        Assert.True(times.Count >= 3, $"only {times.Count} hits");
        Assert.All(dummy.hits, h => { Assert.Equal(12, h.damage); Assert.False(h.critical); });
        Assert.InRange(speeds.Average(), 11.5f, 12.5f);
    }

    [Fact]
    public void The_pet_keeps_behind_the_hero_s_back_mirrored_when_the_hero_turns()
    {
        using var p = new PetWorld();
        p.World.SpawnHero();
        var pet = p.SpawnPet();
        var move = pet.GetComponent<PetMovement>()!;
        var hero = p.World.Position;
        Assert.Equal(new Vector2(hero.X - 1.2f, hero.Y + 1.8f), move.TargetPoint());
        // The target point is known at once, but the pet needs time to fly there, hence the 150
        // steps.
        p.World.Step(150);
        Assert.Equal(hero.X - 1.2f, pet.transform.position.X, 1);
        p.World.Hold(MoveDirection.Left);
        // Three steps are enough to turn the hero around. They also move the hero a little, so the
        // position is read again before comparing.
        p.World.Step(3);
        p.World.Hold(MoveDirection.None);
        p.World.Step(150);
        hero = p.World.Position;
        Assert.Equal(hero.X + 1.2f, pet.transform.position.X, 1);
        Assert.Equal(hero.Y + 1.8f, pet.transform.position.Y, 1);
    }

    [Fact]
    public void A_wall_behind_the_hero_and_a_low_ceiling_keep_the_pet_between_them_and_the_hero()
    {
        using var p = new PetWorld();
        p.World.Block(-3f, 0f, -0.8f, 6f, tag: "wall");
        p.World.Block(-3f, 2f, 3f, 4f);
        // Without the wall the pet would hover at -0.3 - 1.2 = -1.5, which lies inside the block
        // from -3 to -0.8.
        p.World.SpawnHero(x: -0.3f);
        var pet = p.SpawnPet();
        p.World.Step(150);
        var at = pet.transform.position;
        // The wall's face at -0.8 pulled back 0.45; the ceiling at 2 pulled down 0.45 (the spawn height would be 1.82).
        Assert.InRange(at.X, -0.37f, -0.33f);
        Assert.InRange(at.Y, 1.53f, 1.57f);
    }

    [Fact]
    public void A_bullet_that_meets_nothing_is_gone_after_3_seconds()
    {
        using var p = new PetWorld();
        var h = Engine.Assets.InstantiateAsync("objects/pet-bullet", p.World.Level, false);
        Assert.True(h.WaitForCompletion());
        var bullet = h.Result!.GetComponent<PetBulletBase>()!;
        // Placed high up, where this test's world has nothing for it to hit.
        bullet.transform.position = new Vector3(0f, 50f, 0f);
        bullet.Init(10, 5f);
        // 295 steps are just under 3 s and 305 just over.
        p.World.Step(295);
        Assert.True(bullet);
        p.World.Step(10);
        Assert.False(bullet);
    }

    [Fact]
    public void A_pet_leaves_when_its_life_is_done_flying_back_over_a_second_and_its_areas_go_at_once()
    {
        using var p = new PetWorld();
        p.World.SpawnHero();
        var pet = p.SpawnPet();
        p.World.Step(10);
        // Taken before the pet is sent off, so that the areas' own destruction can be checked
        // while the pet still exists.
        var areas = pet.areaTargetControl!;
        PetController.DoneCurrentPet();
        // The flag is set within the call, before a frame runs.
        Assert.True(pet.isStop);
        p.World.Step(1);
        Assert.False(areas);
        p.World.Step(90);
        // 91 steps after the call the pet is still flying; after 106 it is gone, which puts the
        // end at about one second.
        Assert.True(pet);
        p.World.Step(15);
        Assert.False(pet);
    }

    [Fact]
    public void A_pet_spawned_by_a_new_life_stays_when_the_old_one_is_sent_away_in_the_same_frame()
    {
        using var p = new PetWorld();
        p.World.SpawnHero();
        var old = p.SpawnPet();
        p.World.Step(5);
        PetController.UpdatePetStartLifeTime(PetLifeTime.Now());
        // Called with no step in between, so it must stop the old pet and leave the one from the
        // new life alone.
        PetController.DoneCurrentPet();
        // Long enough for the old pet's one-second departure to finish.
        p.World.Step(150);
        Assert.False(old);
        var pets = EngineObject.FindObjectsOfType<PetScoutView>();
        Assert.Single(pets);
        Assert.False(pets[0].isStop);
    }

    [Fact]
    public void A_life_that_ran_out_while_the_game_was_closed_spawns_no_pet()
    {
        using var p = new PetWorld(floor: true);
        // Stored through the model before there is a hero, so the spawner meets an old start time
        // when it comes up. Thirty minutes is well past the shipped 7.5-minute life.
        PetModel.UpdatePetStartLifeTime(PetLifeTime.ToText(WallClock.UtcNow.AddMinutes(-30)));
        p.World.SpawnHero();
        p.World.Step(5);
        Assert.Null(p.Pet);
    }

    /// <summary>
    /// Pairs a template address with words the logged error must contain. The second address names
    /// an object that lacks the PetBase component.
    /// </summary>
    public static TheoryData<string, string> BadRows() => new()
    {
        { "", "no template address is given" },
        { "objects/wind", "has no PetBase" },
    };

    [Theory]
    [MemberData(nameof(BadRows))]
    public void A_row_without_a_usable_template_is_logged_by_row_and_spawns_nothing(string template, string words)
    {
        using var p = new PetWorld();
        p.World.SpawnHero();
        // Set before the life starts, because that is when the row is used to make the pet.
        p.Row.petPrefab = template;
        PetController.UpdatePetStartLifeTime(PetLifeTime.Now());
        p.World.Step();
        Assert.Null(EngineObject.FindObjectOfType<PetBase>());
        // Both parts must be in the same message, so the log tells which row is at fault as well
        // as why.
        Assert.Contains(p.World.Errors, e => e.Message.Contains("petInfos[0]", StringComparison.Ordinal) && e.Message.Contains(words, StringComparison.Ordinal));
    }
}
