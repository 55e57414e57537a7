using Bladebound.Engine;
using Bladebound.Game.Tests.Objects;

namespace Bladebound.Game.Tests.SetPieces;

/// <summary>The show shot, the zoom zone and the path zone over real contacts with a stand-in hero.</summary>
public sealed class CameraZoneTests : IDisposable
{
    private readonly ObjectWorld _w = new();
    private readonly List<string> _calls = new();
    /// <summary>
    /// The handlers are kept in fields because Dispose has to remove the same delegates the
    /// constructor added; a lambda written afresh there would not match and the old one would stay
    /// subscribed.
    /// </summary>
    private readonly Action<bool> _input;
    private readonly Action<float> _blend;
    private readonly Action<float, float> _zoom;

    public CameraZoneTests()
    {
        _input = on => _calls.Add(on ? "input on" : "input off");
        // Invariant formatting keeps the decimal point, so a text such as "zoom 1.5 2" matches
        // under any system culture.
        _blend = t => _calls.Add(FormattableString.Invariant($"blend {t}"));
        _zoom = (r, t) => _calls.Add(FormattableString.Invariant($"zoom {r} {t}"));
        GameController.activeInputEvent += _input;
        GameController.updateBlendTimeEvent += _blend;
        GameController.zoomCameraEvent += _zoom;
    }

    public void Dispose()
    {
        GameController.activeInputEvent -= _input;
        GameController.updateBlendTimeEvent -= _blend;
        GameController.zoomCameraEvent -= _zoom;
        // Cleared here rather than in the test that sets it, so a failed assertion cannot leave
        // the flag on for later tests.
        MainModel.inCutscene = false;
        _w.Dispose();
    }

    /// <summary>
    /// Sets the key and times before the first step. A 2 s blend and a 4 s hold make a shot last 6
    /// s, which the waits in the tests are built around.
    /// </summary>
    private (STObjectTriggerVirtualCamera Shot, GameObject Camera) Shot(string key)
    {
        var shot = _w.Template<STObjectTriggerVirtualCamera>("objects/setpieces/show-shot", Vector2.Zero);
        shot.m_key = key;
        shot.m_blendTime = 2f;
        shot.m_showTime = 4f;
        _w.Step();
        return (shot, shot.m_virtualCamera!);
    }

    /// <summary>
    /// Jumps into the zone at the origin and out again, with three steps after each jump so that
    /// the entry and then the exit can be reported.
    /// </summary>
    private void WalkThrough(StandInHero hero)
    {
        hero.MoveTo(Vector2.Zero);
        _w.Step(3);
        hero.MoveTo(new Vector2(-8f, 0f));
        _w.Step(3);
    }

    [Fact]
    public void A_keyed_shot_ignores_the_hero_and_a_false_raise_and_runs_once_on_a_true_one()
    {
        var hero = _w.Hero(new Vector2(-8f, 0f));
        var (shot, camera) = Shot("look");
        WalkThrough(hero);
        GameController.DoTrigger("look", false, null);
        GameController.DoTrigger("other", true, null);
        _w.Step(2);
        Assert.Empty(_calls);
        Assert.False(camera.activeSelf);

        GameController.DoTrigger("look", true, null);
        _w.Step();
        Assert.True(camera.activeSelf);
        // The camera's blend controller took the shot's blend time as the shot woke and sends it coming on.
        Assert.Equal(["input off", "blend 2"], _calls);
        // The two waits sit on either side of the 6 s the shot lasts: still on at about 5.9 s,
        // over at about 6.1 s.
        _w.Seconds(5.9f);
        Assert.True(camera.activeSelf, "the shot ended before its blend and hold were over");
        _w.Seconds(0.2f);
        Assert.False(camera.activeSelf);
        Assert.Equal(["input off", "blend 2", "input on", "blend 1"], _calls);

        // The shot has ended by now, so an unchanged list shows that it is spent, not merely busy.
        GameController.DoTrigger("look", true, null);
        _w.Seconds(0.5f);
        Assert.False(camera.activeSelf);
        Assert.Equal(4, _calls.Count);
        Assert.True(shot.m_actived);
    }

    [Fact]
    public void An_unkeyed_shot_starts_on_the_first_entry_only()
    {
        var hero = _w.Hero(new Vector2(-8f, 0f));
        var (_, camera) = Shot("");
        WalkThrough(hero);
        Assert.True(camera.activeSelf);
        _w.Seconds(6.1f);
        // The second walk comes after the shot is over, so silence here means that a new entry no
        // longer starts it.
        WalkThrough(hero);
        _w.Seconds(6.1f);
        Assert.Equal(["input off", "blend 2", "input on", "blend 1"], _calls);
    }

    [Fact]
    public void A_shot_ending_during_a_cut_scene_leaves_the_controls_off()
    {
        var (_, camera) = Shot("look");
        GameController.DoTrigger("look", true, null);
        // Set after the shot has begun, so the controls are already off. At its end the shot still
        // sends its blend time but leaves out "input on".
        MainModel.inCutscene = true;
        _w.Seconds(6.1f);
        Assert.False(camera.activeSelf);
        Assert.Equal(["input off", "blend 2", "blend 1"], _calls);
    }

    [Fact]
    public void Leaving_a_zoom_zone_asks_for_1_even_inside_another_so_the_last_request_holds()
    {
        // The zones overlap: x = −2 lies in the wide one alone, 2 in both and 5.5 in the narrow
        // one alone.
        var wide = _w.Template<ObjectZoomCamera>("objects/setpieces/zoom-zone", new Vector2(0f, 0f));
        var narrow = _w.Template<ObjectZoomCamera>("objects/setpieces/zoom-zone", new Vector2(4f, 0f));
        wide.m_ratio = 1.5f;
        narrow.m_ratio = 0.8f;
        var hero = _w.Hero(new Vector2(-8f, 1f));
        _w.Step(2);
        hero.MoveTo(new Vector2(-2f, 1f));
        _w.Step(3);
        Assert.Equal("zoom 1.5 2", _calls[^1]);
        // Into the overlap, then out of the first zone while still in the second.
        hero.MoveTo(new Vector2(2f, 1f));
        _w.Step(3);
        Assert.Equal("zoom 0.8 2", _calls[^1]);
        hero.MoveTo(new Vector2(5.5f, 1f));
        _w.Step(3);
        Assert.Equal("zoom 1 2", _calls[^1]);
        // Skips to the narrow zone's request, then checks that the wide zone's ratio is not asked
        // for again after it.
        Assert.DoesNotContain("zoom 1.5 2", _calls.SkipWhile(c => c != "zoom 0.8 2"));
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_path_zone_switches_its_camera_while_the_hero_is_inside(bool followTagged)
    {
        var given = _w.Make("given-target", new Vector2(20f, 0f));
        if (followTagged) _w.Make("follow-me", new Vector2(10f, 3f), tag: ObjectCameraPath.TagCameraFollow);
        var path = _w.Template<ObjectCameraPath>("objects/setpieces/camera-path", Vector2.Zero);
        var cam = path.m_virtualCamera!;
        // Assigned after the zone is made and yet replaced when a tagged object exists, so the tag
        // is looked up during the steps below and wins over the given target. With no tagged
        // object the given target stays.
        cam.Follow = given.transform;
        var hero = _w.Hero(new Vector2(-10f, 0f));
        _w.Step(2);
        Assert.Equal(followTagged ? "follow-me" : "given-target", cam.Follow!.name);
        Assert.False(cam.gameObject.activeSelf);
        hero.MoveTo(new Vector2(0f, 0f));
        _w.Step(3);
        Assert.True(cam.gameObject.activeSelf);
        hero.MoveTo(new Vector2(-10f, 0f));
        _w.Step(3);
        Assert.False(cam.gameObject.activeSelf);
    }
}
