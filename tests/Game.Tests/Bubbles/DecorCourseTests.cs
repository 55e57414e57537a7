using Bladebound.Engine;

namespace Bladebound.Game.Tests.Bubbles;

/// <summary>
/// The decorations' demo level played with the real hero over the shipped content through the game's own
/// keyboard input and the local ad stand-ins: the sign, the marker, the hint, the crate's stump, the three
/// try-on sticks (one bought with the test video), the coin bubble fleeing twice and caught, the gold
/// potion's wave, the teleport bubble and the goal.
/// </summary>
public sealed class DecorCourseTests
{
    [Fact]
    public void The_decor_course_dresses_the_hero_chases_the_bubble_breaks_the_potion_and_teleports_to_the_goal()
    {
        using var game = new ShippedGame().Launch("demo_decor");
        var teleports = new List<Vector3>();
        Action<Vector3> onTeleport = teleports.Add;
        GameController.teleportEvent += onTeleport;
        try
        {
            game.RunUntilPlaying();
            var course = new GameObject("course").AddComponent<DecorCourse>();
            void Until(Func<bool> condition, string what, double seconds = 60)
            {
                try { game.RunUntil(condition, what, seconds: seconds); }
                catch (Exception e) when (e is not OutOfMemoryException)
                {
                    throw new Xunit.Sdk.XunitException($"{e.Message} (stage '{course.stage}', hero at {game.Hero?.transform.position})");
                }
            }
            Until(() => course.stage == "crate", "the hint");
            Assert.Equal("Tutorial", course.label);
            Assert.True(course.hintShown);
            Assert.Contains("demo-decor-start", IngameActions(game));
            Until(() => course.stage == "skin-stick", "the crate");
            Assert.True(course.stumpLeft, "the broken crate left no stump");
            Until(() => course.stage == "combo-stick", "the skin and weapon sticks", 90);
            Assert.Equal("2", course.skinAfterSkinStick);
            Assert.Equal("w3", course.weaponAfterWeaponStick);
            Until(() => course.stage == "bubble", "the combo stick");
            Assert.Equal(("3", "w2"), (MainModel.trySkin, MainModel.tryWeapon));
            Until(() => course.stage == "potion", "the coin bubble", 90);
            Assert.Equal(2, course.flights);
            Assert.True(course.cameraShownInFlight, "no flight was shown through the bubble's camera");
            Assert.Equal(course.coinsBeforeBubble + 6, MainModel.gameInfo.levelCoin);
            Until(() => course.stage == "teleport", "the gold potion");
            Assert.True(course.waveGrew);
            Until(() => course.stage == "home", "the teleport and the goal", 90);
            Assert.Equal([new Vector3(86f, 3.05f, 0f)], teleports);
        }
        finally { GameController.teleportEvent -= onTeleport; }
    }

    /// <summary>The in-level actions reported, queued or already sent.</summary>
    private static List<string> IngameActions(ShippedGame game)
    {
        var queued = TrackingManager.m_api.m_analyticsQueue.Where(e => e.Name == "INGAME_ACTION")
            .SelectMany(e => e.Parameters ?? []).Where(p => p.Name == "ingame_action").Select(p => p.TextValue ?? "");
        var sent = (game.Host.Context.GetService<Engine.Services.LocalServices>()?.EventLog.Events ?? [])
            .Where(e => e.Service == "analytics" && e.Name == "INGAME_ACTION")
            .SelectMany(e => e.Values).Where(kv => kv.Key == "ingame_action").Select(kv => Convert.ToString(kv.Value, System.Globalization.CultureInfo.InvariantCulture) ?? "");
        return queued.Concat(sent).ToList();
    }
}
