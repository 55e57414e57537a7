using Bladebound.Engine;

namespace Bladebound.LevelBot;

/// <summary>Which way the hero is steered during a segment.</summary>
public enum Move { None, Right, Left }

/// <summary>The button pressed at a segment's start, if any: the jump (also the double jump and the wall jump), the dash, the strike.</summary>
public enum Tap { None, Jump, Dash, Fight }

/// <summary>A short stretch of play: a direction held for <see cref="InputPlan.SegmentFrames"/> frames, with one button tapped as it starts.</summary>
public readonly record struct Segment(Move Move, Tap Tap)
{
    public override string ToString() => Tap == Tap.None ? Move.ToString() : $"{Move}+{Tap}";
}

/// <summary>
/// Segments written out as the game's own input, frame by frame: the keys a player presses (arrows, Space,
/// D, S), each going down and up. A segment's frames are appended to one list that a replay plays from, so
/// the bot can lengthen a run while it plays and the replay it keeps is exactly the input that was played.
/// </summary>
public sealed class InputPlan
{
    /// <summary>Frames of one segment: an eighth of a second at 64 frames a second.</summary>
    public const int SegmentFrames = 8;

    private Move _held = Move.None;

    public List<InputEvent[]> Frames { get; } = new();
    public List<Segment> Segments { get; } = new();

    public static InputPlan Of(IEnumerable<Segment> segments)
    {
        var plan = new InputPlan();
        foreach (var s in segments) plan.Append(s);
        return plan;
    }

    public void Append(Segment segment, int frames = SegmentFrames)
    {
        if (frames < 2) throw new ArgumentOutOfRangeException(nameof(frames), "A segment lasts at least two frames: a tap goes down in one and up in the next.");
        var first = new List<InputEvent>();
        if (segment.Move != _held)
        {
            if (KeyOf(_held) is { } up) first.Add(InputEvent.Up(up));
            if (KeyOf(segment.Move) is { } down) first.Add(InputEvent.Down(down));
            _held = segment.Move;
        }
        KeyCode? tap = segment.Tap switch
        {
            Tap.Jump => KeyCode.Space,
            Tap.Dash => KeyCode.D,
            Tap.Fight => KeyCode.S,
            _ => null,
        };
        if (tap is { } t) first.Add(InputEvent.Down(t));
        Frames.Add(first.ToArray());
        Frames.Add(tap is { } t2 ? [InputEvent.Up(t2)] : []);
        for (int i = 2; i < frames; i++) Frames.Add([]);
        Segments.Add(segment);
    }

    private static KeyCode? KeyOf(Move m) => m switch
    {
        Move.Right => KeyCode.RightArrow,
        Move.Left => KeyCode.LeftArrow,
        _ => null,
    };
}
