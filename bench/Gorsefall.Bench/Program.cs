using BenchmarkDotNet.Running;
using Gorsefall.Bench;

// Run all: dotnet run -c Release --project bench/Gorsefall.Bench -- --filter '*'
// Balance: dotnet run -c Release --project bench/Gorsefall.Bench -- balance [runs per cell] [stages]
if (args.Length > 0 && args[0] == "balance") BalanceReport.Run(args);
else BenchmarkSwitcher.FromAssembly(typeof(BalanceReport).Assembly).Run(args);
