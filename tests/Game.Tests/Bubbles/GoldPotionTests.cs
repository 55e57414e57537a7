/*
 * Follows the gold potion from touch to disappearance, stepping the world and counting
 * eatItemEvent as the sign that it broke. A free potion breaks on contact, while a paid one is
 * first claimed through a video and breaks once its wings have closed. After breaking, a wave
 * collider grows for three seconds, transforms monsters that agree to it, and then the potion is
 * destroyed. The event is static and the editor setting decides whether a video is rewarded, so
 * both are restored on disposal.
 */
using Bladebound.Engine;
using Bladebound.Game.Tests.Monsters;
using Bladebound.Game.Tests.Objects;

namespace Bladebound.Game.Tests.Bubbles;

/// <summary>The gold potion from its shipped template: broken by the hero, its wave grows and the potion goes.</summary>
public sealed class GoldPotionTests : IDisposable
{
    private readonly MonsterWorld _m = new(seed: 9);
    private int _eaten;
    /// <summary>
    /// Kept in a field so that disposal removes the very delegate that was subscribed.
    /// </summary>
    private readonly Action _onEat;
    private ObjectWorld W => _m.W;

    public GoldPotionTests()
    {
        _onEat = () => _eaten++;
        GameController.eatItemEvent += _onEat;
    }

    /// <summary>
    /// The editor flag is reset before the world is disposed, because the host is reached through
    /// that world.
    /// </summary>
    public void Dispose()
    {
        GameController.eatItemEvent -= _onEat;
        W.Host.Context.Settings.IsEditor = false;
        _m.Dispose();
    }

    /// <summary>
    /// Setup runs while the object is inactive, so m_isFree is known when activation decides about
    /// the ad.
    /// </summary>
    private ObjectGoldPotion Potion(Action<ObjectGoldPotion>? setup = null)
    {
        var go = W.Template("objects/bubbles/gold-potion", new Vector2(0f, 1f));
        go.SetActive(false);
        var potion = go.GetComponent<ObjectGoldPotion>()!;
        setup?.Invoke(potion);
        go.SetActive(true);
        _m.Step(2);
        return potion;
    }

    [Theory]
    [InlineData(4f)]
    [InlineData(0f)] // the wave stays a point, and the potion still goes after its time
    public void A_free_potion_breaks_at_the_first_touch_its_wave_grows_evenly_and_it_is_gone_after_three_seconds(float radius)
    {
        // The radius grows linearly over 3 s: with 4, half the time gives 4 / 2 = 2. The 0.1
        // tolerance covers the steps between the touch and the start reading. The potion is still
        // there at 2.9 s and gone at 3.1 s.
        var potion = Potion(p => { p.m_isFree = true; p.m_radius = radius; });
        var wave = potion.m_effColiider!;
        Assert.False(wave.gameObject.activeSelf);
        W.Hero(new Vector2(0f, 0f)); // feet and body both inside
        _m.Step(2);
        float start = Time.time;
        Assert.True(potion.Claimed);
        Assert.True(wave.gameObject.activeSelf);
        Assert.False(potion.m_background!.gameObject.activeSelf);
        Assert.Equal(1, _eaten);
        Assert.Equal((1, 1, 1), (W.Heard("reward"), W.Heard("potion-break"), W.Heard("wave-spread")));
        _m.Seconds(1.5f - (Time.time - start));
        Assert.Equal(radius / 2f, wave.radius, 0.1f);
        _m.Seconds(1.4f);
        Assert.True(potion, "gone before its time");
        _m.Seconds(0.2f);
        Assert.False(potion);
        Assert.Equal(1, _eaten);
    }

    [Fact]
    public void A_dropped_potion_set_to_need_an_ad_depends_on_its_own_setting_alone()
    {
        // Activation overwrites hasAds from m_isFree, so the true written here does not survive.
        var potion = Potion(p => { p.hasAds = true; p.m_isFree = true; });
        Assert.False(potion.hasAds);
        Assert.False(potion.m_adsTokenIcon!.activeSelf);
    }

    [Fact]
    public void A_paid_potion_breaks_only_after_its_video_and_the_closing_wings()
    {
        var potion = Potion();
        Assert.True(potion.m_adsTokenIcon!.activeSelf);
        var hero = W.Hero(new Vector2(0f, 0f));
        _m.Step(2);
        Assert.False(potion.Claimed, "broken without a video");
        Assert.Equal(0, _eaten);

        W.Host.Context.Settings.IsEditor = true;
        // The hero leaves and returns so that a new contact begins now that videos are rewarded.
        hero.MoveTo(new Vector2(10f, 0f));
        _m.Step(2);
        hero.MoveTo(new Vector2(0f, 0f));
        _m.Step(2);
        Assert.True(potion.Claimed);
        Assert.Equal("close-wings", potion.m_background!.AnimationState!.GetCurrent(0)!.Animation.Name);
        // The collider goes off at the claim, so nothing can touch the potion again while the
        // wings close. The eat event waits for the end of that animation.
        Assert.False(potion.GetComponent<BoxCollider2D>()!.enabled);
        Assert.Equal(0, _eaten);
        _m.StepUntil(() => _eaten == 1, "the potion broke");
        Assert.False(potion.m_adsTokenIcon!.activeSelf);
        _m.StepUntil(() => !potion, "the potion went", 400);
        Assert.Equal(1, _eaten);
    }

    /// <summary>An older-model monster body whose answer to the wave is set by the test.</summary>
    private sealed class Turning : ObjectBase
    {
        public bool answer;
        /// <summary>
        /// Returning false refuses the wave, and the monster then stays without a transform sound.
        /// </summary>
        public override bool Transform() => answer;
    }

    [Theory]
    [InlineData(false, true)]
    [InlineData(true, false)]
    public void The_wave_removes_an_older_monster_only_when_its_body_agrees_to_transform(bool agrees, bool stays)
    {
        // The monster stands 2 units from the potion, and the wave reaches 4 units in 3 s, so it
        // covers that distance after about 1.5 s. Waiting 2.5 s leaves time for the answer while
        // the potion still exists.
        var monster = W.Make("old-monster", new Vector2(2f, 1f), "Monster");
        monster.SetActive(false);
        monster.AddComponent<Rigidbody2D>().bodyType = RigidbodyType2D.Kinematic;
        monster.AddComponent<Turning>().answer = agrees;
        var body = MonsterWorld.Child(monster, "body", layer: "Monster");
        ObjectWorld.TriggerBox(body, 0.6f, 0.6f);
        monster.SetActive(true);
        var potion = Potion(p => { p.m_isFree = true; p.m_radius = 4f; });
        W.Hero(new Vector2(0f, 0f));
        _m.Seconds(2.5f);
        Assert.Equal(stays, (bool)monster);
        Assert.Equal(agrees ? 1 : 0, W.Heard("monster-transform"));
        Assert.True(potion);
    }
}
