/*
 * Checks which colliders a pet's shoot area accepts and which target PetAreaTargetControl picks
 * from two lists. The priority area's list supplies the candidates, and the limit area's list
 * decides whether the current target may be held. Apart from the layer test, the tests fill these
 * lists by hand through Chooser, so no physics is involved and list order stands for order of
 * entry. GetTarget is called again after each change, because the hold depends on what it chose
 * before and how long ago.
 */
using Bladebound.Engine;

namespace Bladebound.Game.Tests.Hero.Pets;

/// <summary>Which colliders the pet's areas take in, and how the target is chosen, held and given up.</summary>
public class PetTargetTests
{
    /// <summary>
    /// The layer is tried on the collider and then on its parent: PetTarget under a Monster parent
    /// is taken, while PetTarget with no parent is refused. The last row has an empty mask, which
    /// lets even Ground through.
    /// </summary>
    public static TheoryData<string[], string, string?, bool> Areas() => new()
    {
        // area mask, collider's layer, its parent's layer, taken
        { ["Monster"], "Monster", null, true },
        { ["Monster"], "PetTarget", "Monster", true },
        { ["Monster"], "Ground", "Ground", false },
        { ["Monster"], "PetTarget", null, false },
        { [], "Ground", null, true },
    };

    [Theory]
    [MemberData(nameof(Areas))]
    public void An_area_takes_a_collider_on_its_layers_or_whose_parent_is_on_them_and_everything_with_no_mask(string[] mask, string layer, string? parentLayer, bool taken)
    {
        using var w = new HeroWorld();
        var area = new GameObject("area").AddComponent<PetPriorityShootArea>();
        area.m_layerMask = LayerMask.GetMask(mask);
        var go = new GameObject("collider") { layer = LayerMask.NameToLayer(layer) };
        if (parentLayer is not null)
        {
            // The parent needs no collider of its own, as only its layer matters.
            var parent = new GameObject("parent") { layer = LayerMask.NameToLayer(parentLayer) };
            go.transform.SetParent(parent.transform, false);
        }
        var box = go.AddComponent<BoxCollider2D>();
        Assert.Equal(taken, area.Accepts(box));
    }

    /// <summary>
    /// Wires a control to two areas that sit on separate objects at the origin, so a target's
    /// distance is simply the size of its x. The areas must be assigned before GetTarget is called.
    /// </summary>
    private sealed class Chooser : IDisposable
    {
        public readonly HeroWorld World = new();
        public readonly PetAreaTargetControl Control;
        public readonly PetLimitShootArea Limit;
        public readonly PetPriorityShootArea Priority;

        public Chooser()
        {
            var go = new GameObject("areas");
            Limit = new GameObject("limit").AddComponent<PetLimitShootArea>();
            Priority = new GameObject("priority").AddComponent<PetPriorityShootArea>();
            Control = go.AddComponent<PetAreaTargetControl>();
            Control.m_petLimitShootArea = Limit;
            Control.m_petPriorityShootArea = Priority;
            // Fixes the hold at 1 s, which the step counts in the tests below are chosen around.
            Control.m_minimumTimeTarget = 1f;
            World.Step();
        }

        /// <summary>
        /// The nested initialiser sets the position on the transform the object already has; it
        /// does not make a new one.
        /// </summary>
        public Transform At(float x) => new GameObject($"monster {x}") { transform = { position = new Vector3(x, 0f, 0f) } }.transform;

        public void Dispose() => World.Dispose();
    }

    [Fact]
    public void Of_two_at_equal_distance_the_first_entered_is_chosen_and_the_nearest_wins_otherwise()
    {
        using var c = new Chooser();
        var a = c.At(3f);
        var b = c.At(-3f);
        var near = c.At(1f);
        // Both are 3 units away, so only their order in the list can decide, and a comes first.
        c.Priority.m_priorityShootAreaTargets.AddRange([a, b]);
        Assert.Same(a, c.Control.GetTarget());
        c.Priority.m_priorityShootAreaTargets.Add(near);
        // Still held: in the limit area? No, the limit area is empty, so the nearest takes over.
        Assert.Same(near, c.Control.GetTarget());
    }

    [Fact]
    public void A_target_is_held_for_the_minimum_time_while_in_the_limit_area_then_the_nearest_takes_over()
    {
        using var c = new Chooser();
        var first = c.At(4f);
        var nearer = c.At(1f);
        c.Priority.m_priorityShootAreaTargets.Add(first);
        c.Limit.m_limitShootAreaTargets.Add(first);
        Assert.Same(first, c.Control.GetTarget());
        // It leaves the priority area but stays in the limit area; a nearer one comes in.
        c.Priority.m_priorityShootAreaTargets.Remove(first);
        c.Priority.m_priorityShootAreaTargets.Add(nearer);
        // Fifty steps fall short of the 1 s hold, so the target at 4 is kept although one at 1 is
        // available.
        c.World.Step(50);
        Assert.Same(first, c.Control.GetTarget());
        // After 110 steps in all the hold is over. The first target is still in the limit list,
        // but that alone no longer keeps it, and the choice goes back to the priority list.
        c.World.Step(60);
        Assert.Same(nearer, c.Control.GetTarget());
    }

    [Fact]
    public void A_target_that_leaves_the_limit_area_during_the_minimum_time_is_replaced_at_once_or_dropped()
    {
        using var c = new Chooser();
        var first = c.At(4f);
        var other = c.At(2f);
        c.Priority.m_priorityShootAreaTargets.Add(first);
        c.Limit.m_limitShootAreaTargets.Add(first);
        Assert.Same(first, c.Control.GetTarget());
        c.Priority.m_priorityShootAreaTargets.Remove(first);
        c.Limit.m_limitShootAreaTargets.Remove(first);
        c.Priority.m_priorityShootAreaTargets.Add(other);
        // No frame has passed since the first choice, so the minimum time cannot be what ended the
        // hold; leaving the limit list did.
        Assert.Same(other, c.Control.GetTarget());
        c.Priority.m_priorityShootAreaTargets.Remove(other);
        // With both lists empty there is nothing to fall back on, and the last target is not
        // remembered.
        Assert.Null(c.Control.GetTarget());
    }

    [Fact]
    public void A_destroyed_target_still_listed_counts_as_none()
    {
        using var c = new Chooser();
        var held = c.At(3f);
        c.Priority.m_priorityShootAreaTargets.Add(held);
        c.Limit.m_limitShootAreaTargets.Add(held);
        Assert.Same(held, c.Control.GetTarget());
        // Destroyed before its trigger exit arrived: it stays in both lists.
        EngineObject.DestroyImmediate(held.gameObject);
        // The lists still hold a reference to the destroyed transform, so the control has to test
        // whether the object is alive and not just whether the list has entries.
        Assert.Null(c.Control.GetTarget());
        Assert.Null(c.Control.m_currentTarget);
    }

    [Fact]
    public void A_dead_hittable_or_its_body_collider_still_listed_counts_as_none()
    {
        using var c = new Chooser();
        var dummy = PetWorld.Dummy(3f);
        var body = dummy.transform.GetChild(0);
        var other = c.At(5f);
        // Body and root share one position, so the body wins by being listed first.
        c.Priority.m_priorityShootAreaTargets.AddRange([body, dummy.transform, other]);
        Assert.Same(body, c.Control.GetTarget());
        // Health is kept on the root, yet its child body must be passed over too. The choice
        // therefore falls to the target at 5, although both dead entries are nearer.
        dummy.m_currentHP = 0f;
        Assert.Same(other, c.Control.GetTarget());
    }
}
