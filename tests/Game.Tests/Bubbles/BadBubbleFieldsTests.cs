/*
 * Checks that a broken bubble or decoration template is reported by object path and field name.
 * The table-driven test loads a template, confirms it passes, spoils one thing and expects exactly
 * one error, while the other two tests cover the log at start-up and a beam placed inside a level.
 * They share one object world per test, which supplies the templates and collects logged errors.
 */
using Bladebound.Engine;
using Bladebound.Game.Tests.Objects;

namespace Bladebound.Game.Tests.Bubbles;

/// <summary>The bubble templates given a bad field are named by object path and field, as the content check reports them.</summary>
public sealed class BadBubbleFieldsTests : IDisposable
{
    private readonly ObjectWorld _w = new();

    public void Dispose() => _w.Dispose();

    /// <summary>
    /// A row holds the template's address, the action that spoils it and the field to be named. A
    /// fault inside a list carries its index, as in m_weaponAndAnims[2].animation. The m_path row
    /// leaves a single point and also removes the "vision" child, with DestroyImmediate so that it
    /// is gone before the check runs.
    /// </summary>
    public static TheoryData<string, Action<GameObject>, string> Cases => new()
    {
        { "objects/bubbles/combo-stick", go => go.GetComponent<ObjectAdsComboStick>()!.m_weaponAndAnims = [], "ObjectAdsComboStick.m_weaponAndAnims" },
        { "objects/bubbles/weapon-stick", go => go.GetComponent<ObjectAdsWeaponStick>()!.m_weaponAndAnims = [], "ObjectAdsWeaponStick.m_weaponAndAnims" },
        { "objects/bubbles/weapon-stick", go => go.GetComponent<ObjectAdsWeaponStick>()!.m_weaponAndAnims[2].animation = "", "ObjectAdsWeaponStick.m_weaponAndAnims[2].animation" },
        { "objects/bubbles/skin-stick", go => go.GetComponent<ObjectAdsSkinStick>()!.m_skeletonAnimation = null, "ObjectAdsSkinStick.m_skeletonAnimation" },
        { "objects/bubbles/skin-stick", go => go.GetComponent<ObjectAdsSkinStick>()!.m_background = null, "ObjectAdsSkinStick.m_background" },
        { "objects/bubbles/gold-potion", go => go.GetComponent<ObjectGoldPotion>()!.m_showTime = 0f, "ObjectGoldPotion.m_showTime" },
        { "objects/bubbles/gold-potion", go => go.GetComponent<ObjectGoldPotion>()!.m_effColiider = null, "ObjectGoldPotion.m_effColiider" },
        { "objects/bubbles/path-coin", go => go.GetComponent<ObjectAdsPath>()!.m_moveTime = -1f, "ObjectAdsPath.m_moveTime" },
        { "objects/bubbles/path-coin", go => go.GetComponent<ObjectAdsPath>()!.m_textCointEffect = null, "ObjectAdsPath.m_textCointEffect" },
        { "objects/bubbles/path-coin", go => { go.GetComponent<ObjectAdsPath>()!.m_path = [Vector3.One]; EngineObject.DestroyImmediate(go.transform.Find("vision")!.gameObject); }, "ObjectAdsPath.m_path" },
        { "objects/decorations/hint", go => go.GetComponent<ObjectHint>()!.m_anim = null, "ObjectHint.m_anim" },
        { "objects/decorations/dummy-crate", go => go.GetComponent<ObjectDummy>()!.dummyObject = null, "ObjectDummy.dummyObject" },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void A_bad_field_is_named_with_the_objects_path(string address, Action<GameObject> spoil, string field)
    {
        var go = _w.Template(address, Vector2.Zero);
        // A clean result first proves that the single error below comes from the spoiling alone.
        Assert.Empty(FieldChecks.Check(go, "shipped"));
        spoil(go);
        var error = Assert.Single(FieldChecks.Check(go, "test.json"));
        Assert.Equal(field, error.Field);
        // The last part of the address is the object's name: "objects/bubbles/gold-potion" gives
        // "gold-potion".
        Assert.Contains(address.Split('/')[^1], error.TreePath, StringComparison.Ordinal);
    }

    [Fact]
    public void A_stick_with_no_weapon_look_is_logged_when_it_starts_and_stands_undressed()
    {
        var go = _w.Template("objects/bubbles/weapon-stick", Vector2.Zero);
        // Switched off while the list is emptied, so the stick becomes active again with the bad
        // field already in place; the two steps then give its start-up time to run and log.
        go.SetActive(false);
        go.GetComponent<ObjectAdsWeaponStick>()!.m_weaponAndAnims = [];
        go.SetActive(true);
        _w.Step(2);
        Assert.Contains(_w.Errors, e => e.Contains("weapon-stick", StringComparison.Ordinal) && e.Contains("ObjectAdsWeaponStick.m_weaponAndAnims", StringComparison.Ordinal));
    }

    [Fact]
    public void A_beam_placed_in_a_level_without_an_end_is_named_while_its_template_may_leave_them_open()
    {
        // With both ends unset the bare template passes, since they are to be filled in where it
        // is placed.
        Assert.Empty(FieldChecks.Check(_w.Template("objects/decorations/magic-trail", Vector2.Zero), "shipped"));
        var level = new GameObject("level-bad");
        var post = new GameObject("post");
        post.transform.SetParent(level.transform, false);
        var beam = _w.Template("objects/decorations/magic-trail", Vector2.Zero);
        beam.transform.SetParent(level.transform, false);
        // Only the start is given, so the single error expected must be about m_end.
        beam.GetComponent<ObjectMagicTrail>()!.m_start = post.transform;
        var error = Assert.Single(FieldChecks.Check(level, "content/levels/demo/bad.level"));
        Assert.Equal("ObjectMagicTrail.m_end", error.Field);
        // The path runs from the level's root down to the beam, which tells a designer which
        // placed object to look at.
        Assert.Contains("level-bad/magic-trail", error.TreePath, StringComparison.Ordinal);
    }
}
