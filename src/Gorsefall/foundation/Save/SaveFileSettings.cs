using System.Text;
using Gorsefall.Engine.Storage;

namespace CustomUtility;

/// <summary>Whether a save operation reads or writes the in-memory copy of the save file or the file on disk.</summary>
public enum SaveLocation
{
    File,
    Cache,
}

/// <summary>
/// The settings of the one save file: a pretty-printed UTF-8 JSON file in the persistent data folder,
/// unencrypted and uncompressed, every value carrying its type, nesting at most 64 levels, and stored
/// type names resolved among the game's registered record types only.
/// </summary>
public sealed class SaveFileSettings
{
    public string Path { get; init; } = Savable.FileName;

    public SaveLocation Location { get; init; }

    public string Folder { get; init; } = DataFolder.Path;

    public bool PrettyPrint => true;

    public Encoding TextEncoding => Encoding.UTF8;

    public int BufferSize => 2048;

    public bool TypeChecking => true;

    public int SerializationDepthLimit => SaveFileStore.MaxDepth;

    public string FullPath => System.IO.Path.Combine(Folder, Path);
}
