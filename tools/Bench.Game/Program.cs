// Hands this assembly's benchmarks and the command-line arguments to the shared runner.
return Bladebound.Bench.BenchmarkProgram.Run(typeof(Bladebound.Game.Bench.FollowCameraBench).Assembly, args);
