using System.Diagnostics;
using CustomUtility;
using Gorsefall.Tests.Progression;
using Meta;
using Savables;

namespace Gorsefall.Bench;

/// <summary>
/// What one save costs: a full save (every record changed) read at start as the game reads it, then saves of 1,
/// 4 and all of the records marked dirty, each repeated. Prints per save the CPU time of the saving thread
/// (user and system, median and 90th percentile), the median wall time (with the flush to disk), and the file
/// work from /proc/self/io: bytes read and written and the read and write calls.
/// <code>dotnet run -c Release --project bench/Gorsefall.Bench -- save [saves per case]</code>
/// </summary>
internal static class SaveReport
{
    public static void Run(string[] args)
    {
        int saves = args.Length > 1 && int.TryParse(args[1], out var n) && n > 0 ? n : 400;
        Gorsefall.Engine.Storage.Log.Filter = Gorsefall.Engine.Storage.LogLevel.Warning;
        using var world = new ProgressionWorld();
        RecordFiller.FillEveryRecord(world);
        SaveLoadManager.SaveAllDirty();
        SaveLoadManager.Savables.Clear();
        Objective.ObjectiveEventTracker.Clear();
        SaveLoadManager.LoadAtStart();

        var records = SaveLoadManager.Savables.Values.ToArray();
        Console.WriteLine($"save file: {new FileInfo(Savable.MainPath).Length:N0} bytes, {records.Length} records");
        double perRecordMs = 0;
        foreach (var dirty in new[] { 1, 4, records.Length })
        {
            // Warm the serializers of the records this case writes.
            for (int i = 0; i < 20; i++)
            {
                Change(world, records, dirty);
                SaveLoadManager.SaveAllDirty();
            }
            var wall = new List<double>();
            var cpu = new List<double>();
            var work = default(Io);
            // The reads of /proc/self/io itself, taken off each save's figure.
            var first = Io.Read();
            var itself = Io.Read() - first;
            for (int i = 0; i < saves; i++)
            {
                Change(world, records, dirty);
                var io = Io.Read();
                var watch = Stopwatch.StartNew();
                var thread = ThreadCpuMs();
                SaveLoadManager.SaveAllDirty();
                cpu.Add(ThreadCpuMs() - thread);
                wall.Add(watch.Elapsed.TotalMilliseconds);
                work += Io.Read() - io - itself;
            }
            var cpuMs = Medians.Median(cpu);
            Console.WriteLine($"{dirty,2} dirty: CPU median {Medians.F(cpuMs, 3)} ms a save (p90 {Medians.F(cpu.Order().ElementAt(cpu.Count * 9 / 10), 3)}), wall median {Medians.F(Medians.Median(wall), 3)} ms; " +
                              $"read {work.ReadBytes / saves:N0} B in {Medians.F((double)work.ReadCalls / saves, 1)} calls, " +
                              $"wrote {work.WrittenBytes / saves:N0} B in {Medians.F((double)work.WriteCalls / saves, 1)} calls a save");
            if (dirty == 1) perRecordMs = cpuMs;
        }
        Console.WriteLine($"save ms per dirty record: {perRecordMs:F3}");
    }

    // What a save point follows: the wallet gains (the commonest change), the next records are marked changed.
    private static void Change(ProgressionWorld world, Savable[] records, int dirty)
    {
        world.Give(BalanceType.Gold, 1);
        var wallet = world.Wallet;
        for (int i = 0, marked = 1; i < records.Length && marked < dirty; i++)
        {
            if (ReferenceEquals(records[i], wallet)) continue;
            records[i].SetDirty();
            marked++;
        }
    }

    // CPU time of this thread (user and system), where the system tells it; else the wall clock.
    internal static double ThreadCpuMs()
    {
        if (OperatingSystem.IsLinux() && clock_gettime(ClockThreadCpuTime, out var t) == 0) return t.Seconds * 1000.0 + t.Nanoseconds / 1e6;
        return Stopwatch.GetTimestamp() * 1000.0 / Stopwatch.Frequency;
    }

    private const int ClockThreadCpuTime = 3;

    private struct TimeSpec
    {
        public long Seconds;
        public long Nanoseconds;
    }

    [System.Runtime.InteropServices.DllImport("libc")]
    private static extern int clock_gettime(int clock, out TimeSpec time);

    /// <summary>This process's file work so far, from /proc/self/io (zero where the system has none).</summary>
    private readonly record struct Io(long ReadBytes, long WrittenBytes, long ReadCalls, long WriteCalls)
    {
        public static Io Read()
        {
            const string path = "/proc/self/io";
            if (!File.Exists(path)) return default;
            var values = File.ReadAllLines(path).Select(l => l.Split(':')).ToDictionary(p => p[0].Trim(), p => long.Parse(p[1].Trim()));
            return new Io(values["rchar"], values["wchar"], values["syscr"], values["syscw"]);
        }

        public static Io operator +(Io a, Io b) =>
            new(a.ReadBytes + b.ReadBytes, a.WrittenBytes + b.WrittenBytes, a.ReadCalls + b.ReadCalls, a.WriteCalls + b.WriteCalls);

        public static Io operator -(Io a, Io b) =>
            new(a.ReadBytes - b.ReadBytes, a.WrittenBytes - b.WrittenBytes, a.ReadCalls - b.ReadCalls, a.WriteCalls - b.WriteCalls);
    }
}
