using BenchmarkDotNet.Running;

BenchmarkSwitcher.FromAssembly(typeof(Bladebound.Engine.Bench.TweenBench).Assembly).Run(args);
