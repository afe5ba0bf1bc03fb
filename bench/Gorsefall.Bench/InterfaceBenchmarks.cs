using System.Numerics;
using BenchmarkDotNet.Attributes;
using Gorsefall.Engine.Hosting;
using Gorsefall.Engine.Scenes;
using Gorsefall.Engine.UI;
using ObserverSystem;
using UI;

namespace Gorsefall.Bench;

/// <summary>A recycled row for the list benchmark: it shows its element's text.</summary>
public sealed class BenchRow : PooledScrollRectItem
{
    public static string[] Data = [];
    public Label? label;

    public override void Initialize(int index)
    {
        base.Initialize(index);
        if (label != null) label.Text = Data[index];
    }
}

/// <summary>
/// The interface framework's hot paths: scrolling a recycling grid of 1,000 cards by one row and back (two frames
/// with rows moved and refilled), expanding the markup of a card text, and a popup's whole open and close
/// (instantiate, both animations on the stepped clock, destroy).
/// </summary>
[MemoryDiagnoser]
public class InterfaceBenchmarks
{
    private TestHost _host = null!;
    private PooledGridScrollRect _grid = null!;
    private PopupManager _popups = null!;
    private const string CardText = "Deal <Highlight,12> damage <Multiple,x3>. Gain <Keyword,Stealth> and <Positive,2> <Keyword,Energy>; <3,Sword> cards merge.";

    [GlobalSetup]
    public void Setup()
    {
        _host = new TestHost();
        ObserverService.Instance = new Node("Bus").AddBehaviour<ObserverService>();
        _popups = UIRoot.Build().Popups;
        BenchRow.Data = Enumerable.Range(0, 1000).Select(i => "Card " + i).ToArray();
        Node.Instantiate(() =>
        {
            var canvas = new Node("Canvas");
            canvas.AddBehaviour<Canvas>();
            var view = UiKit.Rect(canvas, "Deck", Vector2.Zero, Vector2.Zero, new Vector2(1000, 1400));
            view.AddBehaviour<Mask>();
            view.AddBehaviour<Image>();
            _grid = view.AddBehaviour<PooledGridScrollRect>();
            _grid.Content = new Node("Content", view) { AnchorMin = Vector2.Zero, AnchorMax = new Vector2(1, 0), Pivot = new Vector2(0.5f, 0) };
            _grid.Inertia = false;
            _grid.itemTemplate = () =>
            {
                var n = new Node("Row") { SizeDelta = new Vector2(230, 300) };
                n.AddBehaviour<Image>();
                var row = n.AddBehaviour<BenchRow>();
                row.label = UiKit.Text(n, "Text", "", 34);
                return n;
            };
            return canvas;
        });
        _grid.Initialize(1000);
        _host.Step(2);
    }

    [GlobalCleanup]
    public void Cleanup() => _host.Dispose();

    [Benchmark]
    public void ScrollGridOneRowAndBack()
    {
        _grid.Content!.AnchoredPosition = new Vector2(0, -_grid.ItemHeight * 1.5f);
        _host.Step();
        _grid.Content.AnchoredPosition = Vector2.Zero;
        _host.Step();
    }

    [Benchmark]
    public string ExpandCardMarkup() => UIReferences.GetColorParsedString(CardText);

    [Benchmark]
    public void OpenAndClosePopup()
    {
        var popup = _popups.OpenPopup(GeneralPopupTemplates.Gem);
        _host.Step(22);
        popup.Close();
        _host.Step(14);
    }
}
