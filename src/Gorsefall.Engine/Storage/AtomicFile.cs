using System.Text;

namespace Gorsefall.Engine.Storage;

/// <summary>Writes a whole file so that a crash leaves either the old or the new content, never half of one.</summary>
internal static class AtomicFile
{
    public static void WriteAllText(string path, string text) =>
        Replace(path, stream => stream.Write(new UTF8Encoding(encoderShouldEmitUTF8Identifier: false).GetBytes(text)));

    /// <summary>Copies <paramref name="source"/> over <paramref name="destination"/> through a temporary file.</summary>
    public static void Copy(string source, string destination)
    {
        using var input = new FileStream(source, FileMode.Open, FileAccess.Read, FileShare.Read);
        Replace(destination, input.CopyTo);
    }

    private static void Replace(string path, Action<Stream> write)
    {
        var folder = Path.GetDirectoryName(Path.GetFullPath(path));
        if (!string.IsNullOrEmpty(folder)) Directory.CreateDirectory(folder);
        var temp = path + ".tmp";
        using (var stream = new FileStream(temp, FileMode.Create, FileAccess.Write, FileShare.None))
        {
            write(stream);
            stream.Flush(flushToDisk: true);
        }
        File.Move(temp, path, overwrite: true);
    }
}
