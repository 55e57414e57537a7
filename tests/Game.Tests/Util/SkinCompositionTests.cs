/*
 * Checks how skins are put on a skeleton, by looking at which sprite each slot ends up showing.
 * Every test builds the same small hero in code, applies skins through GameExtension and reads the
 * slots back without stepping a frame, so a skin has to take effect within the call itself.
 */
using Bladebound.Engine;

namespace Bladebound.Game.Tests.Util;

public class SkinCompositionTests
{
    /// <summary>
    /// Each skin fills a single slot, "3" the body and "BattleAxe" the weapon, so a slot's sprite
    /// tells which skin supplied it.
    /// </summary>
    private static SkeletonRenderer Hero()
    {
        var data = new SkeletonData { Name = "hero" };
        var root = data.AddBone("root", null);
        var body = data.AddSlot("body", root);
        body.AttachmentName = "body";
        var weapon = data.AddSlot("weapon", root);
        weapon.AttachmentName = "weapon";
        var knight = new Skin("3");
        knight.SetAttachment(body.Index, "body", new RegionAttachment("body", "knight-body"));
        var axe = new Skin("BattleAxe");
        axe.SetAttachment(weapon.Index, "weapon", new RegionAttachment("weapon", "axe"));
        data.AddSkin(knight);
        data.AddSkin(axe);
        var renderer = new GameObject("hero").AddComponent<SkeletonRenderer>();
        renderer.Initialize(data);
        return renderer;
    }

    /// <summary>
    /// Gives null when the slot is empty or holds something other than a region attachment.
    /// </summary>
    private static string? Shown(SkeletonRenderer r, string slot) => (r.Skeleton!.FindSlot(slot)!.Attachment as RegionAttachment)?.SpriteName;

    [Fact]
    public void A_mixed_skin_wears_body_then_weapon_as_one_composite_and_shows_at_once()
    {
        var host = new HeadlessHost();
        var hero = Hero();
        GameExtension.SetMixSkin(hero, "3", "BattleAxe");
        Assert.Equal("character-base", hero.Skeleton!.Skin!.Name);
        Assert.Equal("knight-body", Shown(hero, "body"));
        Assert.Equal("axe", Shown(hero, "weapon"));

        // A single skin replaces the composite, and since "3" has nothing for the weapon slot, the
        // axe must disappear.
        GameExtension.SetSkin(hero, "3");
        Assert.Equal("knight-body", Shown(hero, "body"));
        Assert.Null(Shown(hero, "weapon"));
    }

    [Fact]
    public void A_skin_the_skeleton_lacks_is_logged_and_left_out()
    {
        var host = new HeadlessHost();
        var hero = Hero();
        using var log = new LogCapture();
        GameExtension.SetMixSkin(hero, "3", "NoSuchWeapon");
        Assert.Equal("knight-body", Shown(hero, "body"));
        // The error has to name the missing skin, while the body from the skin that exists is
        // still worn.
        Assert.Contains(log.Errors, e => e.Message.Contains("NoSuchWeapon", StringComparison.Ordinal));
    }
}
