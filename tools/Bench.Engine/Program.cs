using BenchmarkDotNet.Running;

BenchmarkSwitcher.FromAssembly(typeof(Bladebound.Engine.Bench.FrameLoopBench).Assembly).Run(args);
