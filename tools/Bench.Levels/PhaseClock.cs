/*
 * Charges the time between two successive hooks to the phase whose hook fires second. The
 * constructor hooks into the current engine context, so the host must already be running. Report
 * averages over the frame count its caller passes in, and Dispose takes the hooks off again.
 */
using System.Diagnostics;
using System.Globalization;
using Bladebound.Engine;

namespace Bladebound.Levels.Bench;

/// <summary>
/// Splits the frames' time among the frame loop's phases by hooks at each phase's end (physics falls in the
/// fixed steps; the render list build in the render phase): where a busy level's frame goes.
/// </summary>
public sealed class PhaseClock : IDisposable
{
    /// <summary>
    /// Listed in the order the phases are timed. The first entry sorts ahead of other Input hooks
    /// to open the frame; the rest sort last, to include their phase's other hooks.
    /// </summary>
    private static readonly (FramePhase Phase, int Order, string Name)[] Marks =
    [
        (FramePhase.Input, int.MinValue, "frame start"),
        (FramePhase.EarlyUpdate, int.MaxValue, "early update (main-thread work, scene loads, hooks)"),
        (FramePhase.FixedStep, int.MaxValue, "fixed steps (FixedUpdate, physics, contacts)"),
        (FramePhase.Update, int.MaxValue, "starts and Update"),
        (FramePhase.AfterRoutines, int.MaxValue, "routines"),
        (FramePhase.LateUpdate, int.MaxValue, "LateUpdate (cameras, animation)"),
        (FramePhase.Render, int.MaxValue, "render list and canvases"),
        (FramePhase.EndOfFrame, int.MaxValue, "destroys, end-of-frame routines and hooks"),
    ];

    private readonly Stopwatch _clock = Stopwatch.StartNew();
    private readonly List<IDisposable> _hooks = new();
    private readonly double[] _spent = new double[Marks.Length];
    private double _last;

    public PhaseClock()
    {
        for (int i = 0; i < Marks.Length; i++)
        {
            // A copy per turn: the lambdas would otherwise share i and all see its final value.
            int index = i;
            _hooks.Add(EngineContext.Current.Loop.AddHook(Marks[i].Phase, () => Mark(index), Marks[i].Order));
        }
    }

    private void Mark(int index)
    {
        double now = _clock.Elapsed.TotalMilliseconds;
        // Index 0 only resets the clock, leaving out time between frames. Marks at 10.0 and 10.4
        // ms charge 0.4 ms to the later one.
        if (index > 0) _spent[index] += now - _last;
        _last = now;
    }

    public void Report(TextWriter output, int frames)
    {
        double total = _spent.Sum();
        output.WriteLine($"where the frames went ({frames} frames, {total / frames:0.000} ms a frame between the frame start and its end-of-frame hooks):");
        // Milliseconds become microseconds per frame: 3 ms over 60 frames prints 50.0.
        for (int i = 1; i < Marks.Length; i++)
            output.WriteLine(string.Create(CultureInfo.InvariantCulture, $"  {Marks[i].Name}: {_spent[i] / frames * 1000:0.0} µs a frame ({100 * _spent[i] / total:0}%)"));
    }

    public void Dispose()
    {
        foreach (var h in _hooks) h.Dispose();
    }
}
