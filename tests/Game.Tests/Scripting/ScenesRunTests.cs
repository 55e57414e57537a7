using Bladebound.Engine;

namespace Bladebound.Game.Tests.Scripting;

/// <summary>
/// The scripted scenes' demo level played over the shipped content through the game's own keys, as
/// "--level demo_scenes" plays it: the chatting villager, the cut-scene that takes the controls, the coins a
/// zone brings in one after another, the lanterns that rise once, the merchant and his shop, the goal.
/// </summary>
public class ScenesRunTests
{
    private static void HoldUntil(ShippedGame game, Func<bool> condition, string what)
    {
        for (int i = 0; i < 3000 && !condition(); i++) game.Run(1);
        Assert.True(condition(), $"never happened: {what} (the hero is at {game.Hero?.transform.position}, frame {Time.frameCount})");
    }

    [Fact]
    public void The_scenes_demo_level_end_to_end()
    {
        using var game = new ShippedGame().Launch("demo_scenes");
        game.RunUntilPlaying();
        var hero = game.Hero!;
        var villager = GameObject.Find("villager")!.GetComponent<ObjectNPC>()!;
        var hidden = EngineObject.FindObjectsOfType<CoinPickup>(includeInactive: true);
        var coins = new[] { "coin-a", "coin-b", "coin-c" }.Select(n => hidden.First(c => c.gameObject.name == n).gameObject).ToArray();
        Assert.All(coins, c => Assert.False(c.activeSelf));

        // The villager speaks as the hero comes near.
        game.KeyDown(KeyCode.RightArrow);
        HoldUntil(game, () => villager.chatBubbles[0]!.activeSelf, "the villager spoke");

        // The meeting takes the controls while the guide steps up, hops and talks; then gives them back.
        HoldUntil(game, () => MainModel.inCutscene, "the meeting began");
        var meeting = GameObject.Find("meeting")!;
        var guide = meeting.transform.Find("guide")!.GetComponent<ObjectNPC>()!;
        float stoppedAt = hero.transform.position.X;
        HoldUntil(game, () => guide.chatBubbles[0]!.activeSelf, "the guide spoke");
        Assert.Contains(guide.skeleton!.AnimationState!.GetCurrent(0)!.Animation.Name, guide.funnyAnimations);
        Assert.InRange(hero.transform.position.X, stoppedAt - 0.5f, stoppedAt + 1.5f);
        HoldUntil(game, () => !meeting, "the meeting ended");
        Assert.Equal(["scene-meeting"], PlayerPrefController.GetAllPlayedCutscene());
        game.RunUntilPlaying("the controls came back");
        // The key held through the scene went unheard: pressed again.
        game.KeyUp(KeyCode.RightArrow);
        game.Run(1);
        game.KeyDown(KeyCode.RightArrow);

        // The zone's key brings the coins in, one after another; the hero walks through them.
        int levelCoins = MainModel.gameInfo.levelCoin;
        HoldUntil(game, () => coins[0].activeSelf, "the coins came in");
        Assert.False(coins[2].activeSelf);
        HoldUntil(game, () => MainModel.gameInfo.levelCoin >= levelCoins + 3, "the coins were taken");

        // The lanterns rise once.
        var lanterns = GameObject.Find("lanterns")!.GetComponent<ObjectCutsceneIndependent>()!;
        HoldUntil(game, () => lanterns.m_played, "the lanterns rose");
        Assert.False(MainModel.inCutscene);

        // The merchant greets, opens his shop and, once it closes, leaves.
        var merchant = GameObject.Find("merchant")!.GetComponent<ObjectNPCSaler>()!;
        HoldUntil(game, () => merchant.isActived, "the merchant greeted the hero");
        HoldUntil(game, () => game.Popups!.OpenPopups.Contains(PopupType.ShopIngame), "the shop opened");
        game.KeyUp(KeyCode.RightArrow);
        game.Run(60);
        game.TapOn(GameObject.Find("UI/popups/PopupShopIngame(Clone)/panel/close")!);
        HoldUntil(game, () => !merchant, "the merchant left");

        // On to the goal: won, an early level goes straight on to the next one.
        bool won = false;
        Action<Vector2, Vector2> onWin = (_, _) => won = true;
        GameController.finishEvent += onWin;
        try
        {
            int readyBefore = game.ReadyViews.Count;
            game.KeyDown(KeyCode.RightArrow);
            HoldUntil(game, () => won, "the hero reached the goal");
            game.KeyUp(KeyCode.RightArrow);
            game.RunUntil(() => game.ReadyViews.Count > readyBefore, "the level was completed and the next one opened");
        }
        finally { GameController.finishEvent -= onWin; }
    }
}
