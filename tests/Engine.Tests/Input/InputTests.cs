/*
 * Checks the input system from raw events to polled state, and the recording and replay of both. A
 * shared script lists events by frame; a test enqueues those of a frame and then steps the host,
 * so they show in that same frame's state. Replay tests compare the text from Describe frame by
 * frame between a live host and a fresh one. Events go through InputSystem.Current, which serves
 * the newest host, so a recording is copied out before the next host is made.
 */
using Bladebound.Engine;

namespace Bladebound.Engine.Tests.Input;

public class InputTests
{
    /// <summary>
    /// Frame numbers count from 0 and name the step before which the event is queued. Frames
    /// without an entry, such as 1 and 7, matter too: they show held keys and resting fingers.
    /// </summary>
    private static readonly (int frame, InputEvent e)[] Script =
    [
        (0, InputEvent.Down(KeyCode.LeftArrow)),
        (2, InputEvent.Down(KeyCode.Space)), (2, InputEvent.Up(KeyCode.Space)), // a tap inside one frame
        (3, InputEvent.Up(KeyCode.LeftArrow)),
        (3, InputEvent.Mouse(new Vector2(100, 50))), (3, InputEvent.Down(KeyCode.Mouse0)),
        (4, InputEvent.Mouse(new Vector2(120, 50))),
        (5, InputEvent.Up(KeyCode.Mouse0)),
        (5, InputEvent.TouchDown(7, new Vector2(10, 10))),
        (6, InputEvent.TouchMove(7, new Vector2(12, 10))),
        (8, InputEvent.TouchUp(7, new Vector2(12, 10))),
    ];

    /// <summary>
    /// Returns one description per frame. The events go to InputSystem.Current and not to the host
    /// argument, so the host passed in must be the one that Current belongs to.
    /// </summary>
    private static List<string> RunScript(HeadlessHost host, int frames)
    {
        var states = new List<string>();
        for (int f = 0; f < frames; f++)
        {
            foreach (var (frame, e) in Script) if (frame == f) InputSystem.Current.Enqueue(e);
            host.Step();
            states.Add(InputSystem.Current.Describe());
        }
        return states;
    }

    [Fact]
    public void Keys_are_held_pressed_and_released_on_the_right_frames_and_a_quick_tap_is_not_lost()
    {
        var host = new HeadlessHost();
        var seen = new List<(bool held, bool down, bool up, bool space, bool spaceDown, bool spaceUp)>();
        for (int f = 0; f < 5; f++)
        {
            foreach (var (frame, e) in Script) if (frame == f) InputSystem.Current.Enqueue(e);
            host.Step();
            seen.Add((Engine.Input.GetKey(KeyCode.LeftArrow), Engine.Input.GetKeyDown(KeyCode.LeftArrow), Engine.Input.GetKeyUp(KeyCode.LeftArrow),
                Engine.Input.GetKey(KeyCode.Space), Engine.Input.GetKeyDown(KeyCode.Space), Engine.Input.GetKeyUp(KeyCode.Space)));
        }
        // One row per frame. Space goes down and up within frame 2, yet it reads as held and
        // pressed there and as released only in frame 3, so code that polls once a frame sees both
        // edges.
        Assert.Equal(
        [
            (true, true, false, false, false, false),
            (true, false, false, false, false, false),
            (true, false, false, true, true, false),
            (false, false, true, false, false, true),
            (false, false, false, false, false, false),
        ], seen);
    }

    [Fact]
    public void The_held_mouse_is_touch_zero_and_fingers_go_through_their_phases()
    {
        var host = new HeadlessHost();
        var phases = new List<string>();
        for (int f = 0; f < 10; f++)
        {
            foreach (var (frame, e) in Script) if (frame == f) InputSystem.Current.Enqueue(e);
            host.Step();
            phases.Add(string.Join(" ", Engine.Input.touches.Select(t => $"{t.fingerId}:{t.phase}")));
        }
        // The mouse button gives finger 0 from frame 3. In frame 5 it ends while finger 7 begins,
        // in frame 7 the finger has no event and is Stationary, and an ended touch is gone one
        // frame later.
        Assert.Equal(["", "", "", "0:Began", "0:Moved", "0:Ended 7:Began", "7:Moved", "7:Stationary", "7:Ended", ""], phases);
        // The pointer keeps its last position after the button is released, and the finger events
        // do not move it.
        Assert.Equal(new Vector3(120, 50, 0), Engine.Input.mousePosition);
    }

    [Fact]
    public void Losing_focus_lets_go_of_everything_that_was_held()
    {
        var host = new HeadlessHost();
        InputSystem.Current.Enqueue(InputEvent.Down(KeyCode.RightArrow));
        InputSystem.Current.Enqueue(InputEvent.TouchDown(3, Vector2.One));
        host.Run(2);
        // The release becomes visible in the next step as an ordinary key-up and an Ended touch,
        // so game code needs no special case for lost focus.
        InputSystem.Current.ReleaseAll();
        host.Step();
        Assert.False(Engine.Input.GetKey(KeyCode.RightArrow));
        Assert.True(Engine.Input.GetKeyUp(KeyCode.RightArrow));
        Assert.Equal(TouchPhase.Ended, Assert.Single(Engine.Input.touches).phase);
    }

    [Fact]
    public void A_recorded_run_replayed_in_a_fresh_engine_gives_the_same_states_every_frame()
    {
        var live = new HeadlessHost();
        // Recording starts before the first event is queued, so that frame 0 of the script is part
        // of it.
        InputSystem.Current.StartRecording();
        var original = RunScript(live, 10);
        var recording = InputSystem.Current.Recording!.ToList();

        var replayHost = new HeadlessHost();
        InputSystem.Current.Replay(recording);
        var replayed = new List<string>();
        for (int f = 0; f < 10; f++) { replayHost.Step(); replayed.Add(InputSystem.Current.Describe()); }

        Assert.Equal(original, replayed);
        // Guards against a hollow match: two runs that both ignored input would give equal states
        // too.
        Assert.Contains(original, s => s.Contains("t7:Moved", StringComparison.Ordinal));
    }

    [Fact]
    public void A_recording_written_as_text_and_read_back_replays_the_same_states_and_keeps_its_header()
    {
        var live = new HeadlessHost();
        InputSystem.Current.StartRecording();
        var original = RunScript(live, 10);
        // Positions that do not print short in decimal must still come back bit for bit.
        InputSystem.Current.Enqueue(InputEvent.TouchDown(3, new Vector2(1f / 3f, 1e-7f)));
        InputSystem.Current.Enqueue(InputEvent.Char('é'));
        // An eleventh step closes the frame that holds the two extra events, so they are read back
        // as Frames[10].
        live.Step();
        TrackPoint[] track = [new(0, new Vector2(0.1f, -2f)), new(10, new Vector2(1f / 3f, 7.25f))];
        var text = new InputRecording(InputSystem.Current.Recording!.ToList(), new Dictionary<string, string> { ["seed"] = "23", ["size"] = "1920x1080" }, track).ToText();

        var read = InputRecording.Parse(text, "run.replay");
        // The closing "end" line marks a recording as whole; the parser relies on it to tell a
        // finished file from one cut short.
        Assert.EndsWith("\nend\n", text);
        Assert.Equal(track, read.Track);
        Assert.Equal("23", read.Get("seed"));
        Assert.Equal("1920x1080", read.Get("size"));
        Assert.Equal(11, read.Frames.Count);
        Assert.Equal(InputEvent.TouchDown(3, new Vector2(1f / 3f, 1e-7f)), read.Frames[10][0]);
        Assert.Equal(InputEvent.Char('é'), read.Frames[10][1]);

        var replayHost = new HeadlessHost();
        InputSystem.Current.Replay(read.Frames);
        var replayed = new List<string>();
        // Only the ten scripted frames are replayed, since original holds ten states; the eleventh
        // was compared event by event above.
        for (int f = 0; f < 10; f++) { replayHost.Step(); replayed.Add(InputSystem.Current.Describe()); }
        Assert.Equal(original, replayed);
    }

    [Theory]
    [InlineData("not a recording\nframes 1\nend\n", 1, "not an input recording")]
    [InlineData("bladebound-input 1\nframes 1\n", 1, "version 1")]
    [InlineData("bladebound-input 2\nseed 1\nseed 2\nframes 1\nend\n", 3, "twice")]
    [InlineData("bladebound-input 2\nframes 2\n2 key-down Space\nend\n", 3, "not a frame")]
    [InlineData("bladebound-input 2\nframes 2\n1 key-down Space\n0 key-up Space\nend\n", 4, "frame order")]
    [InlineData("bladebound-input 2\nframes 2\n0 key-down Spacebar\nend\n", 3, "not a key")]
    [InlineData("bladebound-input 2\nframes 2\n0 key-down 32\nend\n", 3, "not a key")]
    [InlineData("bladebound-input 2\nframes 2\n0 pointer-down 1 NaN 3\nend\n", 3, "not a number")]
    [InlineData("bladebound-input 2\nframes 2\n0 pointer-up 1 3\nend\n", 3, "takes 3 value")]
    [InlineData("bladebound-input 2\nframes 2\n0 jump\nend\n", 3, "not an input event kind")]
    [InlineData("bladebound-input 2\nseed 3\nend\n", 3, "ends before")]
    [InlineData("bladebound-input 2\nframes 2\n0 at 1\nend\n", 3, "'at' takes 2")]
    [InlineData("bladebound-input 2\nframes 2\n0 at 1 2\n0 at 1 3\nend\n", 4, "two 'at' lines")]
    [InlineData("bladebound-input 2\nframes 2\nend\n0 key-down Space\nend\n", 3, "before the last line")]
    // Cut short: mid-line, after a whole line, and before the frames line; the fault is the missing end.
    [InlineData("bladebound-input 2\nframes 40\n0 key-down RightArrow\n12 key-u", 4, "cut short")]
    [InlineData("bladebound-input 2\nframes 40\n0 key-down RightArrow\n", 4, "cut short")]
    [InlineData("bladebound-input 2\nlevel w1_01\nse", 3, "cut short")]
    public void A_damaged_recording_is_refused_naming_the_line_and_the_fault(string text, int line, string why)
    {
        var e = Assert.Throws<FormatException>(() => InputRecording.Parse(text, "course.replay"));
        // The file name and line come first in the message, so a bad recording can be found from
        // the error alone.
        Assert.StartsWith($"course.replay:{line}:", e.Message);
        Assert.Contains(why, e.Message);
    }
}
