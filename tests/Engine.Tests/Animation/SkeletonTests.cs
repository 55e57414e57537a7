/*
 * Checks skeleton data and posing directly, without components or host frames: loading, world
 * transforms, skins, attachments, a bezier curve and rigs that must be refused. The posing tests
 * build a new Skeleton from _rig, so what they change belongs to that skeleton and not to the
 * parsed data. Order matters in them: world values are read after UpdateWorldTransform, an
 * animation reaches the bones through Update and then Apply, and a skin change is followed by
 * SetSlotsToSetupPose where every slot should be looked up again.
 */
using Bladebound.Engine;

namespace Bladebound.Engine.Tests.Animation;

public class SkeletonTests
{
    /// <summary>
    /// xUnit makes a new instance of the class for each test, so the rig is loaded anew each time.
    /// Field initializers run before the constructor body, so this happens before the host is made.
    /// </summary>
    private readonly SkeletonData _rig = AnimTestKit.LoadRig();

    public SkeletonTests() => new HeadlessHost();

    /// <summary>
    /// Gives null both for an empty slot and for an attachment that is not a region. The slot
    /// itself must exist, or the call throws.
    /// </summary>
    private static string? SpriteOf(Skeleton s, string slot) => (s.FindSlot(slot)!.Attachment as RegionAttachment)?.SpriteName;

    [Fact]
    public void The_sample_rig_loads_with_its_hierarchy_skins_and_animations()
    {
        // The order is compared too: each parent stands before its children.
        Assert.Equal(new[] { "root", "hip", "arm", "hand", "hitbox" }, _rig.Bones.Select(b => b.Name));
        Assert.Equal("arm", _rig.FindBone("hand")!.Parent!.Name);
        Assert.Equal(new[] { "default", "knight", "sword" }, _rig.Skins.Select(s => s.Name));
        Assert.Equal(0.8f, _rig.FindAnimation("attack")!.Duration);
        Assert.Equal(1f, _rig.FindAnimation("spin")!.Duration);   // from the last key when no duration is given
        Assert.IsType<BoundingBoxAttachment>(_rig.DefaultSkin!.GetAttachment(_rig.FindSlot("hitbox")!.Index, "hitbox"));
    }

    [Fact]
    public void World_transforms_compose_down_the_chain_and_follow_writes_to_the_local_pose()
    {
        var s = new Skeleton(_rig);
        var arm = s.FindBone("arm")!;
        arm.Rotation = 90;
        s.UpdateWorldTransform();
        var hand = s.FindBone("hand")!;
        // Turned up by 90 degrees, the hand sits straight above the arm's pivot, which is at x =
        // 0.2.
        Assert.Equal(0.2f, hand.WorldX, 4);
        Assert.Equal(0.8f, hand.WorldY, 4);   // hip 0.5 + arm's 0.3 turned up
        Assert.Equal(90f, hand.WorldRotationX, 3);
        s.ScaleX = -1;                         // mirrored skeleton
        // The new scale reaches the bones' world values through this call, so it has to come
        // before the next read.
        s.UpdateWorldTransform();
        Assert.Equal(-0.2f, hand.WorldX, 4);
    }

    [Fact]
    public void Combined_skins_resolve_attachments_from_every_part_and_from_the_default_skin()
    {
        var s = new Skeleton(_rig);
        Assert.Null(s.FindSlot("weapon")!.Attachment);
        // The first argument names the new skin; the others are the skins merged into it.
        s.SetSkin(s.CombineSkins("character-base", "knight", "sword"));
        s.SetSlotsToSetupPose();
        Assert.Equal("knight/body", SpriteOf(s, "body"));      // from the body skin, over the default
        Assert.Equal("weapons/sword", SpriteOf(s, "weapon"));  // from the weapon skin
        Assert.Equal("hero/arm", SpriteOf(s, "arm"));          // only the default skin has it
        Assert.Equal("character-base", s.Skin!.Name);
    }

    [Fact]
    public void A_missing_skin_is_refused_with_an_error_and_the_others_still_combine()
    {
        var s = new Skeleton(_rig);
        using var capture = new LogCapture();
        var skin = s.CombineSkins("new-skin", "ghost", "sword");
        Assert.True(capture.Contains("no skin 'ghost'"));
        Assert.NotNull(skin.GetAttachment(_rig.FindSlot("weapon")!.Index, "weapon"));
        // A refused skin leaves Skin as it was. That is null here, since the combined skin was
        // never set.
        Assert.False(s.SetSkin("ghost"));
        Assert.Null(s.Skin);
    }

    [Fact]
    public void Switching_skins_swaps_attachments_shown_from_the_old_skin()
    {
        var s = new Skeleton(_rig);
        s.SetSkin("knight");
        Assert.Equal("knight/body", SpriteOf(s, "body"));
        s.SetSkin("sword");                            // "sword" has no body: the knight body stays
        Assert.Equal("knight/body", SpriteOf(s, "body"));
        // The reset looks each slot up again: "sword" has no body, so the lookup falls back to the
        // default skin.
        s.SetSlotsToSetupPose();                       // back to setup: default body
        Assert.Equal("hero/body", SpriteOf(s, "body"));
        Assert.Equal("weapons/sword", SpriteOf(s, "weapon"));
    }

    [Fact]
    public void Setting_an_attachment_by_name_checks_slot_and_name()
    {
        var s = new Skeleton(_rig);
        using var capture = new LogCapture();
        // A null name is a valid way to empty a slot: it returns true and logs nothing, so the two
        // errors counted below come from the unknown attachment and the unknown slot.
        Assert.True(s.SetAttachment("body", null));
        Assert.Null(s.FindSlot("body")!.Attachment);
        Assert.False(s.SetAttachment("body", "nothing"));
        Assert.False(s.SetAttachment("tail", "body"));
        Assert.Equal(2, capture.Errors.Count());
    }

    [Fact]
    public void Bezier_curves_ease_between_keys()
    {
        var s = new Skeleton(_rig);
        var state = new AnimationState(new AnimationStateData(_rig));
        state.SetAnimation(0, "idle", true);
        state.Update(0.1f);   // 20 % of the first segment; the ease-in keeps it well under 20 % of 10°
        // Update only moves the track's time; Apply writes the pose into the skeleton, so the bone
        // is read after both.
        state.Apply(s);
        float early = s.FindBone("hip")!.Rotation;
        state.Update(0.15f);  // halfway: the symmetric curve passes 50 %
        state.Apply(s);
        // A straight line would be at 2 degrees here, so the upper bound of 1.5 fails without the
        // ease-in. The lower bound shows that the bone has begun to move.
        Assert.InRange(early, 0.1f, 1.5f);
        Assert.Equal(5f, s.FindBone("hip")!.Rotation, 1);
    }

    /// <summary>
    /// Each row pairs a rig with one defect with a piece of the message it must give. Keep the rest
    /// of each rig valid, or another check may refuse it first.
    /// </summary>
    public static TheoryData<string, string> BrokenRigs => new()
    {
        { "{ \"bones\": [] }", "at least one bone" },
        { "{ \"bones\": [ { \"name\": \"a\" }, { \"name\": \"b\", \"parent\": \"zz\" } ] }", "parent 'zz'" },
        { "{ \"bones\": [ { \"name\": \"a\" } ], \"slots\": [ { \"name\": \"s\", \"bone\": \"x\" } ] }", "no bone 'x'" },
        { "{ \"bones\": [ { \"name\": \"a\" } ], \"animations\": { \"x\": { \"bones\": { \"a\": { \"rotate\": [ { \"time\": 1 }, { \"time\": 0.5 } ] } } } } }", "time order" },
        { "{ \"bones\": [ { \"name\": \"a\" } ], \"animations\": { \"x\": { \"events\": [ { \"time\": 0, \"name\": \"boom\" } ] } } }", "'boom' is not declared" },
        { "{ \"bones\": [ { \"name\": \"a\", \"x\": \"far\" } ] }", "must be a number" },
        { "{ \"bones\": [ { \"name\": \"a\" } ], \"animations\": { \"x\": { \"bones\": { \"a\": { \"rotate\": [ { \"time\": 0, \"curve\": [1, 2] } ] } } } } }", "bezier" },
        { "{ \"bones\": [ { \"name\": \"a\" } ], \"skins\": [ { \"name\": \"d\", \"attachments\": { \"s\": {} } } ] }", "no slot 's'" },
        { "not json", "not valid JSON" },
    };

    [Theory]
    [MemberData(nameof(BrokenRigs))]
    public void Broken_rigs_are_refused_with_a_message_that_says_where(string json, string expected)
    {
        // Assert.Throws accepts only this exact type, so the parser's own exception for "not json"
        // has to arrive wrapped as a SkeletonDataException.
        var e = Assert.Throws<SkeletonDataException>(() => SkeletonJson.Read(json, "bad"));
        Assert.Contains(expected, e.Message, StringComparison.Ordinal);
    }
}
