// Runs this assembly's benchmarks and returns the runner's result as exit code.
return Bladebound.Bench.BenchmarkProgram.Run(typeof(Bladebound.Bench.Physics.PhysicsStepBenchmark).Assembly, args);
