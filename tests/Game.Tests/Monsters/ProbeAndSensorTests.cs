/*
 * Checks how a monster perceives its surroundings: rays for floor, wall and ledge, a trigger
 * sensor for the hero, a relay that passes hits on, and a trigger polygon laid on a skeleton bone.
 * Each test opens its own MonsterWorld, builds bodies in it, then either asks the probes directly
 * or steps the world so that contacts and bone positions are worked out. The probes read the
 * physics scene at once, so a transform or size changed without a step needs
 * Physics2D.SyncTransforms before the question. Sensor and relay results are read from a recording
 * component or from the records of the monster and the world.
 */
using Bladebound.Engine;
using Bladebound.Game.Tests.Objects;

namespace Bladebound.Game.Tests.Monsters;

/// <summary>The walkers' ground, wall and ledge rays; the range sensor and the body relay; the bone-following hit box.</summary>
public sealed class ProbeAndSensorTests
{
    /// <summary>A 1 × 1 box standing on (x, 0), on a kinematic body so nothing moves it.</summary>
    private static BoxCollider2D Box(MonsterWorld w, float x, float y = 0f)
    {
        // The offset of 0.5 puts the box's bottom at y and its centre at y + 0.5; at x 0 its edges
        // lie at -0.5 and 0.5, the numbers the probe tests reckon with. The closing sync also
        // covers blocks made before the call, so a test that builds its ground first can probe
        // straight away.
        var go = w.W.Make("walker", new Vector2(x, y), "Monster");
        go.AddComponent<Rigidbody2D>().bodyType = RigidbodyType2D.Kinematic;
        var box = go.AddComponent<BoxCollider2D>();
        box.size = Vector2.One;
        box.offset = new Vector2(0f, 0.5f);
        Physics2D.SyncTransforms();
        return box;
    }

    private static GroundProbes Probes(BoxCollider2D box, float ledge = 0.2f)
        => new(box, MonsterWorld.GroundMask, MonsterWorld.GroundMask, ledge);

    // Ground from x0 to x1 (top at 0); the walker at x (edges x ± 0.5); its facing.
    [Theory]
    [InlineData("both edges on ground", -5f, 5f, 0f, 1, true, false)]
    [InlineData("a gap under the trailing edge only", 0.2f, 5f, 0f, 1, true, false)]
    [InlineData("a gap under the leading edge", -5f, -0.2f, 0f, 1, true, true)]
    [InlineData("backing onto the ledge: trailing edge over the gap", -5f, -0.2f, 0f, -1, true, false)]
    [InlineData("mirrored, the gap ahead on the left", 0.2f, 5f, 0f, -1, true, true)]
    [InlineData("both edges over the gap", 0.6f, 5f, 0f, 1, false, true)]
    public void Ground_and_ledge_rays_look_under_both_edges_and_the_leading_one(string why, float x0, float x1, float x, int dir, bool grounded, bool ledge)
    {
        // Ground from -5 to -0.2 holds up the left edge (-0.5) but not the right (0.5), so the
        // walker is grounded whichever way he faces; facing 1 looks down over the gap and gives a
        // ledge, facing -1 looks down on ground and gives none.
        using var w = new MonsterWorld();
        w.W.Block(x0, -2f, x1, 0f);
        var probes = Probes(Box(w, x));
        Assert.True(grounded == probes.Grounded(), why);
        Assert.True(ledge == probes.Ledge(dir), why);
    }

    [Fact]
    public void A_walker_resized_after_creation_grounds_by_its_new_size_but_walls_and_ledges_by_the_old()
    {
        // The ground starts at 0.8, between the old right edge (0.5) and the new one (1), so the
        // answer shows which width a probe uses: Grounded reads the live box and turns true, while
        // Ledge still looks down at 0.5.
        using var w = new MonsterWorld();
        w.W.Block(0.8f, -2f, 5f, 0f);
        w.W.Block(1.3f, 0f, 2f, 3f);
        var box = Box(w, 0f);
        var probes = Probes(box);
        Assert.False(probes.Grounded());
        box.size = new Vector2(2f, 1f);
        Physics2D.SyncTransforms();
        Assert.True(probes.Grounded(), "the right edge (x 1) now stands on the ground");
        Assert.False(probes.Wall(1), "the wall ray keeps 0.5 + 0.2 though the box is 2 wide");
        Assert.True(probes.Ledge(1), "the ledge ray stays at x 0.5, over the gap");
    }

    [Fact]
    public void The_wall_ray_reaches_half_width_plus_0_2_at_the_centres_height_and_rays_skip_triggers()
    {
        using var w = new MonsterWorld();
        w.Floor();
        var box = Box(w, 0f);
        var probes = Probes(box);
        // The ray ends at 0.5 + 0.2 = 0.7, so a face at 0.65 is hit. The block is 0.35 wide, so
        // moving its centre to 0.95 puts that face at 0.775, out of reach.
        var wall = w.W.Block(0.65f, 0f, 1f, 3f);
        Physics2D.SyncTransforms();
        Assert.True(probes.Wall(1));
        Assert.False(probes.Wall(-1));
        wall.transform.position = new Vector3(0.95f, 1.5f, 0f);
        Physics2D.SyncTransforms();
        Assert.False(probes.Wall(1));
        // A low step below the centre's height is no wall.
        w.W.Block(0.6f, 0f, 1f, 0.4f);
        Physics2D.SyncTransforms();
        Assert.False(probes.Wall(1));

        // A fresh world has no solid floor, which in the first one would ground the walker and
        // hide the trigger's effect.
        using var w2 = new MonsterWorld();
        var trigger = w2.W.Block(-5f, -2f, 5f, 0f);
        trigger.GetComponent<BoxCollider2D>()!.isTrigger = true;
        Assert.False(Probes(Box(w2, 0f)).Grounded(), "a trigger under the walker is no floor");
    }

    [Fact]
    public void Probes_allocate_nothing()
    {
        using var w = new MonsterWorld();
        w.Floor();
        var probes = Probes(Box(w, 0f));
        // Ten rounds beforehand keep one-time costs, such as compiling the methods, out of the
        // measurement; the counter covers this thread alone.
        for (int i = 0; i < 10; i++) { probes.Grounded(); probes.Wall(1); probes.Ledge(-1); }
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 1000; i++) { probes.Grounded(); probes.Wall(1); probes.Ledge(-1); }
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
    }

    /// <summary>Counts the messages its object receives.</summary>
    private sealed class Receiver : Behaviour
    {
        /// <summary>
        /// The collider's offset tells which of the hero's boxes was reported: 0.9 is his body box,
        /// so a report of a box with another offset would show up as a different number.
        /// </summary>
        public readonly List<string> Got = new();
        public void PlayerInRange(Collider2D c) => Got.Add("in " + c.offset.Y);
        public void PlayerOutRange(Collider2D c) => Got.Add("out " + c.offset.Y);
        public void OnHit(DamageDealerInfo d) => Got.Add("hit " + d.damage);
    }

    [Fact]
    public void The_range_reports_only_the_heros_body_entering_and_leaving()
    {
        using var w = new MonsterWorld();
        var owner = w.W.Make("owner", Vector2.Zero);
        var receiver = owner.AddComponent<Receiver>();
        var range = MonsterWorld.Child(owner, "range", layer: STMonsterActiveRange.SensorLayer);
        var box = range.AddComponent<BoxCollider2D>();
        box.isTrigger = true;
        box.size = new Vector2(4f, 4f);
        range.AddComponent<STMonsterActiveRange>();
        var hero = w.Hero(new Vector2(10, 0));
        w.Step(2);
        // Feet only: the body box (offset 0.9, height 1.2) is above the range.
        ObjectWorld.Put(hero.Body, new Vector2(0, 1.95f));
        w.Step(2);
        // The range's top is at 2 and the body box now starts at 1.95 + 0.9 - 0.6 = 2.25, so only
        // what lies lower can touch the sensor.
        Assert.Empty(receiver.Got);
        ObjectWorld.Put(hero.Body, new Vector2(0, 0));
        w.Step(2);
        ObjectWorld.Put(hero.Body, new Vector2(10, 0));
        w.Step(2);
        Assert.Equal(["in 0.9", "out 0.9"], receiver.Got);

        // Another body tagged otherwise sends nothing, whatever its offset; a parent without receiver is fine.
        var stranger = w.W.Make("stranger", new Vector2(10, 0), "Player", "Untagged");
        stranger.AddComponent<Rigidbody2D>().gravityScale = 0f;
        var sc = stranger.AddComponent<BoxCollider2D>();
        // The stranger has the layer the sensor meets and the body box's offset, so its tag is
        // what must keep it from being reported.
        sc.offset = new Vector2(0, 0.9f);
        w.Step();
        ObjectWorld.Put(stranger.GetComponent<Rigidbody2D>()!, Vector2.Zero);
        w.Step(2);
        Assert.Equal(2, receiver.Got.Count);
        EngineObject.Destroy(receiver);
        // Destruction is deferred, so a step passes before the hero enters again with no receiver
        // left on the parent.
        w.Step();
        ObjectWorld.Put(hero.Body, Vector2.Zero);
        w.Step(2);
        Assert.Empty(w.Errors);
    }

    [Fact]
    public void The_sensor_layer_meets_only_the_heros_layer()
    {
        using var w = new MonsterWorld();
        int sensor = LayerMask.NameToLayer(STMonsterActiveRange.SensorLayer);
        Assert.True(sensor >= 8);
        for (int layer = 0; layer < 32; layer++)
        {
            if (LayerMask.LayerToName(layer).Length == 0) continue;
            // The engine stores which pairs are ignored, hence the negation. Unnamed layers are
            // skipped, so a layer that is named later comes under this check by itself and must be
            // switched off against the sensor.
            bool meets = !Physics2D.GetIgnoreLayerCollision(sensor, layer);
            Assert.True(meets == (LayerMask.LayerToName(layer) == "Player"), $"sensor vs {LayerMask.LayerToName(layer)}");
        }
    }

    [Fact]
    public void The_body_relay_passes_every_hit_on_unchanged_dead_or_not()
    {
        using var w = new MonsterWorld();
        var hero = w.Hero(new Vector2(5, 0));
        STMonsterBody relay = null!;
        var m = w.Monster<STObjectMonster>(Vector2.Zero, MonsterWorld.Rig("idle:1", "dead:0.5"), hp: 10f,
            setup: (_, go) => relay = MonsterWorld.Child(go, "hitbox").AddComponent<STMonsterBody>());
        // 10 damage against 10 hp kills with one blow; the identity check after it shows that the
        // relay hands over the very record and builds no new one.
        var record = MonsterWorld.Strike(hero, 10);
        relay.OnHit(record);
        Assert.True(m.isDead);
        Assert.Same(record, m.m_attackerCache);
        // The blow on the dead monster still arrives and shakes the camera a second time, while
        // the death stays reported once: the relay does no filtering, and the single report is
        // kept further on.
        relay.OnHit(MonsterWorld.Strike(hero, 3));
        Assert.Equal(2, w.Shakes);
        Assert.Single(w.Deaths);
    }

    /// <summary>
    /// In a $$ raw string only doubled braces interpolate, so the JSON's own braces stay literal;
    /// the argument is a whole attachment object. The hand bone's position (2, 1) and scale 2 are
    /// what the test expects to find on the box.
    /// </summary>
    private static SkeletonData BoxRig(string type) => SkeletonJson.Read($$"""
        { "name": "hand-rig", "bones": [ { "name": "root" }, { "name": "hand", "parent": "root", "x": 2, "y": 1, "scaleX": 2, "scaleY": 2 } ],
          "slots": [ { "name": "hand", "bone": "hand", "attachment": "hand" } ],
          "skins": [ { "name": "default", "attachments": { "hand": { "hand": {{type}} } } } ],
          "animations": { "idle": { "duration": 1 } } }
        """, "hand-rig");

    [Theory]
    [InlineData("""{ "type": "boundingbox", "vertices": [ -0.5, -0.5, 0.5, -0.5, 0.5, 0.5, -0.5, 0.5 ] }""", true)]
    [InlineData("""{ "type": "point", "x": 0, "y": 0 }""", false)]
    public void The_bounding_box_becomes_a_trigger_polygon_on_its_bone_with_its_scale_and_nothing_else_does(string attachment, bool made)
    {
        using var w = new MonsterWorld();
        var owner = w.W.Make("boss", Vector2.Zero);
        owner.AddComponent<SkeletonRenderer>().Initialize(BoxRig(attachment));
        var hand = MonsterWorld.Child(owner, "hand-box");
        var bbox = hand.AddComponent<BodyBoundingBox>();
        bbox.m_boneFollow = "hand";
        Assert.Equal(made, bbox.SetupCollider());
        w.Step(2);
        var poly = hand.GetComponent<PolygonCollider2D>();
        if (!made)
        {
            // A point has no outline to build from: SetupCollider returns false, adds no polygon
            // and logs an error naming the field and the bone.
            Assert.Null(poly);
            Assert.Contains(w.Errors, e => e.Contains("BodyBoundingBox.m_boneFollow 'hand'", StringComparison.Ordinal));
            return;
        }
        Assert.NotNull(poly);
        Assert.True(poly!.isTrigger);
        // The test gives the child no position or scale, so 2, 1 and the scale 2 are taken from
        // the bone it follows.
        Assert.Equal(2f, hand.transform.position.X, 3);
        Assert.Equal(1f, hand.transform.position.Y, 3);
        Assert.Equal(2f, hand.transform.lossyScale.X, 3);
    }
}
