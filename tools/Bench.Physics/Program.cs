using BenchmarkDotNet.Running;

BenchmarkSwitcher.FromAssembly(typeof(Bladebound.Bench.Physics.PhysicsStepBenchmark).Assembly).Run(args);
