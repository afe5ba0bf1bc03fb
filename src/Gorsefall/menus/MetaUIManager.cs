/*
 * Turns progression events into menu display. While enabled it listens on UiBus for gained
 * rewards, power changes and bought heroes, and answers by opening a popup through PopupManager or
 * rewriting the power label. Chest popups are not event driven: a caller asks for one and gets it
 * back. Each path quietly does nothing when its template, label or manager is missing.
 */
using CustomUtility;
using Gorsefall.Engine.Scenes;
using Gorsefall.Engine.UI;
using Meta;
using ObserverSystem;

namespace UI.Meta;

/// <summary>The menu's frame: shows the player's power and opens the rewards and hero unlock popups when the progression asks.</summary>
public class MetaUIManager : Singleton<MetaUIManager>
{
    public PopupTemplate? rewardsPopup;
    public PopupTemplate? heroUnlockPopup;
    /// <summary>The chest opening popup of each chest type.</summary>
    public Dictionary<global::Meta.Chests.ChestType, PopupTemplate> chestPopups = new();
    /// <summary>Where the battle panel stands the stage's final boss.</summary>
    public Node? renderTransform;
    public Label? apTmp;

    protected override void OnEnable()
    {
        base.OnEnable();
        UiBus.Subscribe<Reward>(ObserverEvent.Reward.OnRewardGained, ShowRewardPopup);
        UiBus.Subscribe<double, double>(ObserverEvent.Meta.OnApChanged, OnApChanged);
        UiBus.Subscribe<string>(ObserverEvent.Hero.OnBought, ShowHeroUnlockPopup);
    }

    protected override void OnDisable()
    {
        base.OnDisable();
        UiBus.Unsubscribe<Reward>(ObserverEvent.Reward.OnRewardGained, ShowRewardPopup);
        UiBus.Unsubscribe<double, double>(ObserverEvent.Meta.OnApChanged, OnApChanged);
        UiBus.Unsubscribe<string>(ObserverEvent.Hero.OnBought, ShowHeroUnlockPopup);
    }

    protected override void Start()
    {
        base.Start();
        // The label needs this first value because OnApChanged only reports later changes.
        if (apTmp != null && PowerManager.Instance is { } power)
            apTmp.Text = FormatAp(power.GetTotalPower(false));
    }

    /// <summary>
    /// Power is held as a fraction and shown as a percentage figure: 1.5 is formatted as 150.
    /// </summary>
    public static string FormatAp(double ap) => Language.FormatNumber(ap * 100, 2, true);

    public void OnApChanged(double previousAp, double newAp)
    {
        if (apTmp != null) apTmp.Text = FormatAp(newAp);
    }

    public void ShowRewardPopup(Reward reward)
    {
        var popups = PopupManager.Instance;
        if (popups == null) return;
        // A reward gained while the popup is open joins it as another tile, so several rewards in
        // a row share one popup.
        if (popups.GetPopup<RewardsPopup>() is { } open)
        {
            open.Initialize(reward);
            return;
        }
        if (rewardsPopup == null) return;
        ((RewardsPopup)popups.OpenPopup(rewardsPopup)).Initialize(reward);
    }

    public void ShowHeroUnlockPopup(string id)
    {
        if (heroUnlockPopup == null || PopupManager.Instance is not { } popups) return;
        ((HeroUnlockPopup)popups.OpenPopup(heroUnlockPopup)).Initialize(id);
    }

    public ChestPopup? ShowChestPopup(global::Meta.Chests.ChestType chestType, List<Reward> rewards)
    {
        // Null means no popup was opened, either because the chest type has no template or because
        // there is no PopupManager; the rewards are then not displayed.
        if (!chestPopups.TryGetValue(chestType, out var template) || PopupManager.Instance is not { } popups) return null;
        var popup = (ChestPopup)popups.OpenPopup(template);
        popup.Initialize(rewards);
        return popup;
    }

    public Node? GetRenderTransform() => renderTransform;
}
