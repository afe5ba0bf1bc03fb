/*
 * Sends held-back currency to the counter as particles and lets the shown number climb with them.
 * On the flow event OnFlow splits the unflowed balance into particles and hands them to
 * FlowManager under the balance type's name. Each landing comes back as a completion event under
 * that same name, and OnFlowComplete takes the particle's share off the unflowed balance and
 * redraws the text.
 */
using CustomUtility;
using System.Numerics;
using Gorsefall.Engine.Scenes;
using Gorsefall.Engine.Tweening;
using Gorsefall.Engine.UI;
using Meta;
using Meta.Unlockables;
using ObserverSystem;
using Savables;

namespace UI.Meta;

/// <summary>
/// A top-bar counter: shows the balance minus what is still held back for its flow, and rises particle by particle
/// as the flow lands.
/// </summary>
public class CurrencyItem : Behaviour
{
    public Image? icon;
    public BalanceType balanceType;
    public Label? amountTmp;
    public int amountEachFlow = 1;

    private Tween? _punch;

    /// <summary>
    /// Must match the id that OnFlow passes to FlowManager, which appends it to the same prefix
    /// when a particle lands.
    /// </summary>
    private string CompleteId => ObserverEvent.Flow.OnComplete + balanceType;

    protected override void OnEnable()
    {
        UiBus.Subscribe(ObserverEvent.Flow.OnFlow, OnFlow);
        UiBus.Subscribe(ObserverEvent.Flow.OnForceUpdate, ForceUpdate);
        UiBus.Subscribe<long>(CompleteId, OnFlowComplete);
        UpdateText();
    }

    protected override void OnDisable()
    {
        UiBus.Unsubscribe(ObserverEvent.Flow.OnFlow, OnFlow);
        UiBus.Unsubscribe(ObserverEvent.Flow.OnForceUpdate, ForceUpdate);
        UiBus.Unsubscribe<long>(CompleteId, OnFlowComplete);
    }

    private static BalanceData? Balance => SaveLoadManager.GetSavable<BalanceData>();

    public virtual void UpdateText()
    {
        if (amountTmp == null || Balance is not { } balance) return;
        amountTmp.Text = Language.FormatNumber(balance.GetBalanceToShow(balanceType), 2, true);
    }

    public void ForceUpdate() => UpdateText();

    public void OnFlowComplete(long amount)
    {
        // Lowered before the redraw, because the text leaves out the part still held back.
        Balance?.UpdateUnflowedBalance(balanceType, -amount);
        UpdateText();
        if (icon == null) return;
        // Finishing the running punch first keeps the icon's scale from drifting when particles
        // land in quick succession.
        _punch?.Kill(complete: true);
        _punch = icon.Node.PunchScale(0.18f, 0.2f, 4).SetUpdate(true).SetLink(icon.Node);
    }

    /// <summary>The particles this counter flies for what it holds: one per <see cref="amountEachFlow"/>, at most the cap.</summary>
    public static (int Count, long Per) Particles(double unflowed, int amountEachFlow)
    {
        if (unflowed <= 0) return (0, 0);
        // With 10 per particle, 95 held back flies as 10 particles of 10; 1000 would need 100, is
        // capped at 15, and each carries 67. A divisor below 1 counts as 1.
        var count = Math.Min((int)MathF.Ceiling((float)(unflowed / Math.Max(1, amountEachFlow))), FlowManager.MaxParticles);
        return (count, (long)Math.Ceiling(unflowed / count));
    }

    public void OnFlow()
    {
        if (Balance is not { } balance || icon == null) return;
        var (count, per) = Particles(balance.GetUnflowedBalance(balanceType), amountEachFlow);
        if (count == 0) return;
        FlowManager.Instance?.CreateAndAttractFlow(icon.Node, new Vector2(1.7f, 1.7f), icon.Node.Position, balanceType.ToString(), count, per, null);
    }

    public void OnClick()
    {
        if (!(SaveLoadManager.GetSavable<UnlockableData>()?.IsFeatureUnlocked(UnlockableType.Shop) ?? false)) return;
        if (PopupManager.AnyOpen) return;
        NavBar.Instance?.ChangePanel(NavBar.Shop);
        // The panel change comes first, since the scroll goes to whichever panel is then current.
        NavBar.Instance?.GetCurrentPanel<ShopPanel>()?.SnapTo(balanceType switch
        {
            BalanceType.Gold => ShopCategory.Gold,
            BalanceType.Gem => ShopCategory.Gem,
            _ => ShopCategory.Chest,
        }, 0);
    }
}
