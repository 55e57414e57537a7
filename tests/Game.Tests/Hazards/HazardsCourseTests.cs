using Bladebound.Engine;

namespace Bladebound.Game.Tests.Hazards;

/// <summary>
/// The hazards' demo level played with the real hero over the shipped content through the game's own
/// keyboard input and the local ad stand-ins: lifted by the spring and the fan, carried by the belt, hurt
/// by a mace and a laser, killed by the lava and revived at the save point, the chest and a crate opened by
/// the sword, and the paid heart bubble bought with the test video.
/// </summary>
public sealed class HazardsCourseTests
{
    [Fact]
    public void The_hazards_course_lifts_carries_hurts_kills_revives_and_pays()
    {
        using var game = new ShippedGame().Launch("demo_hazards");
        var hits = new List<DamageDealerInfo>();
        var hearts = new List<(int Total, Vector3? At)>();
        Action<DamageDealerInfo> onHit = hits.Add;
        Action<int, Vector3?> onHeart = (t, at) => hearts.Add((t, at));
        STGameController.hitPlayerEvent += onHit;
        GameController.updateHeartEvent += onHeart;
        try
        {
            game.RunUntilPlaying();
            var course = new GameObject("course").AddComponent<HazardsCourse>();
            void Until(Func<bool> condition, string what, double seconds = 60)
            {
                try { game.RunUntil(condition, what, seconds: seconds); }
                catch (Exception e) when (e is not OutOfMemoryException)
                {
                    throw new Xunit.Sdk.XunitException($"{e.Message} (stage '{course.stage}', hero at {game.Hero?.transform.position}, hp {STGameModel.m_hp})");
                }
            }
            Until(() => course.stage == "fan", "the spring");
            Assert.True(course.springTop > 6f, $"the spring lifted the hero only to {course.springTop}");
            Until(() => course.stage == "belt", "the fan");
            Assert.True(course.fanTop > 5f, $"the fan lifted the hero only to {course.fanTop}");
            Until(() => course.stage == "mace", "the belt");
            // Standing still for a second on the belt (3 units a second) he rides along at its speed.
            Assert.InRange(course.carried, 2.7f, 3.1f);
            Until(() => course.stage == "lasers", "the mace");
            Assert.True(course.maceDamage > 0);
            Assert.Contains(hits, h => h.attacker is { } a && a.name == "hit");
            int hitsBeforeLasers = hits.Count;
            // The saw runs on its rail over the way (its path is in world points, set by the level).
            var disc = GameObject.Find("saw/disc")!.transform.position;
            Assert.InRange(disc.X, 60f, 64f);
            Assert.Equal(5.3f, disc.Y, 2);
            Until(() => course.stage == "save", "the lasers");
            Assert.True(course.laserDamage > 0, "no laser took hit points");
            Assert.Contains(hits.Skip(hitsBeforeLasers), h => h.attacker is { } a && a.name == "laser-sweep");
            Until(() => course.stage == "revived", "the lava and the revive", 90);
            Assert.Equal(68f, game.Hero!.transform.position.X, 0);
            Until(() => course.stage == "crate", "over the lava and the water to the chest", 90);
            Assert.Equal(course.coinsBeforeChest + 23, MainModel.gameInfo.levelCoin);
            Until(() => course.stage == "bubble", "the crate");
            Until(() => course.stage == "paid", "the paid heart bubble", 60);
            // Paid where the bubble floats, its two hearts on top of what the hero had saved just before.
            Assert.Contains(hearts, h => h.At is { } p && MathF.Abs(p.X - 101f) < 0.5f && MathF.Abs(p.Y - 4f) < 0.5f);
            Assert.True(MainModel.totalHeart >= course.heartsBeforeBubble + 2);
        }
        finally
        {
            STGameController.hitPlayerEvent -= onHit;
            GameController.updateHeartEvent -= onHeart;
        }
    }
}
