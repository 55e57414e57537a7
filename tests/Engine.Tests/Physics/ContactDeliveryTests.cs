/*
 * Checks which contact callbacks reach a behaviour when listeners or partners change while two
 * shapes are touching. Each test builds a scene through Scene2D, runs the host until the contact
 * exists, changes something, runs on, and then reads what a small nested behaviour recorded. One
 * test swaps the listener on a resting box; the other takes the partner away in several ways and
 * lets the exit callback read it.
 */
using Bladebound.Engine;

namespace Bladebound.Engine.Tests.Physics;

/// <summary>Who hears of a contact, and what an exit tells when the partner is going away.</summary>
public class ContactDeliveryTests
{
    private sealed class HearsEnter : Behaviour
    {
        public int Enters;
        protected internal override void OnCollisionEnter2D(Collision2D c) => Enters++;
    }

    private sealed class HearsStay : Behaviour
    {
        public int Stays;
        protected internal override void OnCollisionStay2D(Collision2D c) => Stays++;
    }

    [Fact]
    public void A_listener_swapped_for_another_of_a_different_kind_is_heard_at_once()
    {
        var host = new HeadlessHost();
        Scene2D.Ground();
        var box = Scene2D.Box("box", new Vector2(0, 0.5f), Vector2.One, RigidbodyType2D.Dynamic);
        var first = box.AddComponent<HearsEnter>();
        // The box is one unit high with its centre at 0.5, so its underside starts exactly on the
        // ground's top at 0 and the contact begins without a fall.
        host.Run(5);
        Assert.Equal(1, first.Enters);

        // Same number of components before and after the swap.
        EngineObject.DestroyImmediate(first);
        // The contact is already running, so this listener can only hear stays, a callback the
        // first one did not override.
        var second = box.AddComponent<HearsStay>();
        host.Run(5);

        Assert.True(second.Stays >= 4, $"the new listener heard {second.Stays} stays");
    }

    /// <summary>Reads the partner the way game code does: its tag and its name.</summary>
    private sealed class ReadsPartner : Behaviour
    {
        public readonly List<string> Heard = new();
        /// <summary>
        /// The text is built inside the callback, so the name and tag are read while the exit is
        /// being delivered and not after the run.
        /// </summary>
        protected internal override void OnTriggerExit2D(Collider2D other)
            => Heard.Add($"trigger-exit {other.name} player={other.CompareTag("Player")}");
        protected internal override void OnCollisionExit2D(Collision2D c)
            => Heard.Add($"collision-exit {c.gameObject!.name} player={c.collider!.CompareTag("Player")}");
    }

    public enum Ending { Destroy, DestroyImmediate, DestroyCollider, Deactivate, DisableCollider }

    [Theory]
    [InlineData(Ending.Destroy, true)]
    [InlineData(Ending.DestroyImmediate, true)]
    [InlineData(Ending.DestroyCollider, true)]
    [InlineData(Ending.Deactivate, true)]
    [InlineData(Ending.DisableCollider, true)]
    [InlineData(Ending.Destroy, false)]
    [InlineData(Ending.Deactivate, false)]
    [InlineData(Ending.DisableCollider, false)]
    public void An_exit_for_a_partner_going_away_can_read_its_tag_and_name(Ending ending, bool trigger)
    {
        // With rethrowing off, a callback that throws does not end the run; the empty error log
        // asserted below is what rules that out.
        var host = new HeadlessHost(settings: new EngineSettings { RethrowCallbackExceptions = false });
        using var log = new LogCapture();
        var zone = trigger
            ? Scene2D.Box("zone", new Vector2(0, 0.5f), new Vector2(2, 2), trigger: true)
            : Scene2D.Ground();
        var reader = zone.AddComponent<ReadsPartner>();
        var hero = Scene2D.Box("hero", new Vector2(0, 0.5f), Vector2.One, RigidbodyType2D.Dynamic);
        hero.tag = "Player";
        host.Run(5);

        switch (ending)
        {
            case Ending.Destroy: EngineObject.Destroy(hero); break;
            case Ending.DestroyImmediate: EngineObject.DestroyImmediate(hero); break;
            case Ending.DestroyCollider: EngineObject.Destroy(hero.Collider()); break;
            case Ending.Deactivate: hero.SetActive(false); break;
            // Takes DisableCollider, and also any Ending added later without a case of its own.
            default: hero.Collider().enabled = false; break;
        }
        host.Run(3);

        Assert.Empty(log.Errors);
        var kind = trigger ? "trigger-exit" : "collision-exit";
        // Comparing the whole list demands exactly one exit: a missing, repeated or wrong-kind
        // callback fails as surely as a lost tag.
        Assert.Equal(new[] { $"{kind} hero player=True" }, reader.Heard);
    }
}
