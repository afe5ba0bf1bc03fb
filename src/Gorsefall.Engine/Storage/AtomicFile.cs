using System.Text;

namespace Gorsefall.Engine.Storage;

/// <summary>Writes a whole file so that a crash leaves either the old or the new content, never half of one.</summary>
internal static class AtomicFile
{
    public static void WriteAllText(string path, string text) =>
        Replace(path, stream => stream.Write(new UTF8Encoding(encoderShouldEmitUTF8Identifier: false).GetBytes(text)));

    /// <summary>
    /// Writes <paramref name="bytes"/> as the whole of <paramref name="path"/>. With <paramref name="backup"/>, the
    /// file it replaces becomes the backup in the same step (a rename, no copy of its bytes), so the backup is
    /// always the file as it was before, and a crash leaves a whole file under each name.
    /// </summary>
    public static void WriteAllBytes(string path, byte[] bytes, string? backup = null)
    {
        var temp = WriteTemp(path, stream => stream.Write(bytes));
        if (backup != null && File.Exists(path)) File.Replace(temp, path, backup, ignoreMetadataErrors: true);
        else File.Move(temp, path, overwrite: true);
    }

    /// <summary>Copies <paramref name="source"/> over <paramref name="destination"/> through a temporary file.</summary>
    public static void Copy(string source, string destination)
    {
        using var input = new FileStream(source, FileMode.Open, FileAccess.Read, FileShare.Read);
        Replace(destination, input.CopyTo);
    }

    private static void Replace(string path, Action<Stream> write) => File.Move(WriteTemp(path, write), path, overwrite: true);

    // The new content beside the file, on the disk before it takes the file's name.
    private static string WriteTemp(string path, Action<Stream> write)
    {
        var folder = Path.GetDirectoryName(Path.GetFullPath(path));
        if (!string.IsNullOrEmpty(folder)) Directory.CreateDirectory(folder);
        var temp = path + ".tmp";
        using (var stream = new FileStream(temp, FileMode.Create, FileAccess.Write, FileShare.None))
        {
            write(stream);
            stream.Flush(flushToDisk: true);
        }
        return temp;
    }
}
