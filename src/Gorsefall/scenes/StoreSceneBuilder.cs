/*
 * Builds the developer store's scene from code: a header with the gem balance and the approve
 * button, then a grid of product tiles three to a row. Build makes the StoreScreen first, because
 * the header and each tile hand it their labels and bind their buttons to its methods. After that
 * StoreScreen.Update keeps names, prices and the balance current, so the texts written here only
 * show until its first pass.
 */
using System.Numerics;
using CustomUtility;
using Gorsefall.Engine.Graphics;
using Gorsefall.Engine.Scenes;
using Gorsefall.Engine.UI;
using RemoteSettings;
using UI;
using static UI.UiLook;

namespace Gorsefall.Scenes;

/// <summary>
/// The developer store ("--scene Store"): every product of the purchase catalogue with its store price, bought
/// through the store's confirmation dialog, the gem balance, and a button that approves orders waiting for approval.
/// </summary>
public static class StoreSceneBuilder
{
    public const string SceneName = "Store";
    public const int Columns = 3;
    public static readonly Vector2 TileSize = new(320, 156);
    /// <summary>
    /// The header ends at 40 + 200 = 240, so the grid starts 50 below it.
    /// </summary>
    private const float TileGap = 16, GridTop = 290;

    public static void Register() => SceneManager.Register(SceneName, Build);

    public static void Build(Scene scene)
    {
        AppServices.Ensure();
        Camera.Main.Background = Palette.Night;
        UIRoot.Build();

        var canvas = new Node("StoreCanvas");
        canvas.AddBehaviour<Canvas>().SortOrder = -10;
        canvas.AddBehaviour<CustomCanvasScaler>();
        var screen = canvas.AddBehaviour<StoreScreen>();
        var bg = UiKit.Fill(canvas, "Background").AddBehaviour<Image>();
        bg.Sprite = Sprites.Gradient(Palette.BackdropLight, Palette.Night);
        bg.RaycastTarget = false;

        var header = Panel(canvas, "Header", TopCentre, new Vector2(0, 40), new Vector2(1000, 200), Style.Header);
        Text(header.Node, "Title", "Store", TopLeft, new Vector2(40, 30), new Vector2(500, 80), Style.titleSize, Style.Accent, TextAlignment.Left, true);
        var gemsPanel = Panel(header.Node, "Gems", TopRight, new Vector2(-40, 30), new Vector2(360, 90), Style.Inset);
        Glyph(gemsPanel.Node, "GemIcon", "◆", LeftMiddle, new Vector2(20, 0), new Vector2(64, 64), Style["blueTop"]);
        screen.gemsTmp = Text(gemsPanel.Node, "Amount", "0", RightMiddle, new Vector2(-24, 0), new Vector2(240, 70), Style.headingSize, Style.Text, TextAlignment.Right, true);
        var approve = Button(header.Node, "Approve", "Approve pending", TopLeft, new Vector2(40, 120), new Vector2(460, 64), Style.Blue, null, Style.bodySize);
        approve.onClick.AddListener(screen.OnApprovePending);

        // Without a loaded configuration the tiles come from the defaults of a new IAPConfig.
        var products = (RemoteConfigManager.GetConfig<IAPConfig>() ?? new IAPConfig()).Products;
        var index = 0;
        foreach (var (id, product) in products)
        {
            var column = index % Columns;
            var row = index / Columns;
            // Index 4 lands in column 1, row 1: x = 40 + 336 = 376 and y = 290 + 172 = 462. The
            // third column ends at 40 + 672 + 320 = 1032.
            var x = 40 + column * (TileSize.X + TileGap);
            var y = GridTop + row * (TileSize.Y + TileGap);
            BuildTile(canvas, screen, id, product, new Vector2(x, y));
            index++;
        }
    }

    private static void BuildTile(Node canvas, StoreScreen screen, string id, IapProductInfo product, Vector2 at)
    {
        var tile = Panel(canvas, "Product_" + id, TopLeft, at, TileSize, Style.Panel);
        var name = Text(tile.Node, "Name", id, TopCentre, new Vector2(0, 12), new Vector2(TileSize.X - 24, 44), Style.smallSize, Style.Text, TextAlignment.Center, true);
        name.Wrap = false;
        name.BestFit = true;
        // Equal bounds pin the font size, so a long title from the store neither grows nor shrinks
        // the text.
        name.MinSize = Style.smallSize;
        name.MaxSize = Style.smallSize;
        var buy = Button(tile.Node, "Buy", "...", BottomCentre, new Vector2(0, -12), new Vector2(TileSize.X - 48, 80), Style.Gold, null, Style.bodySize);
        buy.onClick.AddListener(() => screen.Buy(id, product));
        // The id is the key under which StoreScreen looks up title and price. The button must have
        // a label, since the price is written into it.
        screen.AddProduct(id, name, buy.text!);
    }
}
