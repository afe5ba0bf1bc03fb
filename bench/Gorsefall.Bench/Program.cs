using BenchmarkDotNet.Running;
using Gorsefall.Bench;

// Run all: dotnet run -c Release --project bench/Gorsefall.Bench -- --filter '*'
// Balance: dotnet run -c Release --project bench/Gorsefall.Bench -- balance [runs per cell] [stages]
// Duel balance: dotnet run -c Release --project bench/Gorsefall.Bench -- balance duel [duels per hero and tier]
// Harnesses: dotnet run -c Release --project bench/Gorsefall.Bench -- simulate champions|progress ...
// Real-scene soak with a frame watchdog: dotnet run -c Release --project bench/Gorsefall.Bench -- scene-soak [runs] [first seed]
// Window frame times: xvfb-run -a dotnet run -c Release --project bench/Gorsefall.Bench -- window-frames
// Battle frame against a bare frame: xvfb-run -a dotnet run -c Release --project bench/Gorsefall.Bench -- frames [--msaa on|off] [--shot FILE.png] [--popup-shot FILE.png] [--board-frames N] [--warm-frames N]
// Start to the first frame: xvfb-run -a dotnet run -c Release --project bench/Gorsefall.Bench -- start [rounds]
// Resident memory at a full board and over whole runs: xvfb-run -a dotnet run -c Release --project bench/Gorsefall.Bench -- memory [runs]
// One save's cost by dirty records: dotnet run -c Release --project bench/Gorsefall.Bench -- save [saves per case]
// Warm 25-encounter runs: dotnet run -c Release --project bench/Gorsefall.Bench -- runs [timed runs]
switch (args.Length > 0 ? args[0] : "")
{
    case "balance" when args.Length > 1 && args[1] == "duel": DuelBalanceReport.Run(args); break;
    case "balance": BalanceReport.Run(args); break;
    case "simulate": SimulationDriver.Run(args); break;
    case "window-frames": WindowFrameReport.Run(); break;
    case "frames": FramesReport.Run(args); break;
    case "start": StartReport.Run(args); break;
    case "bare-window": StartReport.BareWindow(); break;
    case "runs": RunsReport.Run(args); break;
    case "save": SaveReport.Run(args); break;
    case "memory": MemoryReport.Run(args); break;
    case "memory-window": MemoryReport.Window(); break;
    case "memory-runs": MemoryReport.Runs(args); break;
    case "scene-soak": SceneSoak.Run(args); break;
    default: BenchmarkSwitcher.FromAssembly(typeof(BalanceReport).Assembly).Run(args); break;
}
