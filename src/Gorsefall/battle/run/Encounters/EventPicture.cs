namespace Gameplay;

/// <summary>The recipe of an event's picture, drawn in code: a background, an accent colour and a glyph shape.</summary>
public sealed class EventPicture
{
    public const string Resource = "EventEncounters/Images";

    public string id = "";
    public string background = "#000000FF";
    public string accent = "#FFFFFFFF";
    public string glyph = "";

    public static EventPicture[] LoadAll() => ContentFiles.Load<EventPicture[]>(Resource);
}
