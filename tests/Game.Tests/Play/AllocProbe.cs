/*
 * Measures how many bytes the running demo level allocates per frame, first as a whole and then
 * with one object switched off at a time. A runtime event listener counts sampled allocations by
 * type during the long first measurement. The figures are handed over as the message of the
 * closing Assert.Fail, so a run that gets that far ends as failed.
 */
using System.Diagnostics.Tracing;
using Bladebound.Engine;

namespace Bladebound.Game.Tests.Play;

public class AllocProbe
{
    private sealed class Listener : EventListener
    {
        public readonly Dictionary<string, long> Types = new();
        public bool On;
        protected override void OnEventSourceCreated(EventSource source)
        {
            if (source.Name == "Microsoft-Windows-DotNETRuntime") EnableEvents(source, EventLevel.Verbose, (EventKeywords)0x1);
        }
        protected override void OnEventWritten(EventWrittenEventArgs e)
        {
            // Allocation ticks are samples raised after a certain amount of allocation, so the
            // counts rank the types and are not numbers of objects.
            if (!On || e.EventName is null || !e.EventName.StartsWith("GCAllocationTick", StringComparison.Ordinal)) return;
            var name = e.PayloadNames!.IndexOf("TypeName") is var i and >= 0 ? e.Payload![i]?.ToString() ?? "?" : "?";
            // Locked because runtime events can arrive on threads other than the test's.
            lock (Types) Types[name] = Types.GetValueOrDefault(name) + 1;
        }
    }

    [Fact]
    public void Probe()
    {
        using var game = new ShippedGame().Launch("demo_play");
        game.RunUntilPlaying();
        game.Run(300);
        using var l = new Listener();
        var parts = new List<string>();
        // Counts only the calling thread's allocations, and the integer division drops any
        // fraction of a byte per frame.
        long Measure(int frames = 300) { long b = GC.GetAllocatedBytesForCurrentThread(); game.Run(frames); return (GC.GetAllocatedBytesForCurrentThread() - b) / frames; }
        l.On = true;
        parts.Add("all " + Measure(3000));
        l.On = false;
        var hud = GameObject.Find("hud")!;
        // Each object is switched back on before the next is switched off, so every figure lacks
        // just one part.
        hud.SetActive(false); parts.Add("no hud " + Measure()); hud.SetActive(true);
        var ui = GameObject.Find("UI")!;
        ui.SetActive(false); parts.Add("no UI " + Measure()); ui.SetActive(true);
        var hero = game.Hero!.gameObject;
        hero.SetActive(false); parts.Add("no hero " + Measure()); hero.SetActive(true);
        var tiles = GameObject.Find("tiles")!;
        tiles.SetActive(false); parts.Add("no tiles " + Measure()); tiles.SetActive(true);
        Assert.Fail(string.Join("; ", parts) + " || " + string.Join(", ", l.Types.OrderByDescending(kv => kv.Value).Take(15).Select(kv => kv.Key + "=" + kv.Value)));
    }
}
