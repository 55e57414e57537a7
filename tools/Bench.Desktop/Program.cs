using System.Globalization;
using Bladebound.Desktop.Bench;

// The host's frames timed in three scenes at 1280x720 (see HostBench): 5,000 atlas sprites beside a bare
// SpriteBatch loop drawing the same quads, 4,000 with one leaving and one joining each frame beside none
// changing, and 4,000 of which 90% are off screen beside the 10% alone. Needs a display: run under
// xvfb-run on a machine without one.
int rounds = args.Length > 0 && int.TryParse(args[0], NumberStyles.Integer, CultureInfo.InvariantCulture, out var r) && r > 0 ? r : 6;
using var bench = new HostBench(rounds);
bench.Run();
return bench.Report() ? 0 : 1;
