/*
 * Describes event pictures as data and loads the whole list through LoadAll, which throws a
 * ContentException at the first entry with a repeated id, a blank glyph or a colour that does not
 * parse.
 */
namespace Gameplay;

/// <summary>The recipe of an event's picture, drawn in code: a background, an accent colour and a glyph shape.</summary>
public sealed class EventPicture
{
    public const string Resource = "EventEncounters/Images";

    public string id = "";
    public string background = "#000000FF";
    public string accent = "#FFFFFFFF";
    public string glyph = "";

    public static EventPicture[] LoadAll()
    {
        var pictures = ContentFiles.Load<EventPicture[]>(Resource);
        // Ordinal comparison makes ids case-sensitive: "Well" and "well" count as two pictures.
        var ids = new HashSet<string>(StringComparer.Ordinal);
        for (int i = 0; i < pictures.Length; i++)
        {
            var p = pictures[i];
            if (!ids.Add(p.id)) throw new ContentException(Resource, $"[{i}].id", $"\"{p.id}\" is used twice");
            if (string.IsNullOrWhiteSpace(p.glyph)) throw new ContentException(Resource, $"[{i}:{p.id}].glyph", "missing");
            // The parsed colour is discarded; this only proves that the text can be parsed, and
            // the field stays a string.
            if (!Gorsefall.Engine.Graphics.Color.TryParseHex(p.background, out _))
                throw new ContentException(Resource, $"[{i}:{p.id}].background", "not a colour");
            if (!Gorsefall.Engine.Graphics.Color.TryParseHex(p.accent, out _))
                throw new ContentException(Resource, $"[{i}:{p.id}].accent", "not a colour");
        }
        return pictures;
    }
}
