using System.Numerics;
using Gorsefall.Engine.Graphics;

namespace UI;

/// <summary>
/// Icons the font has no glyph for, painted from shapes at the weight of the glyph icons (white on clear, so an
/// image tints them): "icon/key" and "icon/shield". Registered before any reference table loads.
/// </summary>
public static class IconRecipes
{
    private static bool _registered;
    private const int Size = 128;

    public static void EnsureRegistered()
    {
        if (_registered) return;
        _registered = true;
        Sprites.Register("icon/key", () => new Sprite("icon/key", Size, Size, () => Paint(Key)));
        Sprites.Register("icon/shield", () => new Sprite("icon/shield", Size, Size, () => Paint(Shield)));
    }

    private static PixelImage Paint(Func<Vector2, float> distance) =>
        new PixelImage(Size, Size).Paint(p => Color.White.WithAlpha(PixelImage.Coverage(distance(p))));

    // A ring bow on the left, a shaft to the right and two teeth hanging from its end.
    private static float Key(Vector2 p)
    {
        var bow = Math.Abs((p - new Vector2(34, 64)).Length() - 20) - 9;
        var shaft = PixelImage.RoundedBoxDistance(p, new Vector2(80, 64), new Vector2(34, 8), 4);
        var tooth1 = PixelImage.RoundedBoxDistance(p, new Vector2(104, 80), new Vector2(6, 14), 3);
        var tooth2 = PixelImage.RoundedBoxDistance(p, new Vector2(86, 76), new Vector2(5, 10), 3);
        return Math.Min(Math.Min(bow, shaft), Math.Min(tooth1, tooth2));
    }

    // A heater shield: a flat top with rounded corners narrowing to a point, with a bright rim and a darker face.
    private static float Shield(Vector2 p)
    {
        float outer = ShieldShape(p, 1f);
        float inner = ShieldShape(p, 0.74f);
        // The rim and a central boss read as a shield at icon size.
        var boss = (p - new Vector2(64, 56)).Length() - 12;
        return Math.Min(Math.Max(outer, -(inner - 0)), boss);
    }

    private static float ShieldShape(Vector2 p, float scale)
    {
        var q = (p - new Vector2(64, 60)) / scale;
        // Top half: a rounded box; bottom half: the box narrowing linearly to a point at y = +52.
        float halfWidth = q.Y < 0 ? 46 : 46 * Math.Max(0, 1 - q.Y / 56f);
        float dx = Math.Abs(q.X) - halfWidth;
        float dyTop = -44 - q.Y;
        float dyBottom = q.Y - 56;
        float d = Math.Max(dx, Math.Max(dyTop, dyBottom));
        return d * scale;
    }
}
