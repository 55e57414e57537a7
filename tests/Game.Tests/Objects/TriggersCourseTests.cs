/*
 * Follows one playthrough by waiting on the stage name of a TriggersCourse component, which plays
 * the hero through the level. Each wait ends when the course enters its next stage, and the
 * assertions after it check what the stage just finished left behind. Trigger and key events are
 * collected from before the level starts, so the checks can look back over the whole run. The
 * stages must be awaited in course order, because later checks build on earlier counts of points,
 * hearts and coins.
 */
using Bladebound.Engine;

namespace Bladebound.Game.Tests.Objects;

/// <summary>
/// The level objects' demo level played from start to goal over the shipped content with the real hero,
/// through the game's own keyboard input (the course presses the arrows, jump and fight as a player would).
/// </summary>
public sealed class TriggersCourseTests
{
    [Fact]
    public void The_demo_course_is_played_through_every_object_to_the_goal_house_with_the_coins_saved()
    {
        using var game = new ShippedGame().Launch("demo_triggers");
        // Every raised trigger is kept in order, with the hero's X or NaN while there is no hero,
        // so later assertions can check counts and sequence as well as presence.
        var raised = new List<(string Key, bool State, float HeroX)>();
        var keysHeld = new List<int>();
        void OnTrigger(string key, bool state, GameObject? source) => raised.Add((key, state, game.Hero?.transform.position.X ?? float.NaN));
        void OnKeys(int count) => keysHeld.Add(count);
        GameController.triggerEvent += OnTrigger;
        GameController.keyPickupEvent += OnKeys;
        try
        {
            game.RunUntilPlaying();
            Assert.Equal(3, game.Hud!.MaxPoint);
            // Read once play has begun and before the course component exists, so the later
            // differences come from the course alone.
            int heartsBefore = MainModel.totalHeart, coinsBefore = MainModel.totalCoin;
            var quests = EngineObject.FindObjectOfType<QuestList>()!;
            Assert.False(quests.GetStatuses().Single().IsComplete(), "the egg was claimed before the hero came");
            var course = new GameObject("course").AddComponent<TriggersCourse>();
            game.RunUntil(() => course.stage == "switch", "the hero passed the plank");
            Assert.Equal(3, MainModel.gameInfo.levelCoin);
            Assert.Contains(raised, r => r.Key == "coins-door" && r.State);
            Assert.Equal(1, MainModel.levelResult.point);

            game.RunUntil(() => course.stage == "lever", "the struck switch opened its door");
            Assert.Contains(raised, r => r.Key == "switch-door" && r.State);

            game.RunUntil(() => course.stage == "buttons", "the hero passed the lever, the plate and the zones");
            // Counted rather than merely found: the burst has to be raised exactly twice by this
            // stage.
            Assert.Equal(2, raised.Count(r => r.Key == "coins-burst" && r.State));
            Assert.Contains(raised, r => r.Key == "back-gate");
            Assert.False(GameObject.Find("door-back")!.GetComponent<ObjectDoor>()!.m_state, "the open door did not close behind the hero");

            game.RunUntil(() => course.stage == "breakable", "the three buttons opened their door");
            // The prefix picks out the button keys and the door's own key. Their order shows that
            // the door's key comes last, after those of two single buttons.
            Assert.Equal(["button-0", "button-1", "buttons-door"], raised.Where(r => r.Key.StartsWith("button", StringComparison.Ordinal)).Select(r => r.Key));
            // The peak is checked, not the latest count, because the first lock takes a key
            // afterwards.
            Assert.Equal(3, keysHeld.Max());

            game.RunUntil(() => course.stage == "orb", "the first lock took its key and the breakable door fell to the sword");
            Assert.Contains(raised, r => r.Key == "key-a" && r.State);
            var trailing = EngineObject.FindObjectsOfType<STObjectKey>().OrderBy(k => k.index).ToList();
            // Key 1 went into the first lock, so the keys still trailing keep indices 2 and 3.
            // They are sorted first so that the search order does not matter.
            Assert.Equal([2, 3], trailing.Select(k => k.index));
            Assert.Null(GameObject.Find("breakable"));
            game.RunUntil(() => course.stage == "island", "the orb carried the hero over the pit");
            Assert.True(game.Hero!.transform.position.X >= 89f);
            Assert.False(GameObject.Find("orb")!.GetComponent<ObjectDashCollectible>()!.m_ready, "the orb was never used");
            Assert.Equal(heartsBefore + 1, MainModel.totalHeart);
            Assert.Equal(2, MainModel.levelResult.point);

            // Taken before the goal is reached, so that the later wait sees only a view opened
            // after the win.
            int readyBefore = game.ReadyViews.Count;
            game.RunUntil(() => course.finished, "the hero reached the goal house");
            Assert.Equal(3, MainModel.levelResult.point);
            Assert.True(quests.GetStatuses().Single().IsComplete(), "the dragon egg did not complete its quest");
            Assert.Contains(raised, r => r.Key == "key-b" && r.State);
            Assert.Contains(raised, r => r.Key == "key-c" && r.State);
            // Kept in a local before the next level opens, since the payout below is worked out
            // from this level's count.
            int levelCoins = MainModel.gameInfo.levelCoin;
            Assert.True(levelCoins >= 3 + 4, $"only {levelCoins} coin units");
            // An early level goes straight on to the next one once won.
            game.RunUntil(() => game.ReadyViews.Count > readyBefore, "the level was completed and the next one opened");
            Assert.Equal(coinsBefore + levelCoins * GameController.CoinMultiplier, MainModel.totalCoin);
            Assert.Equal(3, MainModel.totalStar);
        }
        finally
        {
            // The events are static and would keep calling these handlers in later tests, so they
            // are removed even when an assertion fails.
            GameController.triggerEvent -= OnTrigger;
            GameController.keyPickupEvent -= OnKeys;
        }
    }
}
