/*
 * Dispatches the bench executable on its first argument: the list patterns below are tried from
 * top to bottom, and the first match runs one hand-rolled measurement and returns. A pattern
 * ending in ".." tolerates extra arguments, while one without it matches only that exact argument
 * count, so "quick-startup x" falls through to BenchmarkDotNet. Optional numbers that are absent
 * or unparsable give way to the default written in the branch.
 */
using BenchmarkDotNet.Running;

// Hand-rolled measurements by name ("quick-chunks", "soak-waves", "quick-speed", "quick-piled", "quick-orbs", "quick-skins", "quick-window-piled", "quick-startup", "quick-physics",
// "quick-enemies", "quick-trailer", "quick-bosses", "quick-online", "quick-faults", "quick-stores", "quick-draws"); anything else goes to BenchmarkDotNet.
if (args is ["quick-chunks"]) { Bench.ChunkBench.QuickMeasure(); return; }
if (args is ["soak-waves", ..]) { Bench.WaveSoak.Run(args.Length > 1 && double.TryParse(args[1], System.Globalization.CultureInfo.InvariantCulture, out var m) ? m : 30); return; }
if (args is ["quick-speed", ..]) { Bench.SpeedTable.Run(startup: !args.Contains("no-startup")); return; }
// "quick-piled 500 200" times 500 frames of the 200-goblin floor world alone; a second number of 0
// or none runs the full table.
if (args is ["quick-piled", ..]) { Bench.PiledCrowdTable.Run(args.Length > 1 && int.TryParse(args[1], out var pf) ? pf : 1000, args.Length > 2 && int.TryParse(args[2], out var po) ? po : 0); return; }
if (args is ["quick-orbs", ..]) { Bench.PiledCrowdTable.RestingOrbs(args.Length > 1 && int.TryParse(args[1], out var of) ? of : 1000); return; }
if (args is ["quick-skins", ..]) { Bench.StoredSkinsTable.Run(args.Length > 1 && int.TryParse(args[1], out var sk) ? sk : 2000); return; }
if (args is ["quick-window-piled", ..]) { Bench.WindowPiledTable.Run(args.Length > 1 && int.TryParse(args[1], out var wp) ? wp : 400); return; }
// Needs exactly one value, and int.Parse throws on a malformed one instead of using a default.
if (args is ["quick-window-piled-child", var wpc]) { Bench.WindowPiledTable.Child(int.Parse(wpc, System.Globalization.CultureInfo.InvariantCulture)); return; }
if (args is ["quick-startup"]) { Bench.StartupTable.Run(); return; }
if (args is ["quick-draws"]) { Bench.DrawCallTable.Run(); return; }
// Any mode other than "grouped" passes false.
if (args is ["quick-draws-scene", var drawScene, var drawMode, var drawShot]) { Bench.DrawCallTable.RunScene(drawScene, drawMode == "grouped", drawShot); return; }
if (args is ["quick-physics"]) { Bench.PhysicsQuickMeasure.Run(); return; }
// "quick-enemies types" works without a count: "types" fails to parse, so EnemyCount applies, and
// Contains still finds the word.
if (args is ["quick-enemies", ..]) { Bench.EnemiesBench.QuickMeasure(args.Length > 1 && int.TryParse(args[1], out var n) ? n : Bench.EnemiesBench.EnemyCount, args.Contains("types")); return; }
if (args is ["quick-trailer"]) { Bench.HouseAdBench.QuickMeasure(); return; }
if (args is ["quick-bosses", ..]) { Bench.BossBench.QuickMeasure(args.Contains("types")); return; }
if (args is ["quick-faults", ..]) { await Bench.FaultBench.Run(args.Length > 1 && double.TryParse(args[1], System.Globalization.CultureInfo.InvariantCulture, out var faultSeconds) ? faultSeconds : 14); return; }
if (args is ["quick-online", ..]) { await Bench.OnlineBench.Run(args.Contains("short")); return; }
if (args is ["quick-stores", ..]) { await Bench.StoreBench.Run(args.Length > 1 && double.TryParse(args[1], System.Globalization.CultureInfo.InvariantCulture, out var storeSeconds) ? storeSeconds : 10); return; }
// Receives the arguments unchanged, so BenchmarkDotNet's own options such as --filter work here.
BenchmarkSwitcher.FromAssembly(typeof(Program).Assembly).Run(args);
