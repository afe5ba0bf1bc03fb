/*
 * Builds the whole scene in code: Build sets the camera, makes a ShowcaseDirector, then runs one
 * builder for each band of the screen. The builders share no state but the canvas node and the
 * director. They store in the director the nodes and behaviours it works on, and wire its Strike,
 * OpenPopup and ClosePopup to the buttons. The world layer stands outside the canvas in units with
 * y up, while the canvas is laid out in reference pixels with y down, so positions that must match
 * across the two are worked out by hand.
 */
using System.Numerics;
using Gorsefall.Engine.Animation;
using Gorsefall.Engine.Graphics;
using Gorsefall.Engine.Scenes;
using Gorsefall.Engine.UI;

namespace Gorsefall.Scenes;

/// <summary>
/// The developer showcase ("--scene Showcase"): every widget, rich text with each tag, a scroll list,
/// tween sequences, two puppets trading blows in the world layer and a particle burst on each hit.
/// </summary>
public static class ShowcaseSceneBuilder
{
    public const string SceneName = "Showcase";

    /// <summary>
    /// Pairs the name with Build, so this has to run before the scene can be asked for by name.
    /// </summary>
    public static void Register() => SceneManager.Register(SceneName, Build);

    /// <summary>
    /// Anchors as fractions of the parent, with y running down from 0 at the top to 1 at the
    /// bottom. A positive y offset therefore moves down from a top anchor, and a bottom anchor
    /// takes a negative one: Claim at (0.5, 1) with y -36 sits 36 above the panel's lower edge. The
    /// same values also serve as pivots.
    /// </summary>
    static readonly Vector2 TopLeft = Vector2.Zero, TopCentre = new(0.5f, 0), Centre = new(0.5f, 0.5f);

    /// <summary>
    /// The director comes first because the builders fill its fields and take its methods as click
    /// handlers. The popup comes last so that it is the canvas's last child and lies over the
    /// header, the panels and the list.
    /// </summary>
    public static void Build(Scene scene)
    {
        // The overlay's plates are placed for a camera at the origin. Moving it would slide the
        // puppets out from under their bars.
        Camera.Main.Position = Vector2.Zero;
        Camera.Main.Background = Palette.BackdropLight;

        var director = new Node("Director").AddBehaviour<ShowcaseDirector>();
        BuildWorld(director);

        var canvas = new Node("Canvas");
        canvas.AddBehaviour<Canvas>();
        BuildHeader(canvas);
        BuildStageOverlay(canvas, director);
        BuildWidgets(canvas, director);
        BuildRichText(canvas, director);
        BuildList(canvas);
        BuildPopup(canvas, director);
    }

    /// <summary>
    /// Lays the backdrop from back to front, then the two puppets and the hit effect, and gives the
    /// director the puppets, the enemy's animator and the burst.
    /// </summary>
    static void BuildWorld(ShowcaseDirector director)
    {
        // World units, y up, 100 reference pixels to the unit: a night sky, hills and the ground line at y 2.4.
        WorldShape("Glow", new Vector2(0, 5.4f), new Vector2(1000, 520), Sprites.Shadow(140, 120), Palette.Ember.WithAlpha(0.14f));
        WorldShape("MoonGlow", new Vector2(0.1f, 6.5f), new Vector2(300, 300), Sprites.Shadow(40, 90), Palette.Parchment.WithAlpha(0.25f));
        WorldShape("Moon", new Vector2(0.1f, 6.5f), new Vector2(100, 100), Sprites.Circle(), Palette.Parchment);
        // The fixed seed gives the same sky on each run. A star takes four draws in order (x, y,
        // size, alpha), so adding or moving a draw shifts the stars that follow.
        var random = new Random(7);
        for (int i = 0; i < 14; i++)
        {
            // Stars fall in x from -5 to 5 and y from 4.4 to 7.6. A draw of 0.5 for both gives (0,
            // 6).
            var at = new Vector2(-5 + 10 * (float)random.NextDouble(), 4.4f + 3.2f * (float)random.NextDouble());
            float size = 6 + 8 * (float)random.NextDouble();
            WorldShape("Star" + i, at, new Vector2(size, size), Sprites.Circle(), Palette.Parchment.WithAlpha(0.35f + 0.4f * (float)random.NextDouble()));
        }
        // A hill is a large circle sunk below the ground so that only its cap shows. This one is
        // 900 pixels, or 9 units, across, so its top is at -0.9 + 4.5 = 3.6.
        WorldShape("HillFar", new Vector2(-3.6f, -0.9f), new Vector2(900, 900), Sprites.Circle(), Palette.Panel.Shade(-0.35f));
        WorldShape("HillFar2", new Vector2(3.9f, -1.3f), new Vector2(1000, 1000), Sprites.Circle(), Palette.Panel.Shade(-0.42f));
        WorldShape("HillNear", new Vector2(0.6f, -1.9f), new Vector2(1000, 1000), Sprites.Circle(), Palette.PanelDark.Shade(-0.1f));
        WorldShape("Ground", new Vector2(0, 1.6f), new Vector2(1200, 180), Sprites.Panel(40, Palette.PanelDark, Palette.Night, Color.Clear, 0), Color.White);

        // The two puppets stand at equal distances from the centre, at x -2.25 and 2.25. Their
        // plates in BuildStageOverlay repeat these places in pixels, so move both together.
        var hero = new Node("Hero") { LocalPosition = new Vector2(-2.25f, 2.4f) };
        director.Hero = hero.AddBehaviour<Puppet>().BuildHumanoid(Color.FromHex("#B8443F"), Color.FromHex("#F2C79A"), Color.FromHex("#E8EEF5"), "⚔", "◈", 1.1f);

        var enemy = new Node("Enemy") { LocalPosition = new Vector2(2.25f, 2.4f) };
        director.Enemy = enemy.AddBehaviour<Puppet>().BuildMonster(Color.FromHex("#5E8F3E"), Color.FromHex("#FFE38A"), null, 1.0f);
        // Mirrored so that it faces the hero on its left.
        director.Enemy.FlipX = true;
        director.EnemyAnimator = enemy.AddBehaviour<Animator>();

        // A child of the enemy, so the burst follows it when it moves. The offset puts it above
        // the feet and off the enemy's middle.
        var fx = new Node("HitBurst", enemy) { LocalPosition = new Vector2(-0.3f, 1.1f) };
        var burst = fx.AddBehaviour<ParticleBurst>();
        burst.Count = 22;
        // Speed, StartSize and Lifetime use a vector as a low and a high bound, not as a
        // direction: a particle here lives between 0.35 and 0.7.
        burst.Speed = new Vector2(300, 700);
        burst.Gravity = 1100;
        burst.StartSize = new Vector2(12, 22);
        burst.StartColor = Color.FromHex("#FFF3B0");
        burst.EndColor = Palette.Ember.WithAlpha(0.2f);
        burst.Lifetime = new Vector2(0.35f, 0.7f);
        // A second, slower burst of fewer and larger glyphs, hung under the first. Its end colour
        // has alpha 0, so the stars fade out fully, while the sparks end at 0.2.
        var stars = new Node("Stars", fx).AddBehaviour<ParticleBurst>();
        stars.Count = 8;
        stars.Sprite = Sprites.Glyph("✦");
        stars.StartSize = new Vector2(34, 50);
        stars.Speed = new Vector2(150, 380);
        stars.Gravity = 300;
        stars.StartColor = Color.White;
        stars.EndColor = Palette.Gold.WithAlpha(0);
        director.Burst = burst;
    }

    /// <summary>
    /// Makes a parentless image in the world layer. The position is in units but the size is in
    /// pixels: a size of 100 is one unit across.
    /// </summary>
    static Image WorldShape(string name, Vector2 position, Vector2 size, Sprite sprite, Color color)
    {
        var n = new Node(name) { LocalPosition = position, SizeDelta = size };
        var img = n.AddBehaviour<Image>();
        img.Sprite = sprite;
        img.Color = color;
        // The backdrop must not take presses.
        img.RaycastTarget = false;
        return img;
    }

    static void BuildHeader(Node canvas)
    {
        var bar = UiKit.Panel(canvas, "Header", TopCentre, Vector2.Zero, new Vector2(1080, 150), PanelStyle.Header);
        var title = UiKit.Text(bar.Node, "Title", "<gradient=Gold>Gorsefall</gradient>", new Vector2(0, 0.5f), new Vector2(40, 0), new Vector2(520, 100), 64, null, TextAlignment.Left);
        // With the pivot on the left edge, the offset of 40 is the gap between the bar's edge and
        // the title's, whatever the label's width.
        title.Node.Pivot = new Vector2(0, 0.5f);
        title.Bold = true;
        title.Underlay = new Color(0, 0, 0, 0.6f);
        title.UnderlayOffset = new Vector2(0, 5);
        Pill(bar.Node, "Gold", "★", "1,250", Palette.Gold, new Vector2(-290, 0));
        Pill(bar.Node, "Gems", "♦", "85", Palette.Sky, new Vector2(-40, 0));
    }

    /// <summary>
    /// Anchor and pivot are both the parent's right middle, so pos.X is minus the gap to the right
    /// edge. Gold at -290 and 220 wide covers -510 to -290, and Gems at -40 covers -260 to -40,
    /// which leaves 30 between them.
    /// </summary>
    static void Pill(Node parent, string name, string glyph, string amount, Color color, Vector2 pos)
    {
        var pill = UiKit.Panel(parent, name, new Vector2(1, 0.5f), pos, new Vector2(220, 76), PanelStyle.Inset, new Vector2(1, 0.5f));
        // The corner radius of 38 is half the height of 76, which makes the ends full half
        // circles. Change the two together.
        pill.Sprite = Sprites.Panel(38, Palette.Night, Palette.PanelDark, Color.FromHex("#120A14"), 3);
        // Larger than the pill on purpose: it sticks out 6 on the left and (86 - 76) / 2 = 5 above
        // and below.
        var icon = UiKit.Rect(pill.Node, "Icon", new Vector2(0, 0.5f), new Vector2(-6, 0), new Vector2(86, 86), new Vector2(0, 0.5f)).AddBehaviour<Image>();
        icon.Sprite = Sprites.Glyph(glyph);
        icon.Color = color;
        icon.PreserveAspect = true;
        var l = UiKit.Text(pill.Node, "Amount", amount, 38);
        // This label stretches over its parent, so a negative size shrinks it: 220 - 90 = 130
        // wide. Moved 34 right, it runs from 79 to 209, clear of the icon that ends at 80.
        l.Node.SizeDelta = new Vector2(-90, 0);
        l.Node.AnchoredPosition = new Vector2(34, 0);
        l.Bold = true;
    }

    static void BuildStageOverlay(Node canvas, ShowcaseDirector d)
    {
        // Progress strip of the encounter.
        var strip = UiKit.Panel(canvas, "Progress", TopCentre, new Vector2(0, 176), new Vector2(560, 70), PanelStyle.Inset);
        strip.Sprite = Sprites.Panel(35, Palette.Night.WithAlpha(0.85f), Palette.PanelDark.WithAlpha(0.85f), Color.Clear, 0);
        var row = UiKit.Fill(strip.Node, "Dots", 24, 0, 24, 0);
        var h = row.AddBehaviour<HorizontalLayoutGroup>();
        h.Spacing = 18;
        h.ChildAlignment = TextAlignment.Center;
        // Fixed sample progress: dots 0 to 2 are gold, 3 is the larger ember one, 4 to 6 are dim
        // and 7 is the skull. With seven gaps of 18 the row is 7 * 30 + 44 + 126 = 380 wide,
        // inside the strip's 560.
        for (int i = 0; i < 8; i++)
        {
            var dot = new Node("Dot" + i, row) { SizeDelta = i == 3 ? new Vector2(44, 44) : new Vector2(30, 30) };
            var img = dot.AddBehaviour<Image>();
            img.Sprite = i == 7 ? Sprites.Glyph("☠") : Sprites.Circle();
            img.Color = i < 3 ? Palette.Gold : i == 3 ? Palette.Ember : i == 7 ? Palette.Crimson : Palette.Panel.Shade(0.2f);
            img.PreserveAspect = true;
        }

        // The x values match the puppets: the canvas middle is 540, and 540 - 225 = 315 is world x
        // -2.25, as 765 is 2.25. HeroState and EnemyState are passed as out arguments, so they
        // must stay fields; C# does not accept a property there.
        d.HeroBar = Plate(canvas, "HeroPlate", "Warrior", new Vector2(315, 330), Palette.Leaf, 0.8f, out d.HeroState);
        d.EnemyBar = Plate(canvas, "EnemyPlate", "Gloomcap", new Vector2(765, 330), Palette.Crimson, 1f, out d.EnemyState);

        var dmg = UiKit.Text(canvas, "Damage", "-12", TopLeft, new Vector2(765, 500), new Vector2(260, 100), 64, Color.FromHex("#FF6161"));
        dmg.Node.Pivot = Centre;
        dmg.Bold = true;
        dmg.Underlay = new Color(0.2f, 0, 0, 0.8f);
        // Built in place above the enemy's side but fully transparent, so nothing shows when the
        // scene opens.
        dmg.Alpha = 0;
        d.DamageText = dmg;
    }

    /// <summary>
    /// Builds a name over a health bar and returns the bar's image, whose fill the director can
    /// change. The state label goes out separately.
    /// </summary>
    static Image Plate(Node canvas, string name, string title, Vector2 at, Color fill, float amount, out Label state)
    {
        var holder = UiKit.Rect(canvas, name, TopLeft, at, new Vector2(300, 120), Centre);
        var label = UiKit.Text(holder, "Name", title, TopCentre, Vector2.Zero, new Vector2(300, 50), 36);
        label.Bold = true;
        var bar = UiKit.Bar(holder, "Health", TopCentre, new Vector2(0, 54), new Vector2(260, 34), fill, amount);
        // The returned image is the inner part of the bar. The frame placed at y 54 is its parent,
        // so the pivot has to be set there.
        bar.Node.Parent!.Pivot = TopCentre;
        // Parented to the canvas rather than the holder, so its place is reckoned from the plate's
        // own: 330 + 420 = 750, under the puppet and above the widgets at 830.
        state = UiKit.Text(canvas, name + "Anim", "idle", TopLeft, at + new Vector2(0, 420), new Vector2(300, 44), 30, Palette.TextDim);
        state.Node.Pivot = Centre;
        state.Italic = true;
        return bar;
    }

    /// <summary>
    /// The large panels are stacked by hand. This one starts at 830 and is 370 tall, so it ends at
    /// 1200, 24 above the rich text panel at 1224; a taller panel means moving what is below.
    /// </summary>
    static void BuildWidgets(Node canvas, ShowcaseDirector d)
    {
        var panel = UiKit.Panel(canvas, "Widgets", TopCentre, new Vector2(0, 830), new Vector2(1010, 370));
        var title = UiKit.Text(panel.Node, "Title", "Widgets", TopLeft, new Vector2(36, 20), new Vector2(400, 60), 44, Palette.Gold, TextAlignment.Left);
        title.Bold = true;

        var fight = UiKit.Button(panel.Node, "Fight", "Fight ⚔", TopLeft, new Vector2(36, 100), new Vector2(300, 112), PanelStyle.Gold);
        fight.OnClick.AddListener(d.Strike);
        d.FightButton = fight;
        UiKit.Button(panel.Node, "Shop", "Shop", TopLeft, new Vector2(360, 100), new Vector2(220, 112), PanelStyle.Blue, d.OpenPopup);
        var locked = UiKit.Button(panel.Node, "Locked", "Locked", TopLeft, new Vector2(604, 100), new Vector2(220, 112), PanelStyle.Green);
        // Shows the disabled look, which is why it has no click handler.
        locked.Interactable = false;

        // Cooldown ring: a radial fill over a dark disc.
        var ringBg = UiKit.Rect(panel.Node, "Cooldown", TopLeft, new Vector2(848, 94), new Vector2(124, 124)).AddBehaviour<Image>();
        ringBg.Sprite = Sprites.Circle();
        ringBg.Color = Palette.Night;
        var ring = UiKit.Fill(ringBg.Node, "Ring", 6, 6, 6, 6).AddBehaviour<Image>();
        ring.Sprite = Sprites.Ring(18);
        ring.Color = Palette.Sky;
        // FillAmount has an effect only on a filled image, so the type has to be set for the ring
        // to show as an arc. The ring is inset by 6 on each side, which leaves 112 of the disc's
        // 124.
        ring.Type = ImageType.Filled;
        ring.FillMethod = FillMethod.Radial360;
        ring.FillAmount = 0.65f;
        d.Cooldown = ring;
        var cd = UiKit.Text(ringBg.Node, "Turns", "3", 48);
        cd.Bold = true;

        UiKit.Text(panel.Node, "MusicLabel", "♪ Music", TopLeft, new Vector2(36, 248), new Vector2(200, 50), 34, Palette.TextDim, TextAlignment.Left);
        var slider = UiKit.Slider(panel.Node, "Music", TopLeft, new Vector2(210, 256), new Vector2(300, 36), Palette.Ember, 0.7f);
        // The text is written by hand to agree with the slider's starting 0.7, as the listener
        // below runs only on a change.
        var pct = UiKit.Text(panel.Node, "MusicValue", "70%", TopLeft, new Vector2(524, 248), new Vector2(100, 50), 34, Palette.Text, TextAlignment.Left);
        // Rounds to a whole percentage, with halves going to the even number: 0.456 shows 46% and
        // 0.125 shows 12%.
        slider.OnValueChanged.AddListener(v => pct.Text = $"{MathF.Round(v * 100)}%");

        var input = UiKit.Panel(panel.Node, "Name", TopLeft, new Vector2(640, 240), new Vector2(334, 68), PanelStyle.Inset);
        var field = input.Node.AddBehaviour<TextInput>();
        var text = UiKit.Text(input.Node, "Text", "", 34, Palette.Text, TextAlignment.Left);
        text.Node.SizeDelta = new Vector2(-36, 0);
        // What the player types is shown as it stands, so a name such as <b>Al</b> keeps its tags
        // visible instead of turning bold.
        text.RichText = false;
        var placeholder = UiKit.Text(input.Node, "Placeholder", "Hero name…", 34, Palette.TextDim.WithAlpha(0.7f), TextAlignment.Left);
        // Same inset as the typed text, 18 on each side, so the hint and the name start at the
        // same place.
        placeholder.Node.SizeDelta = new Vector2(-36, 0);
        placeholder.Italic = true;
        field.TextLabel = text;
        field.Placeholder = placeholder;
        field.CharacterLimit = 14;
    }

    static void BuildRichText(Node canvas, ShowcaseDirector d)
    {
        var panel = UiKit.Panel(canvas, "RichText", TopCentre, new Vector2(0, 1224), new Vector2(1010, 250));
        var body = UiKit.Text(panel.Node, "Body",
            "<b>Bold</b>, <i>italic</i>, <u>underlined</u>, <u color=#7AFF6EFF><color=#7AFF6EFF>Stealth</color></u>, " +
            "<color=#FF6161FF>red</color>, <color=lightblue>named</color>, <size=48>big</size>, " +
            "<gradient=Gold>gilded</gradient> and <gradient=Fire>fire</gradient>.<br>" +
            "Malformed tags stay as typed: <Highlight,X> and 2 < 3.",
            34, Palette.Text, TextAlignment.TopLeft);
        // Takes 90 off the panel's height of 250 and shifts the text up by 30, which keeps the
        // lower part for the type-on line.
        body.Node.SizeDelta = new Vector2(-64, -90);
        body.Node.AnchoredPosition = new Vector2(0, -30);
        var typed = UiKit.Text(panel.Node, "TypeOn", "<i>“The gorse burns, and the road goes on…”</i>", new Vector2(0.5f, 1), new Vector2(0, -30), new Vector2(940, 56), 34, Palette.Parchment);
        typed.Node.Pivot = new Vector2(0.5f, 1);
        // The size is picked between MinSize and MaxSize to fit the 940 by 56 box, so the 34 given
        // above is not what decides it.
        typed.BestFit = true;
        typed.MinSize = 28;
        typed.MaxSize = 40;
        // Starts with no character shown. The director holds the label and can reveal the line by
        // raising this count.
        typed.MaxVisibleCharacters = 0;
        d.TypeOn = typed;
    }

    /// <summary>A reward popup over a dim layer: opened by Shop, closed by Claim or a press on the dim layer.</summary>
    static void BuildPopup(Node canvas, ShowcaseDirector d)
    {
        var root = UiKit.Fill(canvas, "Popup");
        // The dim layer is a sibling of Content and comes before it, so the panel lies above it
        // and a press on the panel does not count as a press on the dim layer.
        var dim = UiKit.Fill(root, "Dim").AddBehaviour<Image>();
        dim.Color = new Color(0.03f, 0.01f, 0.04f, 0.78f);
        var dimButton = dim.Node.AddBehaviour<Button>();
        // A scale of 1 keeps the layer full size while pressed; shrinking it would bare the edges
        // of the screen.
        dimButton.PressedScale = 1;
        dimButton.OnClick.AddListener(d.ClosePopup);

        var content = UiKit.Rect(root, "Content", Centre, new Vector2(0, -40), new Vector2(880, 860));
        // The group covers the content alone, so the popup can be faded without changing the dim
        // layer.
        var group = content.AddBehaviour<CanvasGroup>();
        // 780 tall and moved down 40 inside 860, the panel meets the bottom of Content and leaves
        // 80 free at the top. The ribbon is 120 tall, so it overlaps the panel by 40.
        var panel = UiKit.Panel(content, "Panel", Centre, new Vector2(0, 40), new Vector2(880, 780));
        var ribbon = UiKit.Panel(content, "Ribbon", TopCentre, new Vector2(0, 0), new Vector2(640, 120), PanelStyle.Red);
        var title = UiKit.Text(ribbon.Node, "Title", "Treasure Chest", UiKit.HeadingSize + 4);
        title.Bold = true;
        var chest = UiKit.Rect(panel.Node, "Chest", TopCentre, new Vector2(0, 110), new Vector2(190, 190)).AddBehaviour<Image>();
        chest.Sprite = Sprites.Glyph("♛");
        chest.Color = Palette.Gold;
        chest.PreserveAspect = true;
        var glow = UiKit.Rect(panel.Node, "ChestGlow", TopCentre, new Vector2(0, 60), new Vector2(420, 300)).AddBehaviour<Image>();
        glow.Sprite = Sprites.Shadow(60, 90);
        glow.Color = Palette.Gold.WithAlpha(0.25f);
        // Created after the chest, the glow would cover it. Taking the chest's index puts the glow
        // just before it, and so behind.
        glow.Node.SetSiblingIndex(chest.Node.GetSiblingIndex());

        var tiles = UiKit.Rect(panel.Node, "Rewards", TopCentre, new Vector2(0, 330), new Vector2(780, 200));
        var grid = tiles.AddBehaviour<GridLayoutGroup>();
        // Three cells of 230 with two gaps of 25 take 740 of the 780 available. A fourth would
        // need 995, so add one only with smaller cells or a wider area.
        grid.CellSize = new Vector2(230, 200);
        grid.Spacing = new Vector2(25, 0);
        grid.ChildAlignment = TextAlignment.Center;
        foreach (var (glyph, amount, color) in new[] { ("★", "x120", Palette.Gold), ("♦", "x5", Palette.Sky), ("⚔", "Sword", Palette.Parchment) })
        {
            var tile = new Node("Tile", tiles);
            var bg = tile.AddBehaviour<Image>();
            bg.Sprite = PanelStyle.Inset.Sprite;
            var icon = UiKit.Rect(tile, "Icon", TopCentre, new Vector2(0, 18), new Vector2(110, 110)).AddBehaviour<Image>();
            icon.Sprite = Sprites.Glyph(glyph);
            icon.Color = color;
            icon.PreserveAspect = true;
            var l = UiKit.Text(tile, "Amount", amount, new Vector2(0.5f, 1), new Vector2(0, -14), new Vector2(220, 50), UiKit.BodySize);
            l.Node.Pivot = new Vector2(0.5f, 1);
            l.Bold = true;
        }
        var desc = UiKit.Text(panel.Node, "Desc", "Open chests after <color=#F7C04AFF>Elite</color> fights for gold, gems and new cards.",
            TopCentre, new Vector2(0, 550), new Vector2(760, 100), UiKit.SmallSize + 2, Palette.TextDim);
        desc.Node.Pivot = TopCentre;
        UiKit.Button(panel.Node, "Claim", "Claim", new Vector2(0.5f, 1), new Vector2(0, -36), new Vector2(360, 116), PanelStyle.Green, d.ClosePopup)
            .Node.Pivot = new Vector2(0.5f, 1);

        d.Popup = root;
        d.PopupContent = group;
        // Hidden last, once the tree is built and the director holds the root it needs to show it
        // again.
        root.SetActive(false);
    }

    /// <summary>
    /// Sample cards for the list. The name is both the row's node name and its title, the text may
    /// carry rich text tags, and the level picks the colour in LevelColors.
    /// </summary>
    static readonly (string glyph, string name, string text, int level)[] Rows =
    [
        ("⚔", "Sword", "Deal <color=#FF6161FF>6</color> damage.", 1),
        ("◈", "Shield", "Gain <color=#7AFF6EFF>5</color> <u>Armour</u>.", 2),
        ("⚡", "Spark", "Chain to <b>2</b> foes.", 3),
        ("♥", "Mend", "Heal <color=#7AFF6EFF>8</color>.", 1),
        ("☠", "Hex", "Apply <u color=#C08AFFFF><color=#C08AFFFF>Curse</color></u>.", 4),
        ("✦", "Wand", "Echo your last spell.", 2),
        ("★", "Relic", "<gradient=Gold>Rare</gradient> find.", 5),
        ("❄", "Frost", "Slow the next attack.", 3),
        ("♣", "Thorns", "Reflect <b>3</b>.", 1),
        ("⚙", "Gear", "Cooldown −1.", 2),
        ("♠", "Dagger", "Strike twice.", 4),
        ("☀", "Dawn", "Cleanse all.", 5),
    ];

    /// <summary>
    /// Indexed by the level itself, not by level minus one: level 1 takes the second colour and
    /// level 5 the sixth.
    /// </summary>
    static readonly Color[] LevelColors =
    [
        Color.FromHex("#A7A7A7"), Color.FromHex("#5FCB57"), Color.FromHex("#4FA3E8"), Color.FromHex("#B464E8"), Color.FromHex("#F0A93A"), Color.FromHex("#F0603A"),
    ];

    /// <summary>
    /// Twelve rows of 120 come to 1440 even without gaps, against a view 316 tall, so the list has
    /// something to scroll.
    /// </summary>
    static void BuildList(Node canvas)
    {
        var title = UiKit.Text(canvas, "DeckTitle", "Deck  <color=#C9B29EFF><size=-6>(scroll)</size></color>", TopLeft, new Vector2(50, 1516), new Vector2(600, 56), 44, Palette.Gold, TextAlignment.Left);
        title.Node.Pivot = TopLeft;
        title.Bold = true;
        var list = UiKit.ScrollList(canvas, "Deck", TopCentre, new Vector2(0, 1580), new Vector2(1010, 316), 12);
        foreach (var (glyph, name, text, level) in Rows)
        {
            // Position and width stay zero because the list's content lays the rows out; only the
            // height of 120 is given here. The with expression makes a changed copy, so the shared
            // Panel style keeps its shadow and border.
            var rowImg = UiKit.Panel(list.Content!, name, TopLeft, Vector2.Zero, new Vector2(0, 120), PanelStyle.Panel with { Shadow = false, Radius = 22, BorderWidth = 3 });
            var badge = UiKit.Rect(rowImg.Node, "Icon", new Vector2(0, 0.5f), new Vector2(14, 0), new Vector2(92, 92), new Vector2(0, 0.5f)).AddBehaviour<Image>();
            // A level above the table takes the last colour: 7 becomes index 5. Nothing guards the
            // lower end, so a level must be 0 or more. The badge's shades and the level text are
            // derived from this one colour.
            var lc = LevelColors[Math.Min(level, LevelColors.Length - 1)];
            badge.Sprite = Sprites.Panel(24, lc.Shade(0.3f), lc.Shade(-0.35f), lc.Shade(-0.7f), 4);
            var g = UiKit.Fill(badge.Node, "Glyph", 14, 14, 14, 14).AddBehaviour<Image>();
            g.Sprite = Sprites.Glyph(glyph);
            g.PreserveAspect = true;
            var n = UiKit.Text(rowImg.Node, "Name", name, TopLeft, new Vector2(126, 14), new Vector2(500, 48), 38, Palette.Text, TextAlignment.Left);
            n.Node.Pivot = TopLeft;
            n.Bold = true;
            var dsc = UiKit.Text(rowImg.Node, "Desc", text, TopLeft, new Vector2(126, 62), new Vector2(640, 44), 30, Palette.TextDim, TextAlignment.Left);
            dsc.Node.Pivot = TopLeft;
            var lv = UiKit.Text(rowImg.Node, "Level", $"Lv {level}", new Vector2(1, 0.5f), new Vector2(-24, 0), new Vector2(130, 56), 34, lc.Shade(0.35f), TextAlignment.Right);
            lv.Node.Pivot = new Vector2(1, 0.5f);
            lv.Bold = true;
        }
    }
}
