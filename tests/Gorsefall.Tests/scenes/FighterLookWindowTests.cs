using System.Numerics;
using Gameplay;
using Gorsefall.Engine.Animation;
using Gorsefall.Engine.Graphics;
using Gorsefall.Engine.Scenes;
using Xunit.Abstractions;
using Color = Gorsefall.Engine.Graphics.Color;
using RColor = Raylib_cs.Color;

namespace Gorsefall.Tests.Scenes;

/// <summary>
/// The fighters in the real window, each part drawn from one picture of it with its outline: the outline keeps its
/// colour at the part's edge and the part its colour inside, an elite's outline is gold and wider, a flash (the part's
/// coverage laid over it) tints the part and not its outline, a fade fades the figure; drawn the layered way (a 9-slice
/// over its outline's) the frame looks the same.
/// </summary>
public sealed class FighterLookWindowTests(ITestOutputHelper output) : IDisposable
{
    private const float Scale = 1.6f;
    private static readonly Color Sky = Color.FromHex("#5A7FA0");
    private static readonly Vector2 HeroAt = new(-2.3f, -1.5f), EnemyAt = new(2.3f, -1.5f);
    private readonly Camera _camera = Camera.Main;
    private readonly bool _ = SetCamera();

    private static bool SetCamera()
    {
        Camera.Main = new Camera { Position = Vector2.Zero, Background = Color.Clear };
        return true;
    }

    public void Dispose() => Camera.Main = _camera;

    public enum Look { Normal, Elite, Flash, Faded, Dying }

    private sealed record Figures(Puppet Hero, Puppet Enemy);

    private static Figures Build(Look look)
    {
        var root = new Node("World");
        CachedLayerWindowTests.Shape(root, "Sky", Vector2.Zero, new Vector2(1080, 1920), Sprites.White, Sky);
        Puppet Figure(string name, Vector2 at)
        {
            var node = new Node(name, root) { LocalPosition = at, LocalScale = new Vector2(Scale) };
            return node.AddBehaviour<Puppet>();
        }
        var hero = Figure("Hero", HeroAt).BuildHumanoid(Color.FromHex("#8C2F39"), Color.FromHex("#F2C9A0"), Color.FromHex("#C9D1D9"), "⚔", "◈");
        var enemy = Figure("Enemy", EnemyAt).BuildMonster(Color.FromHex("#5E8F3E"), Color.FromHex("#FFE38A"), "☠");
        foreach (var p in new[] { hero, enemy })
        {
            if (look == Look.Elite) p.Highlight = EnemyPuppets.EliteGlow;
            // The first moments of the fall flash the figure before it moves.
            if (look == Look.Flash)
            {
                p.SetAnimation(0, "die", false);
                p.Advance(0.05f);
            }
            if (look == Look.Faded) p.Alpha = 0.4f;
            // Fallen and faded to a husk, where the fall ends.
            if (look == Look.Dying)
            {
                p.SetAnimation(0, "die", false);
                p.Advance(2f);
            }
        }
        return new Figures(hero, enemy);
    }

    private static DrawnFrame Shot(TestWindow window, Figures f, bool baked, string name)
    {
        f.Hero.BakeParts = f.Enemy.BakeParts = baked;
        return window.Shot(name);
    }

    /// <summary>A point of a figure in window pixels, from its drawing space (reference pixels from its feet, y down).</summary>
    private static (int X, int Y) At(Vector2 figure, float x, float y)
    {
        var p = Camera.Main.WorldToScreen(figure + new Vector2(x, -y) * Scale / 100);
        return ((int)MathF.Floor(p.X), (int)MathF.Floor(p.Y));
    }

    private static Color Over(Color top, Color under) => Color.Lerp(under, top.WithAlpha(1), top.A);

    private static int Off(RColor drawn, Color expected) =>
        DrawnFrame.Distance(drawn, new RColor(expected.R8, expected.G8, expected.B8, (byte)255));

    [WindowTheory]
    [InlineData(Look.Normal)]
    [InlineData(Look.Elite)]
    [InlineData(Look.Flash)]
    [InlineData(Look.Faded)]
    [InlineData(Look.Dying)]
    public void A_baked_part_keeps_its_outline_fill_highlight_flash_and_fade(Look look)
    {
        using var window = new TestWindow();
        var f = Build(look);
        var name = "fighter-look-" + look.ToString().ToLowerInvariant();
        var layered = Shot(window, f, false, name + "-layered");
        var baked = Shot(window, f, true, name);

        float alpha = look == Look.Faded ? 0.4f : 1;
        float outline = 5 + (look == Look.Elite ? 4 : 0);
        var edge = look == Look.Elite ? EnemyPuppets.EliteGlow : new PuppetPart().OutlineColor;
        // The hero's legs seen between the body and the ground, the monster's body beside its belly.
        var samples = new[]
        {
            (What: "hero legs", Figure: HeroAt, Part: f.Hero.Parts.First(p => p.Name == "legs"), EdgeX: -39f, InsideX: -22f, Y: -32f),
            (What: "enemy body", Figure: EnemyAt, Part: f.Enemy.Parts.First(p => p.Name == "body"), EdgeX: -95f, InsideX: -78f, Y: -101f),
        };
        // A fallen figure lies tilted: it is compared with the layered draw as a whole only.
        foreach (var s in look == Look.Dying ? [] : samples)
        {
            var fill = s.Part.Color;
            if (look == Look.Flash) fill = Color.Lerp(fill, new Color(1, 0.55f, 0.5f), 0.75f * 0.8f);
            var expectFill = Color.Lerp(Color.Lerp(Sky, Over(edge, Sky), alpha), fill, alpha);
            var expectEdge = Color.Lerp(Sky, Over(edge, Sky), alpha);
            var (ex, ey) = At(s.Figure, s.EdgeX - outline / 2, s.Y);
            var (ix, iy) = At(s.Figure, s.InsideX, s.Y);
            var edgePx = baked.At(ex, ey);
            var fillPx = baked.At(ix, iy);
            output.WriteLine($"{look} {s.What}: edge {edgePx} at ({ex},{ey}) (layered {layered.At(ex, ey)}), expected {expectEdge.ToHexRgba()}; " +
                             $"inside {fillPx} (layered {layered.At(ix, iy)}), expected {expectFill.ToHexRgba()}");
            Assert.True(Off(edgePx, expectEdge) <= 36, $"{look} {s.What}: the outline shows {edgePx}, not {expectEdge.ToHexRgba()}");
            Assert.True(Off(fillPx, expectFill) <= 24, $"{look} {s.What}: the part shows {fillPx}, not {expectFill.ToHexRgba()}");
            if (look == Look.Elite) Assert.True(DrawnFrame.IsGold(edgePx), $"{s.What}: an elite's outline is not gold: {edgePx}");
        }

        // Everywhere else the two ways draw the same figure: only antialiased rims may round apart (faded too: each
        // outline shows through its part as it does drawn under it).
        int figure = 0, apart = 0;
        for (int y = 0; y < baked.Height; y++)
            for (int x = 0; x < baked.Width; x++)
            {
                if (Off(layered.At(x, y), Sky) > 6) figure++;
                if (DrawnFrame.Distance(layered.At(x, y), baked.At(x, y)) > 60) apart++;
            }
        output.WriteLine($"{look}: {figure} px of figure, {apart} drawn apart");
        Assert.True(figure > 20_000, $"{look}: the figures drew only {figure} px");
        Assert.True(apart <= figure / 50, $"{look}: {apart} of {figure} figure pixels differ between the baked and the layered draw");
    }

    [WindowFact]
    public void Pictures_of_enemies_met_one_after_another_reuse_their_room_in_the_atlas()
    {
        using var window = new TestWindow();
        var root = new Node("World");
        CachedLayerWindowTests.Shape(root, "Sky", Vector2.Zero, new Vector2(1080, 1920), Sprites.White, Sky);
        var view = new Node("Enemy", root) { LocalPosition = EnemyAt }.AddBehaviour<EnemyBodyView>();
        view.spawnOffsetX = 0;
        var bodies = EnemyBodyCatalogue.Bodies.Values.ToArray();
        window.Host.DrawFrame(); // a new window starts a new atlas
        int pictures = Puppet.BakedPictures, generation = AtlasUsage.Generation;
        int rowsAfterFirstRound = 0, most = 0;
        for (int encounter = 0; encounter < 6 * bodies.Length; encounter++)
        {
            view.SetBody(bodies[encounter % bodies.Length], elite: encounter % 3 == 0);
            window.Step(3);
            window.Host.DrawFrame();
            most = Math.Max(most, Puppet.BakedPictures - pictures);
            if (encounter == 2 * bodies.Length - 1) rowsAfterFirstRound = AtlasUsage.RowsInUse;
        }
        output.WriteLine($"{bodies.Length} bodies: at most {most} pictures held; atlas rows {rowsAfterFirstRound} after two rounds, {AtlasUsage.RowsInUse} after six; {AtlasUsage.Pages} page(s)");
        Assert.InRange(most, 1, view.Puppet!.Parts.Count + 4);
        Assert.Equal(generation, AtlasUsage.Generation); // never filled up and dropped
        Assert.Equal(1, AtlasUsage.Pages);
        Assert.Equal(rowsAfterFirstRound, AtlasUsage.RowsInUse);
        Node.Destroy(view.Node);
        Assert.Equal(pictures, Puppet.BakedPictures);
    }
}
