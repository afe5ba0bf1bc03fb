using CustomUtility;
using Gorsefall.Engine.Scenes;
using Gorsefall.Engine.Tweening;
using Gorsefall.Engine.UI;
using ObserverSystem;
using Savables;

namespace UI.Meta;

/// <summary>
/// Switches between the five menu panels. Only one panel object exists at a time: a switch destroys the shown
/// panel and builds the new one, so panels rebuild their state each time they are shown.
/// </summary>
public class NavBar : Singleton<NavBar>, IMenuNavigation
{
    public const int StartingIndex = 2;
    public const int Shop = 0, Heroes = 1, Battle = 2, Champions = 3, Talents = 4;

    /// <summary>The panel titles, by index.</summary>
    public static readonly string[] Titles = ["Shop", "Heroes", "Battle", "Champions", "Talents"];

    public Node? panelParent;
    public Node? focusRt;
    public Label? focusTmp;
    public NavBarItem[] navBarItems = [];

    private Panel? _currentPanel;
    private int _currentIndex = -1;
    private Tween? _sequence;
    private bool _initialized;

    public int CurrentIndex => _currentIndex;
    public Panel? CurrentPanel => _currentPanel;

    // The objectives' go-now shortcuts drive the bar while the menu shows it.
    protected override void OnEnable() => ProgressionServices.Navigation = this;

    protected override void OnDisable()
    {
        if (ReferenceEquals(ProgressionServices.Navigation, this)) ProgressionServices.Navigation = null;
    }

    public void SnapShopToChests() => GetCurrentPanel<ShopPanel>()?.SnapTo(ShopCategory.Chest, 0);

    protected override void Start()
    {
        base.Start();
        for (var i = 0; i < navBarItems.Length; i++) navBarItems[i].Initialize(i);
        SetFocusText();
        if (navBarItems.Length > StartingIndex) ChangePanel(StartingIndex, navBarItems[StartingIndex].panelTemplate);
    }

    /// <summary>Acts as a press of item <paramref name="index"/>; a negative index does nothing, one past the items is an index error.</summary>
    public void ChangePanel(int index)
    {
        if (index < 0) return;
        ChangePanel(index, navBarItems[index].panelTemplate);
    }

    public void ChangePanel(int index, Func<Node>? template)
    {
        if (index < 0 || index == _currentIndex || template == null) return;
        if (_currentPanel != null)
        {
            _currentPanel.OnClosed();
            Node.Destroy(_currentPanel.Node);
            if (_currentIndex >= 0 && _currentIndex < navBarItems.Length) navBarItems[_currentIndex].Toggle(false);
        }
        var node = Node.Instantiate(template, panelParent ?? Node);
        _currentPanel = node.GetBehaviour<Panel>() ?? node.AddBehaviour<Panel>();
        _sequence?.Kill();
        navBarItems[index].Toggle(true);
        _currentIndex = index;
        SetFocusText();
        if (!_initialized)
        {
            _initialized = true;
            return;
        }
        UiBus.PlaySound(CustomButton.PressSound);
        UiBus.Notify(ObserverEvent.UI.OnPanelChanged);
        if (focusRt != null)
            _sequence = focusRt.MoveXTo(navBarItems[index].Node.Position.X, 0.2f).SetEase(Ease.OutQuad).SetUpdate(true).SetLink(focusRt);
    }

    public T? GetCurrentPanel<T>() where T : class => _currentPanel as T;

    public void SetFocusText()
    {
        if (focusTmp == null) return;
        focusTmp.Text = _currentIndex >= 0 && _currentIndex < Titles.Length ? Titles[_currentIndex] : "";
    }
}
