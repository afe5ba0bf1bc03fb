namespace Gorsefall.Engine.Storage;

/// <summary>
/// One running game per data folder: a lock file opened exclusively for the life of the process. The
/// operating system drops the lock when the process ends, however it ends, so a killed game never
/// leaves a stale lock behind.
/// </summary>
public sealed class InstanceLock : IDisposable
{
    public const string FileName = "instance.lock";

    readonly FileStream _file;

    InstanceLock(FileStream file) => _file = file;

    /// <summary>
    /// Takes the lock of <paramref name="folder"/>; null with a one-line <paramref name="problem"/> when
    /// another process holds it. A folder where no file can be made is left unlocked (problem null), so
    /// a read-only data folder still starts.
    /// </summary>
    public static InstanceLock? TryAcquire(string folder, out string? problem)
    {
        var path = Path.Combine(folder, FileName);
        problem = null;
        try
        {
            var file = new FileStream(path, FileMode.OpenOrCreate, FileAccess.ReadWrite, FileShare.None);
            file.SetLength(0);
            var pid = System.Text.Encoding.ASCII.GetBytes(Environment.ProcessId + "\n");
            file.Write(pid);
            file.Flush();
            return new InstanceLock(file);
        }
        catch (UnauthorizedAccessException)
        {
            return null;
        }
        catch (IOException) when (File.Exists(path))
        {
            problem = $"Gorsefall is already running with the data folder '{folder}'.";
            return null;
        }
        catch (IOException)
        {
            return null;
        }
    }

    public void Dispose() => _file.Dispose();
}
