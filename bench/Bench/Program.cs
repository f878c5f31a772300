using BenchmarkDotNet.Running;

// "quick-chunks", "quick-speed", "quick-physics", "quick-enemies", "quick-trailer", "quick-bosses" and "quick-online": short
// hand-rolled measurements; anything else goes to BenchmarkDotNet.
if (args is ["quick-chunks"]) { Bench.ChunkBench.QuickMeasure(); return; }
if (args is ["quick-speed", ..]) { Bench.SpeedTable.Run(startup: !args.Contains("no-startup")); return; }
if (args is ["quick-physics"]) { Bench.PhysicsQuickMeasure.Run(); return; }
if (args is ["quick-enemies", ..]) { Bench.EnemiesBench.QuickMeasure(args.Length > 1 && int.TryParse(args[1], out var n) ? n : Bench.EnemiesBench.EnemyCount, args.Contains("types")); return; }
if (args is ["quick-trailer"]) { Bench.HouseAdBench.QuickMeasure(); return; }
if (args is ["quick-bosses", ..]) { Bench.BossBench.QuickMeasure(args.Contains("types")); return; }
if (args is ["quick-online", ..]) { await Bench.OnlineBench.Run(args.Contains("short")); return; }
BenchmarkSwitcher.FromAssembly(typeof(Program).Assembly).Run(args);
