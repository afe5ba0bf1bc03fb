/*
 * Builds a sample menu scene on demand. Register hands Build to SceneManager under SceneName;
 * Build makes sure there is a bus, loads new records, creates the shared interface parts, then
 * lays out the header, banner, rewards, cards and play button on one canvas. Parts and Cards are
 * static handles to the result, so they are of use only after Build has run, and each new build
 * replaces their contents.
 */
using System.Numerics;
using Gameplay;
using Gameplay.Units;
using Gorsefall.Engine.Graphics;
using Gorsefall.Engine.Scenes;
using Gorsefall.Engine.UI;
using Meta;
using ObserverSystem;
using Savables;
using UI;
using static UI.UiLook;

namespace Gorsefall.Tests.Interface;

/// <summary>A menu-like screen to show the shared popups over: a header with currency counters, a hero banner,
/// reward tiles, a row of cards and the play button, with the popup stack and toasts on top.</summary>
internal static class UiSampleScreen
{
    public const string SceneName = "UiSample";

    public static UIRoot.Parts Parts { get; private set; } = null!;
    public static List<Unit> Cards { get; } = new();

    public static void Register() => SceneManager.Register(SceneName, Build);

    private static void Build(Scene scene)
    {
        // A bus that already exists is kept, so whatever has subscribed to it goes on hearing
        // events.
        if (ObserverService.Instance == null) new Node("Bus").AddBehaviour<ObserverService>();
        // Dropping the old records first makes the gains below add to a newly loaded balance, not
        // to one left by an earlier screen.
        SaveLoadManager.Savables.Clear();
        SaveLoadManager.LoadSavable<SettingsData>(true);
        SaveLoadManager.LoadSavable<UserData>(true);
        var wallet = SaveLoadManager.LoadSavable<BalanceData>(true);
        wallet.Gain(new Reward(BalanceType.Gold, 12450, false), false, true);
        wallet.Gain(new Reward(BalanceType.Gem, 385, false), false, true);

        Camera.Main.Background = Color.FromHex("#2A1C2A");
        var canvas = new Node("Screen");
        canvas.AddBehaviour<Canvas>();
        Parts = UIRoot.Build();

        var bg = UiKit.Fill(canvas, "Backdrop").AddBehaviour<Image>();
        bg.Sprite = Sprites.Gradient(Color.FromHex("#3F2A36"), Color.FromHex("#1A1220"));
        // The backdrop fills the canvas and must not take presses.
        bg.RaycastTarget = false;

        // The with expression changes a copy, so the shared header style keeps its own radius.
        var header = UiKit.Panel(canvas, "Header", TopCentre, Vector2.Zero, new Vector2(1080, 170), PanelStyle.Header with { Radius = 0 });
        // The amounts are fixed text, not read from the wallet: a change to the gains above needs
        // the same change here. The pills are 260 wide, so at 40 and 330 they leave a gap of 30.
        Counter(header.Node, "Gold", "★", "12.4K", Style.Accent, new Vector2(40, 0));
        Counter(header.Node, "Gems", "♦", "385", Style["blueTop"], new Vector2(330, 0));
        RoundButton(header.Node, "Settings", "⚙", RightMiddle, new Vector2(-30, 0), 110, Style["insetTop"].Shade(0.25f), Style.Text);

        var banner = UiLook.Panel(canvas, "HeroBanner", TopCentre, new Vector2(0, 230), new Vector2(980, 560));
        var title = Text(banner.Node, "Name", "<gradient=Gold>The Rogue</gradient>", TopCentre, new Vector2(0, 30), new Vector2(900, 80), Style.titleSize, null, TextAlignment.Center, true);
        title.Underlay = new Color(0, 0, 0, 0.6f);
        Text(banner.Node, "Level", "Level 7  ·  Stage 12", TopCentre, new Vector2(0, 110), new Vector2(900, 50), Style.bodySize, Style.TextDim);
        Glyph(banner.Node, "Portrait", "➤", Centre, new Vector2(0, 40), new Vector2(260, 260), Style.Accent).Node.Pivot = Centre;

        Text(canvas, "RewardsTitle", "Rewards", TopLeft, new Vector2(60, 830), new Vector2(600, 60), Style.headingSize, Style.Accent, TextAlignment.Left, true);
        var rewards = new[] { new Reward(BalanceType.Gold, 1500, false), new Reward(BalanceType.Gem, 25, false), new Reward(BalanceType.HeroXp, 200, false), new Reward(BalanceType.SilverKey, 2, false) };
        for (int i = 0; i < rewards.Length; i++)
        {
            var tile = Node.Instantiate(WidgetTemplates.CurrencyRewardItem, canvas);
            // With anchors and pivot in one corner, the position is that of the tile's own top
            // left corner: x is 60, 310, 560 and 810.
            tile.AnchorMin = tile.AnchorMax = tile.Pivot = TopLeft;
            tile.AnchoredPosition = new Vector2(60 + i * 250, 910);
            var item = tile.GetBehaviour<CurrencyRewardItem>()!;
            // Set before Initialize, and true only for the last reward, the silver key.
            item.amountWithX = i == 3;
            item.Initialize(rewards[i]);
        }

        Text(canvas, "CardsTitle", "Deck", TopLeft, new Vector2(60, 1160), new Vector2(600, 60), Style.headingSize, Style.Accent, TextAlignment.Left, true);
        var catalogue = UnitCatalogue.Load();
        // The list outlives the scene, so a second build would otherwise add four more cards.
        Cards.Clear();
        string[] names = ["Dagger", "Cloak", "Ambush", "SmokeBomb"];
        for (int i = 0; i < names.Length; i++)
        {
            var unit = catalogue.GetUnitSetting(names[i]).GetUnit();
            // Gives levels 0, 2, 4 and 6, so the row shows cards at different levels.
            unit.SetLevel(i * 2);
            Cards.Add(unit);
            // The last card ends at 810 + 210 = 1020, which leaves the same margin of 60 on both
            // sides of a 1080 wide canvas.
            var icon = WidgetTemplates.UnitIcon(canvas, "Card" + i, TopLeft, new Vector2(60 + i * 250, 1240), 210);
            icon.Initialize(unit, false, false);
        }

        UiLook.Button(canvas, "Play", "Battle ⚔", BottomCentre, new Vector2(0, -120), new Vector2(620, 170), Style.Gold, null, Style.titleSize);
    }

    private static void Counter(Node parent, string name, string glyph, string amount, Color color, Vector2 position)
    {
        var pill = UiKit.Rect(parent, name, LeftMiddle, position, new Vector2(260, 84), LeftMiddle);
        var img = pill.AddBehaviour<Image>();
        img.Sprite = Sprites.Panel(40, Style["insetTop"], Style["insetBottom"], Style["insetBorder"], 3);
        // At 96 high the icon is taller than the pill's 84, so it stands out past the edge.
        Glyph(pill, "Icon", glyph, LeftMiddle, new Vector2(-10, 0), new Vector2(96, 96), color);
        var l = Text(pill, "Amount", amount, LeftMiddle, new Vector2(92, 0), new Vector2(150, 70), Style.headingSize, Style.Text, TextAlignment.Left, true);
        // The pivot on the left edge makes the text box start at 92; 92 + 150 = 242 stays inside
        // the pill's 260.
        l.Node.Pivot = LeftMiddle;
    }
}
