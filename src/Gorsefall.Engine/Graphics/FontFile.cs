using System.IO.MemoryMappedFiles;

namespace Gorsefall.Engine.Graphics;

/// <summary>
/// A typeface file mapped read-only for the rest of the process: glyphs are rasterized from it without a copy of the
/// file on the managed heap, and only the pages rasterizing has read are resident. Mappings are never released, so a
/// span of one stays valid on any thread whatever becomes of the face that opened it (a process opens a few files).
/// </summary>
internal sealed unsafe class FontFile
{
    static readonly List<FontFile> Mapped = [];

    readonly MemoryMappedFile _file;
    readonly MemoryMappedViewAccessor _view;
    readonly byte* _data;

    FontFile(MemoryMappedFile file, MemoryMappedViewAccessor view, byte* data, int length)
    {
        _file = file;
        _view = view;
        _data = data;
        Length = length;
    }

    public int Length { get; }

    /// <summary>The file's bytes.</summary>
    public ReadOnlySpan<byte> Bytes => new(_data, Length);

    /// <summary>Maps the file; null when it cannot be read (missing, empty, too big for one span).</summary>
    public static FontFile? TryOpen(string path)
    {
        MemoryMappedFile? file = null;
        MemoryMappedViewAccessor? view = null;
        try
        {
            long length = new FileInfo(path).Length;
            if (length is <= 0 or > int.MaxValue) return null;
            file = MemoryMappedFile.CreateFromFile(path, FileMode.Open, null, 0, MemoryMappedFileAccess.Read);
            view = file.CreateViewAccessor(0, length, MemoryMappedFileAccess.Read);
            byte* data = null;
            view.SafeMemoryMappedViewHandle.AcquirePointer(ref data);
            var mapped = new FontFile(file, view, data + view.PointerOffset, (int)length);
            lock (Mapped) Mapped.Add(mapped);
            return mapped;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException)
        {
            view?.Dispose();
            file?.Dispose();
            return null;
        }
    }
}
