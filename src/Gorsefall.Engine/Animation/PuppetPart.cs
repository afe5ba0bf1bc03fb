using System.Numerics;
using Gorsefall.Engine.Graphics;

namespace Gorsefall.Engine.Animation;

public enum PartShape { Rounded, Circle, Glyph, Sprite }

/// <summary>
/// One drawn piece of a puppet. <see cref="Position"/> is where its pivot rests, in reference pixels from
/// the puppet's origin (its feet), y down, facing right; it rotates and scales about its pivot.
/// </summary>
public sealed class PuppetPart
{
    public string Name { get; set; } = "part";
    public PartRole Role { get; set; } = PartRole.Detail;
    public PartShape Shape { get; set; } = PartShape.Rounded;
    public Vector2 Position { get; set; }
    public Vector2 Size { get; set; } = new(60, 60);
    /// <summary>The rotation point as a fraction of the size (0, 0 the top-left).</summary>
    public Vector2 Pivot { get; set; } = new(0.5f, 0.5f);
    public float Rotation { get; set; }
    public Color Color { get; set; } = Color.White;
    /// <summary>Drawn behind the part, this many pixels wider on each side; none when zero.</summary>
    public float OutlineWidth { get; set; } = 5;
    public Color OutlineColor { get; set; } = new(0.1f, 0.06f, 0.1f, 0.9f);
    public int Radius { get; set; } = 16;
    public string? Glyph { get; set; }
    public Sprite? Sprite { get; set; }
    public bool Visible { get; set; } = true;
    /// <summary>Parts with a parent move with it (a hand with the arm); the name of an earlier part.</summary>
    public string? Parent { get; set; }
}
