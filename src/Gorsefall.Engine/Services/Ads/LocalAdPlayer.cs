/*
 * Plays one ad at a time as a UI layer with a countdown, and reports the reward, click and close
 * through callbacks given to Show. The node tree is built on the first Show and reused; each later
 * Show only resets the state and activates it. A Ticker on the root passes frame time to Tick,
 * which lowers the remaining time, grants the reward once and redraws through Refresh. Close hides
 * the layer and runs the close callback. A static reference to the open player lets one shared
 * input system hold back the back key.
 */
using System.Globalization;
using System.Numerics;
using Gorsefall.Engine.Graphics;
using Gorsefall.Engine.Hosting;
using Gorsefall.Engine.Scenes;
using Gorsefall.Engine.Time;
using Gorsefall.Engine.UI;

namespace Gorsefall.Engine.Services.Ads;

/// <summary>
/// The full-screen layer a local ad plays in: above every other canvas, catching every press below it, with a
/// title, a countdown on the real-time clock (a paused game does not stop it) and a close button that can be
/// pressed at any time. A rewarded ad grants its reward when the countdown ends.
/// </summary>
public sealed class LocalAdPlayer
{
    public const string Layer = "Ads";
    public const int SortOrder = 10_000;

    /// <summary>
    /// Registered once and shared by all players, so its callback must look at _open and not at the
    /// instance that happened to build first.
    /// </summary>
    private static IDisposable? _backKeySystem;
    private static LocalAdPlayer? _open;

    private Node? _root;
    private Label? _title, _countdown, _status;
    private Image? _bar;
    private Button? _close, _learnMore;
    private AdKind _kind;
    private float _length, _remaining;
    private bool _rewardGiven;
    private Action? _onReward, _onClicked, _onClosed;

    public bool IsOpen { get; private set; }
    public AdKind Kind => _kind;

    /// <summary>Seconds left of the countdown (0 once it ended).</summary>
    public float Remaining => _remaining;

    public bool RewardGiven => _rewardGiven;
    public Node? Root => _root;
    public Button? CloseButton => _close;
    public Label? CountdownLabel => _countdown;
    public Label? TitleLabel => _title;
    public Image? ProgressFill => _bar;

    public void Show(AdKind kind, float seconds, Action onReward, Action onClicked, Action onClosed)
    {
        // Also rebuilds when the nodes were destroyed since the last ad, as the cached labels and
        // buttons went with them.
        if (_root == null || _root.IsDestroyed) Build();
        // The layer must be in the list before Resort, because canvases read the layer order only
        // when they sort.
        KeepLayerOnTop();
        Resort();
        _kind = kind;
        // The floor of 0.1 keeps the division in Refresh valid: a length of 0 would make it 0 / 0.
        _length = Math.Max(0.1f, seconds);
        _remaining = _length;
        _rewardGiven = false;
        _onReward = onReward;
        _onClicked = onClicked;
        _onClosed = onClosed;
        _title!.Text = kind == AdKind.Rewarded ? "Rewarded Ad" : "Advertisement";
        IsOpen = true;
        _open = this;
        // Fills the texts and the bar before the root is activated, so the previous ad's final
        // state is not shown.
        Refresh();
        _root!.SetActive(true);
    }

    /// <summary>Closes the ad now: before a rewarded ad's countdown ended this gives no reward.</summary>
    public void Close()
    {
        // A second call does nothing, so the close callback runs once per Show.
        if (!IsOpen) return;
        IsOpen = false;
        if (_open == this) _open = null;
        if (_root is { IsDestroyed: false }) _root.SetActive(false);
        // The callbacks are cleared before this one runs, so a handler may call Show again at once
        // without its new callbacks being wiped.
        var closed = _onClosed;
        _onReward = _onClicked = _onClosed = null;
        closed?.Invoke();
    }

    private void Tick(float realSeconds)
    {
        if (!IsOpen) return;
        _remaining = Math.Max(0, _remaining - realSeconds);
        // The flag limits this branch to one run per ad. It is also set for an interstitial, so
        // RewardGiven then means only that the countdown ended.
        if (_remaining <= 0 && !_rewardGiven)
        {
            // Set before the callback, so a handler that throws cannot lead to a second reward on
            // the next tick.
            _rewardGiven = true;
            if (_kind == AdKind.Rewarded) _onReward?.Invoke();
        }
        Refresh();
    }

    private void Refresh()
    {
        // Rounds up so that 0 appears only at the end: 2.1 s left shows 3, and 0.4 s shows 1.
        var seconds = (int)MathF.Ceiling(_remaining);
        _countdown!.Text = _remaining > 0 ? seconds.ToString(CultureInfo.InvariantCulture) : "0";
        // The bar fills as time runs out: with 2 s left of 5, the fill is 1 - 2/5 = 0.6.
        _bar!.FillAmount = 1 - _remaining / _length;
        _status!.Text = (_kind, _remaining > 0) switch
        {
            (AdKind.Rewarded, true) => "Watch to the end to get your reward",
            (AdKind.Rewarded, false) => "Reward earned! Close the ad to collect it",
            (_, true) => "The ad ends in " + seconds.ToString(CultureInfo.InvariantCulture) + " s",
            _ => "Thanks for watching",
        };
    }

    /// <summary>
    /// Moves the ad layer to the end of the shared list if another layer was added after it: A,
    /// Ads, B becomes A, B, Ads. The count check guards the last-item lookup on an empty list, and
    /// removing an absent layer changes nothing.
    /// </summary>
    private static void KeepLayerOnTop()
    {
        var layers = Canvas.SortingLayers;
        if (layers.Count > 0 && layers[^1] == Layer) return;
        layers.Remove(Layer);
        layers.Add(Layer);
    }

    private void Resort()
    {
        // Layers are read when canvases sort; setting the order sorts them again.
        if (_root?.GetBehaviour<Canvas>() is { } canvas) canvas.SortOrder = SortOrder;
    }

    private void Build()
    {
        _backKeySystem ??= GameHost.AddSystem(FramePhase.Input, () =>
        {
            // The back key belongs to the ad while it shows; the screens below never see it.
            if (_open is { IsOpen: true }) Input.ConsumeBack();
        }, order: -1000, name: "LocalAdPlayer.BackKey");

        var root = new Node("LocalAdPlayer");
        SceneManager.DontDestroyOnLoad(root);
        var canvas = root.AddBehaviour<Canvas>();
        canvas.SortingLayer = Layer;
        canvas.SortOrder = SortOrder;
        root.AddBehaviour<CanvasScaler>();
        root.AddBehaviour<Ticker>().Player = this;

        var backdrop = UiKit.Fill(root, "Backdrop").AddBehaviour<Image>();
        backdrop.Sprite = Sprites.Gradient(Color.FromHex("#1B2A4A"), Palette.Night);
        backdrop.RaycastTarget = true;

        var header = UiKit.Rect(root, "Header", new Vector2(0.5f, 0), new Vector2(0, 0), new Vector2(1080, 170), new Vector2(0.5f, 0));
        header.AddBehaviour<Image>().Color = new Color(0, 0, 0, 0.35f);
        var badge = UiKit.Panel(header, "Badge", new Vector2(0, 0.5f), new Vector2(40, 0), new Vector2(110, 64), PanelStyle.Gold, new Vector2(0, 0.5f));
        UiKit.Text(badge.Node, "Text", "AD", UiKit.SmallSize, Color.FromHex("#3A1E08")).Bold = true;
        _title = UiKit.Text(header, "Title", "", new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(640, 100), UiKit.HeadingSize);
        _title.Bold = true;
        // The button runs the same public Close that code can call, so both take one path.
        _close = UiKit.Button(header, "Close", "Close ×", new Vector2(1, 0.5f), new Vector2(-36, 0), new Vector2(230, 96), PanelStyle.Panel, Close, UiKit.BodySize);
        _close.Node.Pivot = new Vector2(1, 0.5f);

        var card = UiKit.Panel(root, "Creative", new Vector2(0.5f, 0.5f), new Vector2(0, -120), new Vector2(860, 900), PanelStyle.Panel);
        var art = UiKit.Rect(card.Node, "Art", new Vector2(0.5f, 0), new Vector2(0, 60), new Vector2(740, 460), new Vector2(0.5f, 0));
        art.AddBehaviour<Image>().Sprite = Sprites.Gradient(Palette.Sky, Palette.Violet, 28);
        var glyph = UiKit.Rect(art, "Glyph", new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(260, 260));
        var glyphImage = glyph.AddBehaviour<Image>();
        glyphImage.Sprite = Sprites.Glyph("★");
        glyphImage.Color = Palette.Gold;
        glyphImage.RaycastTarget = false;
        UiKit.Text(card.Node, "Headline", "A local house ad", new Vector2(0.5f, 0), new Vector2(0, 560), new Vector2(780, 80), UiKit.HeadingSize).Bold = true;
        UiKit.Text(card.Node, "Body", "Played on this device: no network, no tracking.", new Vector2(0.5f, 0), new Vector2(0, 650), new Vector2(780, 100), UiKit.BodySize, Palette.TextDim);
        // The lambda reads _onClicked at the press and not at build time, so this one button
        // serves each later ad and does nothing after Close.
        _learnMore = UiKit.Button(card.Node, "LearnMore", "Learn more", new Vector2(0.5f, 1), new Vector2(0, -40), new Vector2(420, 100), PanelStyle.Blue,
            () => _onClicked?.Invoke(), UiKit.BodySize);
        _learnMore.Node.Pivot = new Vector2(0.5f, 1);

        var ring = UiKit.Rect(root, "Countdown", new Vector2(0.5f, 1), new Vector2(0, -330), new Vector2(170, 170));
        var ringImage = ring.AddBehaviour<Image>();
        ringImage.Sprite = Sprites.Circle();
        ringImage.Color = Palette.PanelDark;
        _countdown = UiKit.Text(ring, "Seconds", "", UiKit.TitleSize, Palette.Gold);
        _countdown.Bold = true;
        _bar = UiKit.Bar(root, "Progress", new Vector2(0.5f, 1), new Vector2(0, -200), new Vector2(860, 44), Palette.Leaf, 0);
        _status = UiKit.Text(root, "Status", "", new Vector2(0.5f, 1), new Vector2(0, -110), new Vector2(940, 70), UiKit.BodySize);
        // Assigned last: if building throws midway, the next Show still finds no usable root and
        // builds again.
        _root = root;
        root.SetActive(false);
    }

    /// <summary>Runs the countdown once a frame on the real-time clock.</summary>
    private sealed class Ticker : Behaviour
    {
        /// <summary>
        /// Set only after AddBehaviour returns, hence the null check in Update.
        /// </summary>
        public LocalAdPlayer? Player;

        protected internal override void Update() => Player?.Tick(GameTime.UnscaledDeltaTime);
    }
}
