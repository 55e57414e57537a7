using System.Globalization;
using Bladebound.Desktop.Bench;

// 5,000 sprites from one atlas at 1280x720, drawn by the host (engine frame with its render list, then
// the host's drawer through our render context and batcher) and by a bare SpriteBatch loop drawing the
// same quads, alternating in one run. Needs a display: run under xvfb-run on a machine without one.
int rounds = args.Length > 0 && int.TryParse(args[0], NumberStyles.Integer, CultureInfo.InvariantCulture, out var r) && r > 0 ? r : 6;
using var bench = new SpriteBench(rounds);
bench.Run();
return bench.Report() ? 0 : 1;
