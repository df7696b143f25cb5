using BenchmarkDotNet.Running;
using Bench.Core;
using Bench.Road;

// "--frames [N]" runs the headless frame scenarios with our own timer; "--smoke" runs each benchmark once (CI);
// "--draw-phases [--frames=N] [--visible] [BALLS...]" times the render build inside the ball runs' frames;
// "--window-balls [--frames=N] [BALLS]" a ball run in a real window; "--window [N]" times the rendering scenario in
// a real window, each way of drawing; "--road [RUNS]" times start-up to the first tap and
// each level load; "--saves [N]" times a saved change on the frame thread; "--playthrough [FRAMES]" counts the bytes
// and collections of the game played by the end-to-end script; "--fingerprint [FRAMES] [NAME-FRAGMENT]" hashes every
// object's pose as the frame scenarios run, so a faster build can show it runs the same simulation; anything else
// goes to BenchmarkDotNet (e.g. --filter '*', --list flat, --job short).
if (args.Length > 0 && args[0] == "--frames") return FrameRunner.Run(args[1..]);
if (args.Length > 0 && args[0] == "--draw-phases") return Bench.Rendering.DrawPhaseTimer.Run(args[1..]);
if (args.Length > 0 && args[0] == "--window-balls") return Bench.Rendering.WindowedBallRun.Run(args[1..]);
if (args.Length > 0 && args[0] == "--window") return Bench.Rendering.WindowedFrames.Run(args[1..]);
if (args.Length > 0 && args[0] == "--road") return RoadRunner.Run(args[1..]);
if (args.Length > 0 && args[0] == "--saves") return Bench.Storage.SaveChangeTimer.Run(args[1..]);
if (args.Length > 0 && args[0] == "--playthrough") return PlaythroughRunner.Run(args[1..]);
if (args.Length > 0 && args[0] == "--fingerprint") return FingerprintRunner.Run(args[1..]);
if (args.Length > 0 && args[0] == "--smoke") return SmokeRunner.Run(args[1..]);
BenchmarkSwitcher.FromAssembly(typeof(FrameRunner).Assembly).Run(args);
return 0;
