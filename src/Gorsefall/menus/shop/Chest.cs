/*
 * Drives one chest tile of the shop, from its buttons to the reward popup. Start derives the key
 * balance and ad placement from the chest type, fills the fixed texts, and only then lets
 * UpdateState run. UpdateState redraws the parts that follow the player's keys. Every click ends
 * in OnOpenChest, which asks the saved shop data to open the chest, redraws, and hands the rewards
 * to the popup.
 */
using CustomUtility;
using Gorsefall.Engine.Scenes;
using Gorsefall.Engine.Time;
using Gorsefall.Engine.UI;
using Meta;
using Meta.Chests;
using Savables;

namespace UI.Meta;

/// <summary>One chest of the shop: opened with keys, gems (one or ten) or a rewarded ad.</summary>
public class Chest : Behaviour
{
    public const float AdCheckInterval = 5;

    public ChestType type;
    public Node? adGo, singleGemGo, multipleGemGo, keyGo, guaranteeHolder, singleAmountHolder, multipleAmountHolder;
    public Label? guaranteeTmp, keyTmp, singleGemTmp, multipleGemTmp, descTmp;
    public CustomButton? keyButton;

    /// <summary>
    /// Set in Start from the chest type; UpdateState must not read it earlier, which is what
    /// _started guards.
    /// </summary>
    private BalanceType _balanceType;
    private string _adId = "";
    private bool _hasAd;
    private float _nextAdCheckTime;
    private bool _started;

    public BalanceType KeyType => _balanceType;
    public string AdId => _adId;

    /// <summary>
    /// Throws for a type without a key, so a new chest type needs an arm here before its tile can
    /// start.
    /// </summary>
    public static BalanceType KeyOf(ChestType type) => type switch
    {
        ChestType.Silver => BalanceType.SilverKey,
        ChestType.Gold => BalanceType.GoldKey,
        ChestType.SGrade => BalanceType.SGradeKey,
        _ => throw new ArgumentOutOfRangeException(nameof(type), type, null),
    };

    public static string AdPlacementOf(ChestType type) => type switch
    {
        ChestType.Silver => "silverChest",
        ChestType.Gold => "goldChest",
        _ => "",
    };

    private static ShopData Shop => SaveLoadManager.GetSavable<ShopData>()!;

    protected override void Start()
    {
        base.Start();
        _balanceType = KeyOf(type);
        if (descTmp != null) descTmp.Text = Shop.GetDesc(type);
        var multiple = Shop.GetGemCost(type, true);
        // A negative cost means the chest has no ten-fold offer; a cost of zero still counts as
        // one.
        var hasMultiple = multiple >= 0;
        multipleGemGo?.SetActive(hasMultiple);
        singleAmountHolder?.SetActive(hasMultiple);
        multipleAmountHolder?.SetActive(hasMultiple);
        if (hasMultiple && multipleGemTmp != null) multipleGemTmp.Text = Language.FormatNumber(multiple, 2, true);
        _adId = AdPlacementOf(type);
        _hasAd = _adId.Length > 0;
        adGo?.SetActive(_hasAd && ShopServices.CanShowRewarded(_adId));
        _nextAdCheckTime = GameTime.Time + AdCheckInterval;
        _started = true;
        UpdateState();
    }

    protected override void Update()
    {
        if (!_hasAd || GameTime.Time < _nextAdCheckTime) return;
        // Availability is polled at most once per AdCheckInterval rather than on each frame.
        _nextAdCheckTime = GameTime.Time + AdCheckInterval;
        adGo?.SetActive(ShopServices.CanShowRewarded(_adId));
    }

    public void UpdateState()
    {
        if (!_started) return;
        var keys = SaveLoadManager.GetSavable<BalanceData>()!.GetBalance(_balanceType);
        // Only whole keys open a chest.
        var hasKey = keys >= 1;
        keyGo?.SetActive(hasKey);
        singleGemGo?.SetActive(!hasKey);
        // Rounded down because a part of a key buys nothing: a balance of 2.7 shows 2/1, while 0.5
        // fails the test above and shows the gem price.
        if (hasKey && keyTmp != null) keyTmp.Text = Language.FormatNumber(Math.Floor(keys), 2, true) + "/1";
        if (!hasKey && singleGemTmp != null) singleGemTmp.Text = Language.FormatNumber(Shop.GetGemCost(type, false), 2, true);
        var guarantee = Shop.GetGuaranteeText(type);
        guaranteeHolder?.SetActive(guarantee.Length > 0);
        if (guaranteeTmp != null) guaranteeTmp.Text = guarantee.TrimEnd('\n');
    }

    public void OnClickKey() => OnOpenChest(ChestOpenType.Key);
    public void OnClickGem() => OnOpenChest(ChestOpenType.Single);
    public void OnClickMultipleGem() => OnOpenChest(ChestOpenType.Multiple);

    public void OnClickAd()
    {
        if (!_hasAd) return;
        // The chest opens only in the success callback; a failed ad just redraws the tile.
        ShopServices.TryShowRewarded(_adId, () => OnOpenChest(ChestOpenType.Ad), UpdateState);
    }

    public void OnOpenChest(ChestOpenType openType)
    {
        // TryOpenChest decides whether the opening is allowed, so a refusal leaves the tile
        // unchanged and shows no popup.
        if (!Shop.TryOpenChest(type, openType, out var rewards) || rewards == null) return;
        UpdateState();
        MetaUIManager.Instance?.ShowChestPopup(type, rewards);
    }
}
