/*
 * Changes a box collider's size or offset while another body touches it, and checks that the
 * contact is neither dropped nor reported anew. Breathe makes the change in FixedUpdate and
 * samples the contacts straight afterwards, while a ContactLog on the other body records enters
 * and exits. The first two tests let the pair settle, clear the logs and then demand silence. The
 * last one shrinks the box until the pair really parts and expects the exit.
 */
using Bladebound.Engine;

namespace Bladebound.Engine.Tests.Physics;

/// <summary>
/// A collider whose box grows, shrinks or shifts a little every step (a folding platform, a breathing hit area)
/// keeps the contacts it still has: no exit and enter again while its shapes go on touching.
/// </summary>
public class ResizingColliderTests
{
    public enum Change { Size, Offset, SizeAndOffset }

    /// <summary>
    /// Changes the box between steps, swinging back and forth, and then lists its contacts at once, as a
    /// platform that looks for its riders after its fold tween has run does.
    /// </summary>
    private sealed class Breathe : Behaviour
    {
        public Change What;
        /// <summary>
        /// Holds one contact count per FixedUpdate, taken before the solver has stepped with the
        /// new box. A zero means the change itself dropped the contacts.
        /// </summary>
        public readonly List<int> ContactsAfterChange = new();
        private readonly List<ContactPoint2D> _contacts = new();
        private int _step;
        protected internal override void FixedUpdate()
        {
            var box = GetComponent<BoxCollider2D>()!;
            // Swings between -1 and 1 and starts at 0, so the box begins from the size and offset
            // it was built with.
            float s = MathF.Sin(_step++ * 0.2f);
            if (What != Change.Offset) box.size = new Vector2(3f + s, box.size.Y);
            // Both changes together are the tightest case. At s = -1 the box is 2 wide and centred
            // on -0.4, covering -1.4 to 0.6, which still holds a 0.5 wide body at x = 0.
            if (What != Change.Size) box.offset = new Vector2(0.4f * s, box.offset.Y);
            ContactsAfterChange.Add(box.GetContacts(_contacts));
        }
    }

    public static TheoryData<Change, RigidbodyType2D> Cases()
    {
        var data = new TheoryData<Change, RigidbodyType2D>();
        // Gives three changes times two body types, six cases, and both theories below use them
        // all.
        foreach (var c in Enum.GetValues<Change>())
        {
            data.Add(c, RigidbodyType2D.Kinematic);
            data.Add(c, RigidbodyType2D.Static);
        }
        return data;
    }

    [Theory]
    [MemberData(nameof(Cases))]
    public void A_body_resting_on_a_changing_box_stays_in_contact(Change what, RigidbodyType2D platformType)
    {
        using var host = new HeadlessHost();
        var platform = Scene2D.Box("platform", new Vector2(0, -0.5f), new Vector2(3, 1), platformType);
        var breathe = platform.AddComponent<Breathe>();
        breathe.What = what;
        var rider = Scene2D.Box("rider", new Vector2(0, 0.25f), new Vector2(0.5f, 0.5f), RigidbodyType2D.Dynamic);
        var log = rider.AddComponent<ContactLog>();
        // Lets the landing contact form first. The logs are then cleared, so any later enter or
        // exit comes from the resizing.
        host.Run(10);
        Assert.True(rider.Collider().IsTouching(platform.Collider()), "the rider settles on the platform");
        log.Events.Clear();
        breathe.ContactsAfterChange.Clear();

        var lostAt = new List<int>();
        for (int i = 0; i < 90; i++)
        {
            host.Step();
            // Collects the step numbers instead of failing at once, so a failure lists every step
            // that lost the contact.
            if (!rider.Collider().IsTouching(platform.Collider())) lostAt.Add(i);
        }

        Assert.Empty(lostAt);
        Assert.DoesNotContain(0, breathe.ContactsAfterChange);
        Assert.Equal(0, log.Count("collision-exit"));
        Assert.Equal(0, log.Count("collision-enter"));
        // The platform's top is at y = 0 and the rider's half height is 0.25, so it may neither
        // sink in nor be thrown up by more than 0.05.
        Assert.InRange(rider.transform.position.Y, 0.2f, 0.3f);
    }

    [Theory]
    [MemberData(nameof(Cases))]
    public void A_changing_trigger_keeps_overlapping_a_body_inside_it(Change what, RigidbodyType2D triggerType)
    {
        using var host = new HeadlessHost();
        // Without gravity the body stays at the centre of the area, so only the changing box could
        // end the overlap.
        Physics2D.gravity = Vector2.Zero;
        var area = Scene2D.Box("area", Vector2.Zero, new Vector2(3, 1), triggerType, trigger: true);
        area.AddComponent<Breathe>().What = what;
        var body = Scene2D.Box("body", Vector2.Zero, new Vector2(0.5f, 0.5f), RigidbodyType2D.Dynamic);
        var log = body.AddComponent<ContactLog>();
        host.Run(3);
        Assert.Equal(1, log.Count("trigger-enter"));
        log.Events.Clear();

        host.Run(90);

        Assert.Equal(0, log.Count("trigger-exit"));
        Assert.Equal(0, log.Count("trigger-enter"));
        Assert.True(body.Collider().IsTouching(area.Collider()));
    }

    /// <summary>
    /// The box first reaches x = 1.5 and the body spans 0.95 to 1.45. At width 1 the box ends at
    /// 0.5, which leaves a gap of 0.45. The trigger case puts the body inside the box without
    /// gravity, the solid case rests it on top.
    /// </summary>
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_box_shrunk_away_from_what_it_touched_reports_the_exit(bool trigger)
    {
        using var host = new HeadlessHost();
        if (trigger) Physics2D.gravity = Vector2.Zero;
        var box = Scene2D.Box("box", new Vector2(0, -0.5f), new Vector2(3, 1), RigidbodyType2D.Kinematic, trigger);
        var body = Scene2D.Box("body", new Vector2(1.2f, trigger ? -0.5f : 0.25f), new Vector2(0.5f, 0.5f), RigidbodyType2D.Dynamic);
        var log = body.AddComponent<ContactLog>();
        string kind = trigger ? "trigger" : "collision";
        host.Run(5);
        Assert.Equal(1, log.Count(kind + "-enter"));

        box.Collider().size = new Vector2(1, 1);
        // A single host step has to be enough for the exit to be reported and the contacts to be
        // gone.
        host.Step();

        Assert.Equal(1, log.Count(kind + "-exit"));
        Assert.False(body.Collider().IsTouching(box.Collider()));
        Assert.Equal(0, box.Collider().GetContacts(new List<ContactPoint2D>()));
    }
}
