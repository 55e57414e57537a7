using Bladebound.Engine;
using Bladebound.Game.Tests.Objects;

namespace Bladebound.Game.Tests.Bubbles;

/// <summary>The bubble templates given a bad field are named by object path and field, as the content check reports them.</summary>
public sealed class BadBubbleFieldsTests : IDisposable
{
    private readonly ObjectWorld _w = new();

    public void Dispose() => _w.Dispose();

    public static TheoryData<string, Action<GameObject>, string> Cases => new()
    {
        { "objects/bubbles/combo-stick", go => go.GetComponent<ObjectAdsComboStick>()!.m_weaponAndAnims = [], "ObjectAdsComboStick.m_weaponAndAnims" },
        { "objects/bubbles/weapon-stick", go => go.GetComponent<ObjectAdsWeaponStick>()!.m_weaponAndAnims = [], "ObjectAdsWeaponStick.m_weaponAndAnims" },
        { "objects/bubbles/weapon-stick", go => go.GetComponent<ObjectAdsWeaponStick>()!.m_weaponAndAnims[2].animation = "", "ObjectAdsWeaponStick.m_weaponAndAnims[2].animation" },
        { "objects/bubbles/skin-stick", go => go.GetComponent<ObjectAdsSkinStick>()!.m_skeletonAnimation = null, "ObjectAdsSkinStick.m_skeletonAnimation" },
        { "objects/bubbles/skin-stick", go => go.GetComponent<ObjectAdsSkinStick>()!.m_background = null, "ObjectAdsSkinStick.m_background" },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void A_bad_field_is_named_with_the_objects_path(string address, Action<GameObject> spoil, string field)
    {
        var go = _w.Template(address, Vector2.Zero);
        Assert.Empty(FieldChecks.Check(go, "shipped"));
        spoil(go);
        var error = Assert.Single(FieldChecks.Check(go, "test.json"));
        Assert.Equal(field, error.Field);
        Assert.Contains(address.Split('/')[^1], error.TreePath, StringComparison.Ordinal);
    }

    [Fact]
    public void A_stick_with_no_weapon_look_is_logged_when_it_starts_and_stands_undressed()
    {
        var go = _w.Template("objects/bubbles/weapon-stick", Vector2.Zero);
        go.SetActive(false);
        go.GetComponent<ObjectAdsWeaponStick>()!.m_weaponAndAnims = [];
        go.SetActive(true);
        _w.Step(2);
        Assert.Contains(_w.Errors, e => e.Contains("weapon-stick", StringComparison.Ordinal) && e.Contains("ObjectAdsWeaponStick.m_weaponAndAnims", StringComparison.Ordinal));
    }
}
