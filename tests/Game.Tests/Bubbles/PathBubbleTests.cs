/*
 * Exercises the runaway bubble through its two kinds of contact: the hero entering its vision
 * starts a flight to the next path point, and touching the bubble itself claims the reward. Tests
 * steer these by moving the hero and stepping the world, then read the bubble's state, its camera
 * and the coins or events it produced. A flight's camera comes on by a one-second timer of its
 * own, which may outlast the flight. Level result, coin inflation and the editor setting are
 * shared state, prepared in the constructor or test, with the editor setting reset on disposal.
 */
using Bladebound.Engine;
using Bladebound.Game.Tests.Monsters;
using Bladebound.Game.Tests.Objects;

namespace Bladebound.Game.Tests.Bubbles;

/// <summary>
/// The runaway ad bubble from its shipped templates: its labels, its flights along the path with the camera
/// that shows them, the catch by any of the hero's colliders, in flight or waiting, and its rewards.
/// </summary>
public sealed class PathBubbleTests : IDisposable
{
    private readonly MonsterWorld _m = new(seed: 5);
    private ObjectWorld W => _m.W;

    /// <summary>
    /// These statics could carry values from another test, so a fresh level result and zero
    /// inflation are set before a bubble is made.
    /// </summary>
    public PathBubbleTests()
    {
        MainModel.levelResult = new LevelResult();
        RemoteConfig.ratioCoinInflation = 0;
    }

    public void Dispose()
    {
        W.Host.Context.Settings.IsEditor = false;
        _m.Dispose();
    }

    /// <summary>A path bubble at (0, 1.2); the camera, when given, stands apart from it so its fate can be seen after the bubble has gone.</summary>
    private ObjectAdsPath Bubble(string template, Action<ObjectAdsPath>? setup = null, GameObject? camera = null)
    {
        var go = W.Template("objects/bubbles/" + template, new Vector2(0f, 1.2f));
        go.SetActive(false);
        var bubble = go.GetComponent<ObjectAdsPath>()!;
        // The replacement happens while the bubble is inactive, ahead of the caller's setup and of
        // activation.
        if (camera is not null) bubble.m_virtualCam = camera;
        setup?.Invoke(bubble);
        go.SetActive(true);
        _m.Step(4);
        return bubble;
    }

    /// <summary>
    /// Starts inactive, so a later active state can only have come from the bubble.
    /// </summary>
    private GameObject Camera()
    {
        var cam = W.Make("flight-camera-apart", new Vector2(0f, 0f));
        cam.SetActive(false);
        return cam;
    }

    /// <summary>
    /// Coins are shown at 5 per unit, so 6 gives +30, even though the inflation ratio of 3 is set.
    /// A single teleport or magnet has no label, while a single heart still shows +1.
    /// </summary>
    [Theory]
    [InlineData(ObjectAdsPath.Type.Teleport, 1, "")]
    [InlineData(ObjectAdsPath.Type.Teleport, 2, "+2")]
    [InlineData(ObjectAdsPath.Type.Heart, 1, "+1")]
    [InlineData(ObjectAdsPath.Type.Magnet, 1, "")]
    [InlineData(ObjectAdsPath.Type.Coin, 6, "+30")]
    public void A_path_bubble_labels_its_reward_without_inflation(ObjectAdsPath.Type type, int quantity, string label)
    {
        MainModel.levelResult.fakeLevelIndex = 12;
        RemoteConfig.ratioCoinInflation = 3;
        Assert.Equal(label, ObjectAdsPath.Label(type, quantity));
    }

    [Fact]
    public void A_coin_bubble_of_six_shows_thirty_and_pays_six_units_whatever_the_inflation_and_once_for_feet_and_body()
    {
        MainModel.levelResult.fakeLevelIndex = 12;
        RemoteConfig.ratioCoinInflation = 3;
        var bubble = Bubble("path-coin", b => b.m_isFree = true);
        Assert.Equal("+30", bubble.m_text!.text);
        // The sprite list is indexed by the numeric value of Type, so its order must match the
        // enum.
        Assert.Same(bubble.m_sprites[(int)ObjectAdsPath.Type.Coin], bubble.m_sprite!.sprite);
        W.Hero(new Vector2(0f, 0.3f)); // feet and body both inside
        _m.Step(2);
        Assert.False(bubble);
        // The level counter holds units, not the displayed amount: 6 here against +30 on the
        // label. Two colliders touching together must still pay once.
        Assert.Equal(6, MainModel.gameInfo.levelCoin);
        Assert.Equal(1, W.Heard("reward"));
    }

    [Fact]
    public void The_hero_in_its_vision_sends_it_along_the_path_point_by_point_with_its_camera_on_after_a_second()
    {
        var cam = Camera();
        var bubble = Bubble("path-coin", b => { b.m_path = [new(6f, 1.2f, 0f), new(12f, 1.2f, 0f)]; b.m_moveTime = 3f; }, cam);
        var vision = bubble.m_vision!;
        var hero = W.Hero(new Vector2(-2.5f, 0f)); // inside the vision, short of the bubble
        _m.Step(2);
        Assert.True(bubble.Flying);
        // The vision is switched off for the flight, so the hero cannot trigger another one until
        // the bubble has arrived.
        Assert.False(vision.activeSelf);
        // About 0.9 s into the flight the camera is still off, and about 1.1 s in it is on, which
        // brackets the one-second delay.
        _m.Seconds(0.9f);
        Assert.False(cam.activeSelf);
        _m.Seconds(0.2f);
        Assert.True(cam.activeSelf);
        _m.StepUntil(() => !bubble.Flying, "the first flight ended", 400);
        // The world's clock is read directly, so the window holds the 3 s move plus the few steps
        // spent on placing and triggering.
        Assert.InRange(Time.time, 3f, 3.2f);
        Assert.Equal(new Vector3(6f, 1.2f, 0f), bubble.transform.position);
        Assert.True(vision.activeSelf);
        Assert.False(cam.activeSelf);
        Assert.Equal(1, bubble.m_pointIndex);

        // Again from the first point to the last; there the vision starts nothing and it waits to be caught.
        hero.MoveTo(new Vector2(4f, 0f));
        _m.Step(2);
        Assert.True(bubble.Flying);
        // Arrival raises the point index to 2, the length of the path, which leaves no point to
        // fly to. Leaving and entering the vision again therefore starts nothing.
        _m.StepUntil(() => !bubble.Flying, "the second flight ended", 400);
        Assert.Equal(2, bubble.m_pointIndex);
        hero.MoveTo(new Vector2(30f, 0f));
        _m.Step(2);
        hero.MoveTo(new Vector2(10f, 0f));
        _m.Step(2);
        Assert.False(bubble.Flying);
        Assert.Equal(new Vector3(12f, 1.2f, 0f), bubble.transform.position);
    }

    [Theory]
    [InlineData(0.5f)] // before the camera came on: it never does
    [InlineData(1.5f)] // after: it goes off with the bubble
    public void A_bubble_caught_in_flight_pays_once_and_leaves_its_camera_off(float caughtAfter)
    {
        var cam = Camera();
        var bubble = Bubble("path-coin", b => { b.m_isFree = true; b.m_path = [new(6f, 1.2f, 0f)]; }, cam);
        var hero = W.Hero(new Vector2(-2.5f, 0f));
        _m.Step(2);
        Assert.True(bubble.Flying);
        // The hero steps far away so that the catch happens only at the chosen moment.
        hero.MoveTo(new Vector2(30f, 0f));
        _m.Seconds(caughtAfter);
        Assert.Equal(caughtAfter > 1f, cam.activeSelf);
        // The hero's origin goes 1 unit below the bubble's current position, so that its colliders
        // cover the moving bubble.
        hero.MoveTo(LevelObjects.Flat(bubble.transform.position) - new Vector2(0f, 1f));
        _m.Step(2);
        Assert.False(bubble);
        Assert.False(cam.activeSelf);
        // In the 0.5 s case this brings the total to about 2 s, past the camera's delay, so a
        // timer left running after the catch would show here.
        _m.Seconds(1.5f);
        Assert.False(cam.activeSelf, "the camera came on after the bubble was gone");
        Assert.Equal(6, MainModel.gameInfo.levelCoin);
    }

    [Fact]
    public void With_a_flight_under_a_second_the_camera_comes_on_after_the_arrival_and_stays_on_until_the_next_flight_ends()
    {
        var cam = Camera();
        var bubble = Bubble("path-coin", b => { b.m_moveTime = 0.5f; b.m_path = [new(6f, 1.2f, 0f), new(12f, 1.2f, 0f)]; }, cam);
        var hero = W.Hero(new Vector2(-2.5f, 0f));
        _m.Step(2);
        // The 0.5 s flight is over after 0.7 s, but the camera's second is not. At about 1.2 s it
        // comes on with the bubble at rest, and only the end of a flight turns it off, so it stays
        // on through the next one.
        _m.Seconds(0.7f);
        Assert.False(bubble.Flying);
        Assert.False(cam.activeSelf);
        _m.Seconds(0.5f);
        Assert.True(cam.activeSelf);
        hero.MoveTo(new Vector2(4f, 0f));
        _m.Step(2);
        Assert.True(bubble.Flying);
        _m.StepUntil(() => !bubble.Flying, "the second flight ended", 200);
        Assert.False(cam.activeSelf);
    }

    [Fact]
    public void A_teleport_bubble_caught_by_the_heros_feet_sends_the_hero_to_its_destination()
    {
        var sent = new List<Vector3>();
        Action<Vector3> onTeleport = sent.Add;
        GameController.teleportEvent += onTeleport;
        try
        {
            var bubble = Bubble("path-teleport", b => { b.m_isFree = true; b.m_destination = new Vector3(40f, 2f, 0f); });
            Assert.Equal("", bubble.m_text!.text);
            // At this height the feet alone overlap the bubble, which shows that it accepts them
            // as well as the body.
            var hero = W.Hero(new Vector2(0f, 1.6f)); // only the feet reach the bubble
            _m.Step(2);
            Assert.False(bubble);
            Assert.Equal([new Vector3(40f, 2f, 0f)], sent);
        }
        finally { GameController.teleportEvent -= onTeleport; }
    }

    [Fact]
    public void A_paid_bubble_pays_after_its_video_and_the_wings_and_flies_on_while_no_video_is_watched()
    {
        var bubble = Bubble("path-coin", b => b.m_path = [new(6f, 1.2f, 0f)]);
        var hero = W.Hero(new Vector2(0f, 0.3f));
        _m.Step(2);
        Assert.True(bubble);
        Assert.False(bubble.Claimed);
        // The hero stands in the vision and on the bubble at once. The touch yields no reward
        // without a video, yet the vision contact still launches the flight.
        Assert.True(bubble.Flying, "no video: the flight goes on");
        _m.StepUntil(() => !bubble.Flying, "the flight ended", 400);

        W.Host.Context.Settings.IsEditor = true;
        // The bubble now rests at its only path point, so the hero is moved there to begin a new
        // contact.
        hero.MoveTo(new Vector2(6f, 0.3f));
        _m.Step(2);
        Assert.True(bubble.Claimed);
        Assert.Equal("close-wings", bubble.m_background!.AnimationState!.GetCurrent(0)!.Animation.Name);
        // Claiming only starts the wings closing. The six units are paid by the time the bubble
        // has gone.
        Assert.Equal(0, MainModel.gameInfo.levelCoin);
        _m.StepUntil(() => !bubble, "the bubble burst");
        Assert.Equal(6, MainModel.gameInfo.levelCoin);
    }
}
