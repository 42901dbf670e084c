using BenchmarkDotNet.Running;

BenchmarkSwitcher.FromAssembly(typeof(Kelvora.Bench.FrameBench).Assembly).Run(args);
