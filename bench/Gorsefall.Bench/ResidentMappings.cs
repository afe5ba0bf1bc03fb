using System.Globalization;

namespace Gorsefall.Bench;

/// <summary>
/// The process's resident memory by mapping, from /proc/self/smaps: each file's total, anonymous memory split into
/// its large regions (a texture's storage or a heap arena shows as one) and the rest, largest first.
/// </summary>
internal static class ResidentMappings
{
    /// <summary>Anonymous regions at least this big are listed one by one.</summary>
    private const double LargeMb = 4;

    public static void Print(int top = 14)
    {
        const string path = "/proc/self/smaps";
        if (!File.Exists(path)) return;
        var byName = new Dictionary<string, double>();
        var large = new List<(string Range, double Mb)>();
        string name = "", range = "";
        foreach (var line in File.ReadLines(path))
        {
            if (IsHeader(line, out var header, out var mapped))
            {
                (range, name) = (header, mapped);
                continue;
            }
            if (!line.StartsWith("Rss:", StringComparison.Ordinal)) continue;
            double mb = double.Parse(line[4..].Trim().Split(' ')[0], CultureInfo.InvariantCulture) / 1024;
            if (name.Length == 0 && mb >= LargeMb) large.Add((range, mb));
            else
            {
                var key = name.Length == 0 ? "[anonymous, small regions]" : name;
                byName[key] = byName.GetValueOrDefault(key) + mb;
            }
        }
        Console.WriteLine($"resident by mapping (total {byName.Values.Sum() + large.Sum(l => l.Mb):F0} MB):");
        foreach (var (n, mb) in byName.OrderByDescending(e => e.Value).Take(top))
            Console.WriteLine($"  {mb,7:F1} MB  {Label(n)}");
        Console.WriteLine($"  {byName.OrderByDescending(e => e.Value).Skip(top).Sum(e => e.Value),7:F1} MB  (other mappings)");
        Console.WriteLine($"  large anonymous regions ({large.Count}, {large.Sum(l => l.Mb):F1} MB): "
                          + string.Join(", ", large.OrderByDescending(l => l.Mb).Select(l => l.Mb.ToString("F1", CultureInfo.InvariantCulture) + " " + l.Range)));
    }

    private static string Label(string name) => Path.GetFileName(name) is { Length: > 0 } file ? file : name;

    /// <summary>A mapping's first line: "start-end perms offset dev inode [path]".</summary>
    private static bool IsHeader(string line, out string range, out string name)
    {
        range = name = "";
        var fields = line.Split(' ', 6, StringSplitOptions.RemoveEmptyEntries);
        if (fields.Length < 5 || !fields[0].Contains('-') || fields[0].EndsWith(':')) return false;
        if (!long.TryParse(fields[4], out _)) return false;
        range = fields[0];
        name = fields.Length == 6 ? fields[5].Trim() : "";
        return true;
    }
}
