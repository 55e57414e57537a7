/*
 * Measures the bytes allocated on the test thread over 600 frames of a busy 2D scene and demands
 * zero. The test lays out resting boxes, a hero with a trigger child, a bullet and a message
 * receiver, and Play.Update then drives queries, messages, toggling and input every frame. A
 * warm-up run comes before the measured one, so one-time costs are left out. The counters kept by
 * the components are checked last, so a scene that did nothing cannot pass.
 */
using Bladebound.Engine.Tests.Physics;

namespace Bladebound.Engine.Tests.Core;

/// <summary>Steady play allocates nothing per frame: the garbage collector never has a reason to stop the game.</summary>
public class SteadyFrameAllocationTests
{
    /// <summary>
    /// Counts stays in a plain integer, so the listener adds no garbage of its own to the
    /// measurement.
    /// </summary>
    private sealed class Resting : Behaviour
    {
        public int Stays;
        protected internal override void OnCollisionStay2D(Collision2D c) { if (c.contactCount > 0) Stays++; }
    }

    private sealed class HitListener : Behaviour
    {
        public int Heard;
        /// <summary>
        /// Reached by name through SendMessage("OnHit"), so a rename must be made in both places.
        /// Only calls whose payload arrived are counted.
        /// </summary>
        private void OnHit(object? payload) { if (payload is not null) Heard++; }
    }

    /// <summary>Everything a level's hero, monsters and bullets ask of the engine, every frame.</summary>
    private sealed class Play : Behaviour
    {
        public GameObject Bullet = null!, Messaged = null!, Follower = null!;
        public Collider2D Probe = null!;
        /// <summary>
        /// One object reused for every message; a new one per frame would itself break the zero
        /// budget.
        /// </summary>
        public readonly object Payload = new();
        public int Found;
        private int _frame;

        protected internal override void Update()
        {
            _frame++;
            // The three overlap probes sit on the centres of the last boxes: -25 + 17 * 1.5 = 0.5,
            // then 2 for box 18 and 3.5 for box 19. Each should therefore add one to Found per
            // frame.
            if (Physics2D.OverlapPoint(new Vector2(0.5f, 0.5f)) is not null) Found++;
            if (Physics2D.OverlapCircle(new Vector2(2, 0.5f), 0.3f) is not null) Found++;
            if (Physics2D.OverlapBox(new Vector2(3.5f, 0.5f), new Vector2(0.4f, 0.4f), 0) is not null) Found++;
            // The hero's wall probe: a box cast that starts inside the hero itself.
            var p = Probe.transform.position;
            if (Physics2D.BoxCast(new Vector2(p.X, p.Y), new Vector2(0.5f, 0.5f), 0, Vector2.UnitX, 1f)) Found++;
            Messaged.SendMessage("OnHit", Payload);
            // A pooled bullet goes back to the pool and out again.
            Bullet.SetActive(_frame % 2 == 0);
            // A bone follower: a trigger moved under its body by animation.
            Follower.transform.localPosition = new Vector3(0.2f * MathF.Sin(_frame * 0.1f), 0.5f, 0);
            var input = InputSystem.Current;
            // Even frames press the key and odd ones release it, while the finger's x cycles from
            // 100 to 106, so input state changes every frame.
            input.Enqueue(_frame % 2 == 0 ? InputEvent.Down(KeyCode.RightArrow) : InputEvent.Up(KeyCode.RightArrow));
            input.Enqueue(InputEvent.TouchMove(InputSystem.FirstFingerId, new Vector2(100 + _frame % 7, 200)));
        }
    }

    [Fact]
    public void Six_hundred_frames_of_steady_play_allocate_nothing()
    {
        var host = new HeadlessHost();
        // With this off, a cast that starts inside a collider skips that collider, so the hero's
        // wall probe is not answered by the hero's own box.
        Physics2D.queriesStartInColliders = false;
        Scene2D.Ground(width: 60);
        var resting = new List<Resting>();
        for (int i = 0; i < 20; i++)
            resting.Add(Scene2D.Box("box" + i, new Vector2(-25 + i * 1.5f, 0.5f), Vector2.One, RigidbodyType2D.Dynamic).AddComponent<Resting>());

        var hero = Scene2D.Box("hero", new Vector2(10, 0.5f), new Vector2(0.6f, 0.9f), RigidbodyType2D.Dynamic);
        hero.Body().freezeRotation = true;
        var follower = new GameObject("weapon-bone");
        follower.transform.SetParent(hero.transform, false);
        var hitArea = follower.AddComponent<BoxCollider2D>();
        hitArea.isTrigger = true;
        hitArea.size = new Vector2(0.4f, 0.2f);

        var bullet = Scene2D.Box("bullet", new Vector2(-5, 3), new Vector2(0.2f, 0.2f), RigidbodyType2D.Kinematic, trigger: true);
        bullet.AddComponent<Resting>();
        var blast = new GameObject("blast-area");
        blast.transform.SetParent(bullet.transform, false);
        var blastArea = blast.AddComponent<CircleCollider2D>();
        blastArea.isTrigger = true;
        blastArea.radius = 0.4f;
        var messaged = new GameObject("monster");
        var receiver = messaged.AddComponent<HitListener>();

        var play = new GameObject("play").AddComponent<Play>();
        play.Bullet = bullet;
        play.Messaged = messaged;
        play.Follower = follower;
        play.Probe = hero.Collider();
        var input = InputSystem.Current;
        // The finger goes down before Play queues its first TouchMove, and it is never lifted,
        // which is why it must still be among the touches at the end.
        input.Enqueue(InputEvent.TouchDown(InputSystem.FirstFingerId, new Vector2(100, 200)));

        // These 240 frames let buffers grow and code get compiled before the counter is read.
        host.Run(240);
        long before = GC.GetAllocatedBytesForCurrentThread();
        host.Run(600);
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.Equal(0, allocated);
        // The scene really did all of it.
        Assert.All(resting, r => Assert.True(r.Stays > 500, $"{r.name}: {r.Stays} stays"));
        Assert.True(receiver.Heard >= 600);
        // The three overlap probes over 240 + 600 frames can give 2520 finds; 1800 is asked for.
        Assert.True(play.Found >= 600 * 3, $"queries found {play.Found}");
        Assert.Contains(input.Touches, t => t.fingerId == InputSystem.FirstFingerId);
    }
}
