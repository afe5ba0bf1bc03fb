namespace Gameplay;

/// <summary>The recipe of a relic's icon, drawn in code: a glyph in the relic's colour.</summary>
public sealed class RelicIcon
{
    public const string Resource = "Icons/relics";

    public string glyph = "";
    public string color = "#FFFFFFFF";

    public static Dictionary<string, RelicIcon> LoadAll()
    {
        var icons = ContentFiles.Load<Dictionary<string, RelicIcon>>(Resource);
        foreach (var (name, icon) in icons)
            if (string.IsNullOrWhiteSpace(icon.glyph)) throw new ContentException(Resource, name + ".glyph", "missing");
        return icons;
    }
}
