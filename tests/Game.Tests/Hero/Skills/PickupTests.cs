using Bladebound.Engine;
using Bladebound.Engine.Services;

namespace Bladebound.Game.Tests.Hero.Skills;

/// <summary>
/// The skill pickup in a running level: only the hero's body claims it; a free one grants at once with no
/// ad and no event; an ad one grants only after a watched ad, logs its event then, and stays after a refusal.
/// </summary>
public class PickupTests : IDisposable
{
    private readonly ShippedGame _game = new();

    public void Dispose() => _game.Dispose();

    private SkillObjectAds Start(bool free, float ahead = 2.5f)
    {
        _game.Launch(level: "demo_hero");
        _game.RunUntilPlaying();
        var hero = _game.Hero!;
        var h = Engine.Assets.InstantiateAsync("objects/pickups/skill-ads", hero.transform.parent, false);
        Assert.True(h.WaitForCompletion());
        var pickup = h.Result!.GetComponent<SkillObjectAds>()!;
        pickup.m_isFree = free;
        pickup.transform.position = hero.transform.position + new Vector3(ahead, 0f, 0f);
        Physics2D.SyncTransforms();
        _game.Run(2);
        return pickup;
    }

    private IEnumerable<string> Events => _game.Host.Context.GetService<LocalServices>()?.EventLog.Events.Select(e => e.Name) ?? [];
    private int AdsAsked => _game.Presenter.Shown.Count(a => a.Placement == SkillObjectAds.Placement);

    /// <summary>Walks the hero right for the given seconds, then lets go.</summary>
    private void Walk(float seconds, string button = "right")
    {
        int finger = _game.Press(button);
        _game.Run((int)(seconds * 60));
        _game.Lift(finger, button);
        _game.Run(2);
    }

    [Fact]
    public void The_hero_s_feet_claim_nothing()
    {
        var pickup = Start(free: true);
        var box = pickup.GetComponent<BoxCollider2D>()!;
        // Only as high as the feet's box: the body passes above it.
        box.size = new Vector2(0.9f, 0.2f);
        box.offset = new Vector2(0f, 0.1f);
        Walk(1.5f);
        Assert.True(_game.Hero!.transform.position.X > pickup.transform.position.X + 0.5f, "the hero did not pass the pickup");
        Assert.True(pickup, "the feet claimed the pickup");
        Assert.Equal(0, SkillModel.GetSkillCount());
    }

    [Fact]
    public void A_free_pickup_grants_at_once_without_an_ad_or_an_event()
    {
        var pickup = Start(free: true);
        Assert.Equal("+3", pickup.m_quantityText!.text);
        Assert.False(pickup.m_adsIcon!.gameObject.activeSelf);
        Walk(1.5f);
        Assert.False(pickup, "the pickup stayed");
        Assert.Equal(3, SkillModel.GetSkillCount());
        Assert.Equal(3, _game.Host.Context.Prefs.GetInt(SkillModel.KEY_SKILL_COUNTS, -1));
        Assert.Equal(0, AdsAsked);
        _game.Run(10);
        Assert.DoesNotContain(SkillObjectAds.Placement, Events);
    }

    [Fact]
    public void A_refused_ad_leaves_the_pickup_to_be_touched_again_and_a_watched_one_grants_and_logs_its_event()
    {
        var pickup = Start(free: false);
        Assert.True(pickup.m_adsIcon!.gameObject.activeSelf);
        _game.Presenter.Enqueue(AdViewer.CloseAfter(0.1f));
        Walk(0.8f);
        _game.RunUntil(() => _game.Presenter.Current is null && AdsAsked == 1, "the refused ad closed");
        _game.Run(30);
        Assert.True(pickup, "a refused ad took the pickup");
        Assert.Equal(0, SkillModel.GetSkillCount());
        Assert.DoesNotContain(SkillObjectAds.Placement, Events);
        // Back off and touch it again: asked again, and this time watched.
        Walk(1.2f, "left");
        Walk(1.2f);
        _game.RunUntil(() => !pickup, "the reward", seconds: 20);
        Assert.Equal(2, AdsAsked);
        Assert.Equal(3, SkillModel.GetSkillCount());
        _game.Run(10);
        Assert.Contains(SkillObjectAds.Placement, Events);
    }
}
