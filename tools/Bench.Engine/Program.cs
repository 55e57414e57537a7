// Hands this assembly and the arguments to the shared runner, whose result becomes the exit code.
return Bladebound.Bench.BenchmarkProgram.Run(typeof(Bladebound.Engine.Bench.FrameLoopBench).Assembly, args);
