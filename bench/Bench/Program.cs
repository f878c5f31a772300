using BenchmarkDotNet.Running;

// "quick-physics": the short hand-rolled physics measurement; anything else goes to BenchmarkDotNet.
if (args is ["quick-physics"]) { Bench.PhysicsQuickMeasure.Run(); return; }
BenchmarkSwitcher.FromAssembly(typeof(Program).Assembly).Run(args);
