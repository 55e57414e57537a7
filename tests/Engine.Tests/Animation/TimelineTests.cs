/*
 * Plays a cutscene timeline from JSON on a headless host and checks its signals, bound objects,
 * seeking, wrap modes, pausing and designer calls. Each test calls Setup, which builds the host,
 * player, actor and camera and starts recording signals. The test then calls Play, steps the host
 * by frames of a chosen length and reads back the player and the bound objects. Expected times
 * follow from frames times frame length times speed, so a change to cutscene.json or to a frame
 * time means working them out again.
 */
using Bladebound.Engine;

namespace Bladebound.Engine.Tests.Animation;

/// <summary>A component a designer call can reach.</summary>
public sealed class CallTarget : Behaviour
{
    /// <summary>
    /// Kept in call order, so a test can check the sequence of calls as well as which ones arrived.
    /// </summary>
    public readonly List<string> Calls = new();
    public void OnFinish() => Calls.Add("finish");
    public void Say(string text) => Calls.Add(text);
}

public class TimelineTests
{
    private HeadlessHost _host = null!;
    private TimelinePlayer _player = null!;
    private GameObject _npc = null!, _cam = null!;
    /// <summary>
    /// Pairs each signal with the host clock when it fired; at a speed other than 1 that clock
    /// differs from the player's own time.
    /// </summary>
    private readonly List<(string name, float at)> _signals = new();

    private void Setup(float frameTime = 1f / 60f)
    {
        _host = AnimTestKit.Host(frameTime);
        var director = new GameObject("director");
        _player = director.AddComponent<TimelinePlayer>();
        _player.SetTimeline(TimelineData.Read(File.ReadAllText(AnimTestKit.DataPath("cutscene.json"))));
        _npc = AnimTestKit.SpawnSkeleton("npc").gameObject;
        // Starts inactive, so finding the actor active later shows that the timeline switched it
        // on.
        _npc.SetActive(false);
        _cam = new GameObject("cam");
        _player.SetBinding("npc", _npc);
        _player.SetBinding("cam", _cam);
        _player.SignalFired += (_, m, _) => _signals.Add((m.Name, Time.time));
    }

    [Theory]
    [InlineData(1.0)]
    [InlineData(1.0 / 3.0)]
    public void Signals_fire_once_at_their_time_over_the_root_speed(double speed)
    {
        Setup();
        _player.speed = speed;
        _player.Play();
        // Four timeline seconds pass the markers at 1, 2.5 and 3 s but not the one at 10 s; at a
        // speed of 1/3 this takes 12 host seconds.
        _host.RunSeconds((float)(4 / speed));
        Assert.Equal(new[] { "a", "actor", "b" }, _signals.Select(s => s.name));
        foreach (var (name, at) in _signals)
        {
            // Timeline time over speed gives host time: "actor" at 2.5 s is due after 7.5 s when
            // the speed is 1/3.
            double due = (name switch { "a" => 1, "actor" => 2.5, _ => 3 }) / speed;
            Assert.InRange(at, due - 1e-3, due + 1f / 60f + 1e-3);   // on the first frame that reaches it
        }
    }

    [Fact]
    public void Tracks_pose_their_bound_objects_as_time_passes()
    {
        Setup(0.25f);
        var cues = new List<string>();
        _player.AudioCue += (_, c, _) => cues.Add(c.Clip!);
        _player.Play();
        _host.Run(4);                                    // t = 1
        Assert.False(_npc.activeSelf);
        Assert.Equal(1f, _cam.transform.localPosition.X, 4);
        Assert.Equal(new[] { "theme" }, cues);
        _host.Run(5);                                    // t = 2.25
        Assert.True(_npc.activeSelf);
        var entry = _npc.GetComponent<SkeletonRenderer>()!.AnimationState!.GetCurrent(0)!;
        Assert.Equal("attack", entry.Animation.Name);
        // The clip starts at 2 s, so at 2.25 s it is 0.25 s in.
        Assert.Equal(0.25f, entry.TrackTime, 3);
        _host.Run(8);                                    // t = 4.25: the span is over
        Assert.False(_npc.activeSelf);
        Assert.Equal(4f, _cam.transform.localPosition.X, 4);
    }

    [Fact]
    public void Muting_a_group_keeps_the_time_and_silences_its_tracks_until_unmuted()
    {
        Setup(0.25f);
        _player.Play();
        _host.Run(6);                                    // t = 1.5
        // Muted at 1.5 s, before the actor's span opens at 2 s and its signal at 2.5 s, so both
        // are crossed while the group is off.
        _player.SetGroupsActive(false, new[] { "Actors" });
        Assert.Equal(1.5, _player.time, 6);
        _host.Run(6);                                    // t = 3: past the actor signal and into the span
        Assert.Equal(3.0, _player.time, 6);
        Assert.DoesNotContain(_signals, s => s.name == "actor");
        Assert.False(_npc.activeSelf);
        Assert.Contains(_signals, s => s.name == "b" || s.name == "a");
        _player.SetGroupsActive(true, new[] { "Actors" });
        Assert.Equal(3.0, _player.time, 6);
        // No frame runs between unmuting and this check, so SetGroupsActive itself must apply the
        // tracks at the current time.
        Assert.True(_npc.activeSelf);
    }

    [Fact]
    public void Going_to_a_marker_minus_a_tenth_fires_it_a_tenth_later_and_skips_what_lies_between()
    {
        Setup(0.05f);
        _player.Play();
        _host.RunSeconds(2);
        double finish = _player.FindSignalTime("cutscene-finish");
        Assert.Equal(10.0, finish);
        _player.Pause();
        // Jumps from about 2 s to 9.9 s, over the markers at 2.5 and 3 s.
        _player.time = finish - 0.1;
        _player.Play();
        // Cleared after Play, so the list holds just what the three frames below fire.
        _signals.Clear();
        float resumedAt = Time.time;
        _host.Run(3);
        Assert.Equal(new[] { "cutscene-finish" }, _signals.Select(s => s.name));
        // Steps of 0.05 s reach 10.0 on the second frame, or on the third if rounding leaves the
        // sum a little short, hence 0.10 or 0.15 s.
        Assert.InRange(_signals[0].at - resumedAt, 0.09f, 0.16f);
    }

    [Theory]
    [InlineData("cutscene-finish", 10.0)]
    [InlineData("a", 1.0)]
    [InlineData("actor", -1.0)]   // only on the third output track: not looked at
    [InlineData("missing", -1.0)]
    public void Markers_are_found_by_name_on_the_first_two_output_tracks(string name, double expected)
    {
        Setup();
        // A result of -1 means not found; "actor" gets it although that signal does fire during
        // play.
        Assert.Equal(expected, _player.FindSignalTime(name));
    }

    /// <summary>
    /// The scene lasts 12 s and the run 13.5 s. None stops and goes back to 0, Hold stays at 12
    /// while still Playing, and Loop lands on 13.5 - 12 = 1.5, having passed "a" at 1 s a second
    /// time.
    /// </summary>
    [Theory]
    [InlineData(TimelineWrapMode.None, TimelinePlayState.Stopped, 0.0, 1)]
    [InlineData(TimelineWrapMode.Hold, TimelinePlayState.Playing, 12.0, 1)]
    [InlineData(TimelineWrapMode.Loop, TimelinePlayState.Playing, 1.5, 2)]
    public void The_wrap_mode_decides_what_happens_at_the_end(TimelineWrapMode mode, TimelinePlayState state, double time, int timesA)
    {
        Setup(0.25f);
        _player.wrapMode = mode;
        int stopped = 0;
        _player.stopped += _ => stopped++;
        _player.Play();
        _host.Run(54);                                   // 13.5 s
        Assert.Equal(state, _player.state);
        Assert.Equal(time, _player.time, 4);
        Assert.Equal(timesA, _signals.Count(s => s.name == "a"));
        Assert.Equal(state == TimelinePlayState.Stopped ? 1 : 0, stopped);
    }

    [Fact]
    public void Pause_and_resume_hold_the_position_and_send_their_notices()
    {
        Setup(0.25f);
        var notices = new List<string>();
        _player.played += _ => notices.Add("played");
        _player.paused += _ => notices.Add("paused");
        _player.Play();
        _host.Run(2);
        _player.Pause();
        // Two seconds pass on the host while the scene must stay at 0.5 s.
        _host.Run(8);
        Assert.Equal(0.5, _player.time, 6);
        _player.Resume();
        _host.Run(2);
        Assert.Equal(1.0, _player.time, 6);
        Assert.Equal(new[] { "played", "paused", "played" }, notices);
    }

    // "npcAnim" plays "attack" (0.8 s) from 2 s; steps of 0.1 s.
    [Theory]
    [InlineData(1.0, 23, 10, 0.30)]   // paused at 2.3 s for 1 s of dialogue: the actor waits with the scene
    [InlineData(0.5, 44, 0, 0.20)]    // 4.4 s at half speed: the scene is at 2.2 s and so is the actor's clip
    [InlineData(2.0, 12, 0, 0.40)]    // 1.2 s at double speed: the scene is at 2.4 s
    public void A_bound_skeleton_follows_the_timeline_through_pauses_and_root_speed(double speed, int playFrames, int pausedFrames, double clipTime)
    {
        Setup(0.1f);
        _player.speed = speed;
        _player.Play();
        _host.Run(playFrames);
        _player.Pause();
        _host.Run(pausedFrames);
        // The same entry object is read again after Resume, so starting the clip afresh in another
        // entry would fail the last check.
        var entry = _npc.GetComponent<SkeletonRenderer>()!.AnimationState!.GetCurrent(0)!;
        Assert.Equal("attack", entry.Animation.Name);
        Assert.Equal(clipTime, entry.TrackTime, 3);
        Assert.Equal(clipTime, entry.AnimationTime, 3);
        // Played on, the actor picks up where the scene is.
        _player.Resume();
        _host.Run(2);
        // At double speed two frames add 0.4 s, from 2.4 to 2.8 s, so the entry must stand at 0.8
        // s.
        Assert.Equal(_player.time - 2, entry.TrackTime, 3);
    }

    [Fact]
    public void A_signal_receiver_calls_the_named_operation_on_a_bound_component()
    {
        Setup(0.25f);
        var target = _player.gameObject.AddComponent<CallTarget>();
        var receiver = _player.gameObject.AddComponent<SignalReceiver>();
        // The call names its component type and method as strings; nameof keeps them in step with
        // a rename.
        receiver.Add("cutscene-finish", new DesignerCall(_player.gameObject, nameof(CallTarget), nameof(CallTarget.OnFinish)));
        receiver.Add("a", new DesignerCall(_player.gameObject, nameof(CallTarget), nameof(CallTarget.Say), "hello"));
        // Opened before the faulty call is added, so the message is caught whether it is logged on
        // adding or on firing.
        using var capture = new LogCapture();
        receiver.Add("b", new DesignerCall(_player.gameObject, nameof(CallTarget), "Missing"));
        _player.Play();
        _host.Run(44);                                   // 11 s
        // "b" fires at 3 s, between these two, so its failed call must not keep "finish" at 10 s
        // from arriving.
        Assert.Equal(new[] { "hello", "finish" }, target.Calls);
        Assert.True(capture.Contains("has no operation Missing"));
    }
}
