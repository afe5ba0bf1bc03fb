using Gorsefall.Engine.Scenes;
using Gorsefall.Engine.Tasks;
using Gorsefall.Engine.UI;
using ObserverSystem;
using Savables;

namespace UI.Meta;

/// <summary>The shop panel: chests, gem packs and gold packs in one scroll view, and the no-ads deal while it is not owned.</summary>
public class ShopPanel : Panel
{
    /// <summary>How far below the viewport's top a section lands when the shop scrolls to it.</summary>
    public const float SectionMargin = 400;

    public Node? rt;
    public ScrollView? scrollRect;
    public Dictionary<ShopCategory, Node> categoryTransformDict = new();
    public Node? dealRibbon, dealGo;
    public Chest? silverChest;
    public Chest[] chests = [];
    public GemPack[] gemPacks = [];
    public GoldPack[] goldPacks = [];
    public NoAds? noAds;

    protected override void OnEnable()
    {
        base.OnEnable();
        UiBus.Subscribe(ObserverEvent.Shop.OnNoAdsUpdated, OnNoAdsUpdated);
    }

    protected override void OnDisable()
    {
        base.OnDisable();
        UiBus.Unsubscribe(ObserverEvent.Shop.OnNoAdsUpdated, OnNoAdsUpdated);
    }

    protected override void Start()
    {
        base.Start();
        OnNoAdsUpdated();
    }

    public void OnNoAdsUpdated() => ToggleDeals(!(SaveLoadManager.GetSavable<UserData>()?.HasNoAds ?? false));

    public void ToggleDeals(bool on)
    {
        dealRibbon?.SetActive(on);
        dealGo?.SetActive(on);
    }

    /// <summary>Scrolls to a section one frame later, once a panel built this frame is laid out.</summary>
    public void SnapTo(ShopCategory category, float yOffset) => SnapAfterFrame(category, yOffset).Forget();

    private async Task SnapAfterFrame(ShopCategory category, float yOffset)
    {
        await GameTask.EndOfFrame();
        if (IsDestroyed) return;
        if (categoryTransformDict.TryGetValue(category, out var target)) GotoRT(target, yOffset);
    }

    public void GotoRT(Node targetRt, float yOffset)
    {
        if (scrollRect != null) ScrollTo(scrollRect, targetRt.AnchoredPosition.Y, yOffset, rt?.Rect.Height);
    }

    /// <summary>Lays the content out at once and scrolls it so a point <paramref name="targetY"/> down the content sits near the top.</summary>
    public static void ScrollTo(ScrollView scroll, float targetY, float yOffset, float? panelHeight = null)
    {
        if (scroll.Content is not { } content) return;
        LayoutRebuilder.ForceRebuildLayoutImmediate(content);
        scroll.StopMovement();
        var viewport = (scroll.Viewport ?? scroll.Node).Rect.Height;
        var y = ScrollOffset(content.Rect.Height, panelHeight ?? viewport, viewport, targetY, yOffset);
        // Canvas y runs down: scrolling the content up moves it to a negative y.
        content.AnchoredPosition = new System.Numerics.Vector2(0, -y);
    }

    /// <summary>
    /// How far the content scrolls to bring a section <see cref="SectionMargin"/> below the top: never past the end of
    /// the content, and never above its start (a content shorter than the view stays at 0).
    /// </summary>
    public static float ScrollOffset(float contentHeight, float panelHeight, float viewportHeight, float targetY, float yOffset)
    {
        var y = Math.Min(contentHeight - panelHeight, targetY - SectionMargin) + yOffset;
        var max = Math.Max(0, contentHeight - viewportHeight);
        return Math.Clamp(y, 0, max);
    }
}
