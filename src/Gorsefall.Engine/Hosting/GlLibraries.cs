using System.Runtime.InteropServices;

namespace Gorsefall.Engine.Hosting;

/// <summary>
/// Keeps the system's GL libraries loaded for the life of the process. The window library opens them when a
/// window opens and closes them when it closes, which unmaps the driver; GL entry points and per-thread
/// dispatch state kept from an earlier window then point into unmapped code, and the next window can crash
/// in its first GL call. Holding one reference of our own makes every later open and close a count change.
/// </summary>
internal static class GlLibraries
{
    // The names the window library tries on Linux: the vendor-neutral GLX first, then the classic libGL.
    static readonly string[] Names = ["libGLX.so.0", "libGL.so.1", "libGL.so"];
    static readonly List<nint> Held = [];
    static readonly Lock Sync = new();

    /// <summary>The address of an entry point the held GL libraries export; 0 when none does.</summary>
    public static nint Export(string name)
    {
        lock (Sync)
            foreach (var handle in Held)
                if (NativeLibrary.TryGetExport(handle, name, out var address)) return address;
        return 0;
    }

    /// <summary>Loads and keeps the GL libraries, once; later calls do nothing.</summary>
    public static void Hold()
    {
        if (!OperatingSystem.IsLinux()) return;
        lock (Sync)
        {
            if (Held.Count > 0) return;
            foreach (var name in Names)
                if (NativeLibrary.TryLoad(name, out var handle)) Held.Add(handle);
        }
    }
}
