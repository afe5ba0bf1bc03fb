using BenchmarkDotNet.Running;
using Gorsefall.Bench;

// Run all: dotnet run -c Release --project bench/Gorsefall.Bench -- --filter '*'
// Balance: dotnet run -c Release --project bench/Gorsefall.Bench -- balance [runs per cell] [stages]
// Real-scene soak with a frame watchdog: dotnet run -c Release --project bench/Gorsefall.Bench -- scene-soak [runs] [first seed]
// Window frame times: xvfb-run -a dotnet run -c Release --project bench/Gorsefall.Bench -- window-frames
if (args.Length > 0 && args[0] == "balance") BalanceReport.Run(args);
else if (args.Length > 0 && args[0] == "window-frames") WindowFrameReport.Run();
else if (args.Length > 0 && args[0] == "scene-soak") SceneSoak.Run(args);
else BenchmarkSwitcher.FromAssembly(typeof(BalanceReport).Assembly).Run(args);
