using System.Diagnostics;
using Gorsefall.Engine.Hosting;
using Raylib_cs;

namespace Gorsefall.Bench;

/// <summary>
/// Process start to the first drawn frame: the game started with "--frames 1" against a bare window program (this
/// program's "bare-window": open the same window, draw one frame, close), alternating, each timed from the process
/// start to its exit after that frame. The game starts twice a round: first in a new data folder (a first start),
/// then in a data folder an earlier start used (a later start, with the start profile that one left). The last line
/// is the first start's. The game runs from its own build output (the run command's folder, with its precompiled
/// images). Needs a display (xvfb-run on a server).
/// <code>xvfb-run -a dotnet run -c Release --project bench/Gorsefall.Bench -- start [rounds]</code>
/// </summary>
internal static class StartReport
{
    public static void Run(string[] args)
    {
        if (!RaylibBackend.DisplayAvailable)
        {
            Console.Error.WriteLine("No display: run under xvfb-run.");
            Environment.ExitCode = 2;
            return;
        }
        int rounds = args.Length > 1 && int.TryParse(args[1], out var n) && n > 0 ? n : 7;
        var folder = AppContext.BaseDirectory;
        var gameFolder = GameFolder();
        var gameDll = Path.Combine(gameFolder, "Gorsefall.dll");
        var game = new List<double>();
        var later = new List<double>();
        var bare = new List<double>();
        var kept = NewDataFolder();
        try
        {
            for (int i = 0; i < rounds + 1; i++)
            {
                var data = NewDataFolder();
                try
                {
                    var g = Time(gameDll, "--frames", "1", "--data-dir", data);
                    var b = Time(Path.Combine(folder, "Gorsefall.Bench.dll"), "bare-window");
                    var l = Time(gameDll, "--frames", "1", "--data-dir", kept);
                    // The first round warms the disk cache for all three and leaves the kept folder an earlier start's.
                    if (i == 0) continue;
                    game.Add(g);
                    bare.Add(b);
                    later.Add(l);
                }
                finally
                {
                    Delete(data);
                }
            }
        }
        finally
        {
            Delete(kept);
        }
        double gm = Medians.Median(game), lm = Medians.Median(later), bm = Medians.Median(bare);
        Console.WriteLine($"bare window program: median {Medians.F(bm, 0)} ms over {bare.Count} starts");
        Console.WriteLine($"game, a later start (the data folder of an earlier one): median {Medians.F(lm, 0)} ms (min {Medians.F(later.Min(), 0)}), {Medians.F(lm / bm)}x the bare program");
        Console.WriteLine($"game to its first frame, a first start (a new data folder): median {Medians.F(gm, 0)} ms (min {Medians.F(game.Min(), 0)}), {Medians.F(gm / bm)}x the bare program");
        Console.WriteLine($"start ms: {gm:F0}");
    }

    private static string NewDataFolder()
    {
        var data = Path.Combine(Path.GetTempPath(), "gorsefall-start-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(data);
        return data;
    }

    private static void Delete(string folder)
    {
        try { Directory.Delete(folder, recursive: true); }
        catch (IOException) { }
    }

    // The game's output folder as the build recorded it; this program's own folder when that is gone.
    private static string GameFolder()
    {
        var recorded = typeof(StartReport).Assembly.GetCustomAttributes(typeof(System.Reflection.AssemblyMetadataAttribute), false)
            .Cast<System.Reflection.AssemblyMetadataAttribute>().FirstOrDefault(a => a.Key == "GameFolder")?.Value;
        if (recorded != null && File.Exists(Path.Combine(recorded, "Gorsefall.dll"))) return recorded;
        Console.WriteLine("(the game's build output was not found; starting the copy beside the bench)");
        return AppContext.BaseDirectory;
    }

    private static double Time(string dll, params string[] args)
    {
        var info = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        info.ArgumentList.Add(dll);
        foreach (var a in args) info.ArgumentList.Add(a);
        var watch = Stopwatch.StartNew();
        using var p = Process.Start(info)!;
        p.OutputDataReceived += (_, _) => { };
        p.ErrorDataReceived += (_, _) => { };
        p.BeginOutputReadLine();
        p.BeginErrorReadLine();
        p.WaitForExit();
        watch.Stop();
        if (p.ExitCode != 0) throw new InvalidOperationException($"{Path.GetFileName(dll)} {string.Join(' ', args)} exited with {p.ExitCode}");
        return watch.Elapsed.TotalMilliseconds;
    }

    /// <summary>The bare window program: the game's window size and flags, one cleared frame with five rectangles.</summary>
    public static void BareWindow()
    {
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        Raylib.SetConfigFlags(ConfigFlags.ResizableWindow | (new GameOptions().Msaa ? ConfigFlags.Msaa4xHint : 0));
        Raylib.InitWindow(GameOptions.DefaultWidth, GameOptions.DefaultHeight, "bare");
        Raylib.BeginDrawing();
        Raylib.ClearBackground(RaylibBackend.ClearColor);
        for (int r = 0; r < 5; r++) Raylib.DrawRectangle(20 + r * 100, 100 + r * 150, 100, 60, Color.Red);
        Raylib.EndDrawing();
        Raylib.CloseWindow();
    }
}
