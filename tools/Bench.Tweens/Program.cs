// Runs the tween benchmark's assembly and returns the runner's result as exit code.
return Bladebound.Bench.BenchmarkProgram.Run(typeof(Bladebound.Engine.Bench.TweenBench).Assembly, args);
