using Gorsefall.Engine.Animation;
using Gorsefall.Engine.Graphics;

namespace Gameplay;

/// <summary>Draws an enemy body as a puppet from its recipe; an elite wears a golden outline glow.</summary>
public static class EnemyPuppets
{
    private static readonly Dictionary<string, string?> Faces = new(StringComparer.Ordinal)
    {
        ["slime"] = "◡",
        ["bat"] = "▾",
        ["skeleton"] = "☠",
        ["golem"] = "▣",
        ["wraith"] = "≈",
        ["beast"] = "ω",
        ["dragon"] = "♆",
    };

    private const string KnightWeapon = "⚔", KnightShield = "◈";

    /// <summary>Every symbol an enemy figure may be drawn with.</summary>
    internal static IEnumerable<string> Glyphs =>
        Faces.Values.OfType<string>().Append(KnightWeapon).Append(KnightShield);

    public static readonly Color EliteGlow = Color.FromHex("#FFD34DFF");

    public static Puppet Build(Puppet puppet, EnemyBodySetting body, bool elite)
    {
        var main = Color.FromHex(body.bodyColor);
        var accent = Color.FromHex(body.accentColor);
        if (body.shape == "knight") puppet.BuildHumanoid(main, accent.Shade(0.3f), accent, KnightWeapon, KnightShield, body.scale);
        else puppet.BuildMonster(main, accent, Faces.GetValueOrDefault(body.shape), body.scale);
        // Enemies face the hero, who stands on the left.
        puppet.FlipX = true;
        puppet.Highlight = elite ? EliteGlow : null;
        return puppet;
    }
}
