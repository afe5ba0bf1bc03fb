using System.Globalization;
using System.Text;
using System.Text.Json;

namespace Gorsefall.Engine.Services;

/// <summary>
/// An append-only file of JSON objects, one per line: the local stand-in of a reporting service. Every value goes
/// through the JSON writer, so texts with quotes or line breaks stay valid. A write that fails (full disk,
/// read-only folder) is dropped: reports must never stop the game.
/// </summary>
public sealed class JsonLinesFile(string path)
{
    public string Path { get; } = path;

    /// <summary>Appends one object: its time, then what <paramref name="body"/> writes.</summary>
    public void Append(Action<Utf8JsonWriter> body)
    {
        try
        {
            using var buffer = new MemoryStream();
            using (var w = new Utf8JsonWriter(buffer))
            {
                w.WriteStartObject();
                w.WriteString("time", DateTime.UtcNow.ToString("O", CultureInfo.InvariantCulture));
                body(w);
                w.WriteEndObject();
            }
            buffer.WriteByte((byte)'\n');
            var dir = System.IO.Path.GetDirectoryName(Path);
            if (!string.IsNullOrEmpty(dir)) Directory.CreateDirectory(dir);
            using var file = new FileStream(Path, FileMode.Append, FileAccess.Write, FileShare.Read);
            file.Write(buffer.GetBuffer(), 0, (int)buffer.Length);
        }
        catch (IOException)
        {
        }
        catch (UnauthorizedAccessException)
        {
        }
    }

    /// <summary>Every object written so far (for tests and tools).</summary>
    public List<JsonDocument> ReadAll()
    {
        if (!File.Exists(Path)) return [];
        return File.ReadAllLines(Path, Encoding.UTF8).Where(l => l.Length > 0).Select(l => JsonDocument.Parse(l)).ToList();
    }
}
