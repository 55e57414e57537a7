using Bladebound.Engine;

namespace Bladebound.Game.Tests.Play;

/// <summary>
/// The camera demo level played over the shipped content through the game's own input (fingers on the pad),
/// as "--level demo-camera" plays it: offset zones, the follow height over a low jump and two ledges, a
/// zoom, two background fades, rain, a death past a save point, a cut-scene with its board, the same
/// scene skipped, a coin burst, the
/// dragon egg and the portal into the second area, whose border the camera takes.
/// </summary>
public class CameraRunTests
{
    private const string Level = "demo-camera";

    private static STCameraMovement Camera() => EngineObject.FindObjectOfType<STCameraMovement>()!;

    /// <summary>Frames until the condition holds; a failure says where the hero got to.</summary>
    private static void HoldUntil(ShippedGame game, Func<bool> condition, string what)
    {
        for (int i = 0; i < 3000 && !condition(); i++) game.Run(1);
        Assert.True(condition(), $"never happened: {what} (the hero is at {game.Hero?.transform.position}, frame {Time.frameCount})");
    }

    [Fact]
    public void The_camera_demo_level_end_to_end()
    {
        using var game = new ShippedGame().Launch(Level);
        game.RunUntilPlaying();
        var cam = Camera();
        var hero = game.Hero!;
        var heroCamera = GameObject.Find("hero-camera")!.GetComponent<VirtualCamera>()!;
        var confiner = heroCamera.GetComponent<CameraConfiner>()!;
        Assert.Equal(STCameraMovement.BorderName, ((Component)confiner.BoundingShape!).name);
        Assert.Equal(["area-2"], cam.m_borders.Select(b => b.name));
        float groundY = hero.transform.position.Y;
        float lens = heroCamera.OrthographicSize;

        // The quest's one object is shared by the list, the egg and a lookup by name.
        var quest = EngineObject.FindObjectOfType<QuestList>()!.statuses[0].quest!;
        Assert.Same(quest, EngineObject.FindObjectOfType<QuestCompletion>()!.quest);
        Assert.Same(quest, Quest.GetByName("Find_the_egg"));
        Assert.Equal("Find the egg  0/1", QuestLine());

        // Offset zones: A, then B over A (A kept), A left (B), B left (the designed offset).
        int right = game.Press("right");
        HoldUntil(game, () => hero.transform.position.X >= 12f, "the hero entered zone A");
        Assert.Equal("offset-a", cam.CurrentOffsetChanger?.name);
        HoldUntil(game, () => hero.transform.position.X >= 19f, "the hero entered zone B");
        Assert.Equal("offset-a", cam.CurrentOffsetChanger?.name);
        Assert.True(heroCamera.FollowOffset.Y > 1.3f, "the follow offset did not rise toward zone A's");

        // A low jump on flat ground (leaving zone A in the air): the follow height stays at the ground (the
        // grounded hero may report once as it leaves).
        HoldUntil(game, () => hero.transform.position.X >= 20f && hero.IsGrounded, "the hero ran on in both zones");
        float peak = 0f, highest = 0f;
        game.Tap("jump");
        HoldUntil(game, () => hero.transform.position.Y > groundY + 1f, "the hero took off");
        HoldUntil(game, () =>
        {
            peak = MathF.Max(peak, hero.transform.position.Y);
            highest = MathF.Max(highest, cam.TargetY);
            return hero.IsGrounded;
        }, "the hero landed");
        Assert.True(peak - groundY > 2f, $"the jump rose only {peak - groundY}");
        Assert.True(highest < groundY + 1f, $"the follow height rose to {highest} with the jump");
        Assert.True(hero.transform.position.X > 23f, "the jump came down before zone A ended");
        Assert.Equal("offset-b", cam.CurrentOffsetChanger?.name);

        // Onto the ledge 2 high (leaving zone B), then past a gap onto the one 5 high with a double jump:
        // the grounded hero raises the follow height to each.
        HoldUntil(game, () => hero.transform.position.X >= 29.5f && hero.IsGrounded, "the hero ran up to the low ledge");
        game.Tap("jump");
        HoldUntil(game, () => hero.IsGrounded && hero.transform.position.Y > groundY + 1.5f, "the hero stood on the low ledge");
        game.Run(2);
        Assert.InRange(cam.TargetY, groundY + 1.5f, groundY + 2.5f);
        Assert.Null(cam.CurrentOffsetChanger);
        Assert.Equal(-10f, heroCamera.FollowOffset.Z);
        var body = hero.GetComponent<Rigidbody2D>()!;
        game.Tap("jump");
        HoldUntil(game, () => body.velocity.Y > 1f, "the hero jumped off the low ledge");
        HoldUntil(game, () => body.velocity.Y <= 0.5f, "the hero reached the top of the jump");
        game.Tap("jump");
        HoldUntil(game, () => hero.IsGrounded && hero.transform.position.Y > groundY + 4.5f, "the hero stood on the high ledge");
        game.Run(2);
        Assert.InRange(cam.TargetY, groundY + 4.5f, groundY + 5.5f);
        // Near its end a zone drops the crusher behind him; its landing shakes the camera as he drops off the
        // ledge, and the drop is followed at once.
        var mace = GameObject.Find("jolt-mace")!.GetComponent<STObjectMace>()!;
        HoldUntil(game, () => ImpulseManager.Current.ActiveCount > 0, "the crusher's landing shook the camera");
        Assert.Equal(mace.m_endPos.Y, mace.m_body!.position.Y, 2);
        Assert.InRange(hero.transform.position.X, 51.5f, 53.5f);
        HoldUntil(game, () => hero.transform.position.X > 51.5f && hero.transform.position.Y < groundY + 3f, "the hero dropped off the high ledge");
        Assert.True(cam.TargetY <= hero.transform.position.Y + 0.01f, "a drop was not followed at once");


        // Zoom zone: out to 1.3 over a second, back on leaving.
        HoldUntil(game, () => hero.transform.position.X >= 63f, "the hero crossed the zoom zone");
        Assert.Equal(lens * 1.3f, heroCamera.OrthographicSize, 1);
        Assert.True(cam.Zoomed);
        HoldUntil(game, () => hero.transform.position.X >= 66f, "the hero left the zoom zone");
        Assert.False(cam.Zoomed);

        // Two background zones: the second change comes mid-fade of the first.
        var spring = cam.CurrentBackground!;
        HoldUntil(game, () => cam.CurrentBackground!.name == "backdrop-autumn", "the autumn backdrop came");
        Assert.Same(spring, cam.OutgoingBackground);
        HoldUntil(game, () => cam.CurrentBackground!.name == "backdrop-winter", "the winter backdrop came");
        Assert.Equal("backdrop-autumn", cam.OutgoingBackground?.name);
        Assert.False(spring.IsAlive && spring.activeSelf);

        // Rain: one loop and a grey background.
        HoldUntil(game, () => cam.RainSound is not null, "the rain started");
        Assert.All(cam.CurrentBackground!.GetComponentsInChildren<SpriteRenderer>(), r => Assert.Equal(STCameraMovement.RainTint, r.color));

        // The save point, then a death in the hazard with a heart left.
        HoldUntil(game, () => MainModel.gameInfo.savePoint is not null, "the save point was reached");
        var savePoint = MainModel.gameInfo.savePoint!.Value;
        int hearts = MainModel.totalHeart;
        float revivedAt = -1f, buffedAt = -1f, targetAtRevive = float.NaN;
        // The camera takes the revive place's height as the revive begins (the hero's next grounded report may follow).
        Action<Vector3> revive = _ => { revivedAt = Time.time; targetAtRevive = cam.TargetY; };
        Action<Vector2> buff = _ => buffedAt = Time.time;
        GameController.updateRevivalCameraEvent += revive;
        GameController.buffHeartEvent += buff;
        try
        {
            HoldUntil(game, () => hero.transform.position.X >= HazardX - 3f, "the hero came near the hazard");
            game.Lift(right, "right");
            DieInTheHazard(game);
            HoldUntil(game, () => revivedAt >= 0f, "the revive began");
            Assert.Equal(savePoint.Y, targetAtRevive, 2);
            HoldUntil(game, () => buffedAt >= 0f, "the heart buff came");
            Assert.InRange(buffedAt - revivedAt, 0.49f, 0.55f);
            // The heart flies from the avatar to the save point before the hero comes back.
            var flyingHeart = GameObject.Find("hud/live-stick-panel")!.transform.Find("item-heart")!.gameObject;
            HoldUntil(game, () => flyingHeart.activeSelf, "the heart flew to the save point");
            Assert.True(hero.IsDead, "the hero came back before the heart arrived");
            HoldUntil(game, () => !hero.IsDead && MathF.Abs(hero.transform.position.X - savePoint.X) < 0.5f, "the hero came back at the save point");
            Assert.False(flyingHeart.activeSelf);
            Assert.Equal(hearts - 1, MainModel.totalHeart);
        }
        finally
        {
            GameController.updateRevivalCameraEvent -= revive;
            GameController.buffHeartEvent -= buff;
        }

        // Over the hazard into the nest's cut-scene: the controls go, its board opens, OK lights the fire,
        // and at the scene's end the controls come back and the scene is stored as seen.
        game.RunUntilPlaying("the hero could move again");
        right = game.Press("right");
        HoldUntil(game, () => hero.transform.position.X >= HazardX - 3f && hero.IsGrounded, "the hero ran up to the hazard");
        game.Tap("jump");
        // The pad hides while a scene has the controls: the finger comes up where the button was.
        var rightAt = ShippedGame.ScreenPointOf(game.PadButton("right"));
        HoldUntil(game, () => MainModel.inCutscene, "the first scene began");
        InputSystem.Current.Enqueue(InputEvent.TouchUp(right, rightAt));
        HoldUntil(game, () => EngineObject.FindObjectOfType<CutSceneUI>()!.BoardShown, "the board opened");
        var firstScene = GameObject.Find("scene-board")!;
        game.TapOn(GameObject.Find("hud/cutscene/board/frame/buttons/ok")!);
        game.Run(40);
        Assert.False(EngineObject.FindObjectOfType<CutSceneUI>()!.BoardShown);
        Assert.True(firstScene.transform.Find("campfire")!.gameObject.activeSelf, "OK did not play the rest branch");
        HoldUntil(game, () => !firstScene, "the first scene ended");
        Assert.Equal(["scene-nest"], PlayerPrefController.GetAllPlayedCutscene());
        game.RunUntilPlaying("the controls came back after the scene");

        // The same timeline again, seen by now: the hold-to-skip button shows; held, the scene jumps to its end.
        right = game.Press("right");
        HoldUntil(game, () => GameObject.Find("UI/curtain/fast-forward") is { activeSelf: true }, "the skip button showed");
        InputSystem.Current.Enqueue(InputEvent.TouchUp(right, rightAt));
        var secondScene = GameObject.Find("scene-skip")!.GetComponent<ObjectActions>()!;
        HoldUntil(game, () => secondScene.m_playable!.state == TimelinePlayState.Playing, "the second scene played");
        var skipAt = ShippedGame.ScreenPointOf(GameObject.Find("UI/curtain/fast-forward")!);
        const int skipFinger = 90;
        InputSystem.Current.Enqueue(InputEvent.TouchDown(skipFinger, skipAt));
        HoldUntil(game, () => !secondScene || secondScene.m_playable!.time > 13f, "the held button skipped the scene");
        InputSystem.Current.Enqueue(InputEvent.TouchUp(skipFinger, skipAt));
        HoldUntil(game, () => !secondScene, "the skipped scene ended");
        game.RunUntilPlaying("the controls came back after the skip");

        // The coin burst pays 50 coins in three pieces.
        right = game.Press("right");
        int coins = MainModel.gameInfo.levelCoin;
        HoldUntil(game, () => MainModel.gameInfo.levelCoin == coins + 50, "the coin burst paid");

        // The egg completes the quest.
        HoldUntil(game, () => QuestLine() == "Find the egg  1/1", "the egg was found");

        // The portal: once its mask has closed, the camera takes the second area's border.
        HoldUntil(game, () => confiner.BoundingShape is Component { name: "area-2" }, "the camera took the second border");
        game.Lift(right, "right");
        Assert.InRange(hero.transform.position.X, 144f, 150f);
        game.Run(60);
        Assert.InRange(GameObject.Find("Main Camera")!.transform.position.X, 140f, 168f);
    }

    private const float HazardX = 100f;

    /// <summary>
    /// Walks into the spike strip's near edge until the hit points run out: standing left of the near half's
    /// middle, each hit knocks the hero back out to the left (or the strip's push lifts him out and he falls
    /// in again), and it walks in again.
    /// </summary>
    private static void DieInTheHazard(ShippedGame game)
    {
        int finger = -1;
        HoldUntil(game, () =>
        {
            if (game.Hero is null || game.Hero.IsDead) return true;
            bool walk = game.Hero.transform.position.X < HazardX - 0.8f;
            if (walk && finger < 0) finger = game.Press("right");
            else if (!walk && finger >= 0)
            {
                game.Lift(finger, "right");
                finger = -1;
            }
            return false;
        }, "the hero died in the hazard");
        if (finger >= 0) game.Lift(finger, "right");
    }

    private static string? QuestLine() => EngineObject.FindObjectOfType<QuestItemUI>()?.title?.text;

    [Fact]
    public void With_progress_the_strip_shows_at_the_start_and_goes_three_and_a_quarter_seconds_after_the_first_move()
    {
        using var game = new ShippedGame().Launch(Level, store => store.SetInt(ConfigLoader.KeyMapLevel, 4));
        game.RunUntilPlaying();
        var strip = GameObject.Find("hud/level-progress/strip")!;
        Assert.True(strip.activeSelf, "no progress strip at the start");
        var nodes = strip.transform.Find("nodes")!;
        var current = nodes.Find("node-w1_05")!;
        Assert.True(current.gameObject.activeSelf && current.Find("icon")!.gameObject.activeSelf);
        Assert.Same(GameSprites.Find("art/play/icon-yellow-normal"), current.Find("icon")!.GetComponent<Image>()!.sprite);
        Assert.False(nodes.Find("node-w1_BossScarecrow")!.Find("icon")!.gameObject.activeSelf);
        game.Run(120);
        Assert.True(strip.activeSelf);

        int right = game.Press("right");
        float moved = Time.time;
        game.RunUntil(() => !strip.activeSelf, "the strip went");
        Assert.InRange(Time.time - moved, 3.2f, 3.35f);
        game.Lift(right, "right");
    }
}
