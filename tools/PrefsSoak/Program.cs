using System.Diagnostics;
using System.Globalization;
using Bladebound.Engine;

namespace Bladebound.PrefsSoak;

/// <summary>
/// The preference store under stress.
/// <c>write PATH</c>: changes and flushes the store at PATH in an endless loop, printing "flushed N" after
/// each flush returns (the kill test runs it and kills it at random moments).
/// <c>bench</c>: what a burst of 940 saves costs, written through one by one as before beside the
/// store's end-of-frame write.
/// </summary>
public static class Program
{
    public const int BlobLength = 20_000;

    /// <summary>A value that shows whether it was written whole: its length and contents follow from n.</summary>
    public static string Blob(int n) => string.Create(BlobLength, n, static (span, n) =>
    {
        for (int i = 0; i < span.Length; i++) span[i] = (char)('a' + (n + i) % 26);
    });

    public static int Main(string[] args)
    {
        Log.WriteToFile = false;
        switch (args)
        {
            case ["write", var path]: return Write(path);
            case ["bench"]: return Bench();
            default:
                Console.Error.WriteLine("usage: PrefsSoak write PATH | bench");
                return 2;
        }
    }

    private static int Write(string path)
    {
        var store = new FilePreferenceStore(path);
        int n = store.GetInt("n", 0);
        Console.WriteLine($"start {n.ToString(CultureInfo.InvariantCulture)}");
        Console.Out.Flush();
        while (true)
        {
            n++;
            store.SetInt("n", n);
            store.SetString("blob", Blob(n));
            store.SetInt("check", n * 7 + 3);
            store.Flush();
            Console.WriteLine($"flushed {n.ToString(CultureInfo.InvariantCulture)}");
            Console.Out.Flush();
        }
    }

    private static int Bench()
    {
        const int Saves = 940, Keys = 120;
        var folder = Directory.CreateTempSubdirectory("bladebound-prefs-bench").FullName;
        try
        {
            var oldWay = new FilePreferenceStore(Path.Combine(folder, "old.json"));
            var newWay = new FilePreferenceStore(Path.Combine(folder, "new.json"));
            foreach (var s in new[] { oldWay, newWay })
                for (int k = 0; k < Keys; k++) s.SetString($"key-{k}", $"value {k} of a typical saved game");
            oldWay.Flush();
            newWay.Flush();

            var sw = Stopwatch.StartNew();
            for (int i = 0; i < Saves; i++) { oldWay.SetInt("world-level", i); oldWay.Flush(); }
            var old = sw.Elapsed;

            sw.Restart();
            ((IFrameAwareStore)newWay).BeginFrame();
            for (int i = 0; i < Saves; i++) { newWay.SetInt("world-level", i); newWay.Save(); }
            ((IFrameAwareStore)newWay).EndFrame();
            var now = sw.Elapsed;

            Console.WriteLine(FormattableString.Invariant($"{Saves} saves of a {Keys}-key store, each written through: {oldWay.WriteCount - 1} writes, {old.TotalMilliseconds:0} ms"));
            Console.WriteLine(FormattableString.Invariant($"{Saves} saves in one frame, written at its end: {newWay.WriteCount - 1} write, {now.TotalMilliseconds:0.0} ms"));
            return 0;
        }
        finally { Directory.Delete(folder, true); }
    }
}
