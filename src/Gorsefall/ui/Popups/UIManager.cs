using CustomUtility;
using Gameplay.Units;
using Gorsefall.Engine.Scenes;
using ObserverSystem;

namespace UI;

/// <summary>
/// The scene's input block (one shared counter every button consults) and the shared popup templates.
/// Each owner pairs its block with its own release: <see cref="Block"/> hands out a lease that releases once, and
/// leases taken before a reset (a scene load) release nothing, so a late release never frees another owner's block.
/// Anonymous toggles (the bus's "Input_OnToggleBlock") count apart: an anonymous release frees only an anonymous hold.
/// </summary>
public class UIManager : Singleton<UIManager>
{
    public Func<Node>? unitInfoPopup;
    /// <summary>The purchase-in-progress overlay of the scene.</summary>
    public IProcessingPopup? processingPopup;
    public Func<Node>? gemPopup;
    public Func<Node>? currencyInfoPopup;
    public Func<Node>? championInfoPopup;

    private int _anonymousBlocks;
    private int _leasedBlocks;
    private int _generation;

    public int InputBlockCount => _anonymousBlocks + _leasedBlocks;

    /// <summary>The block as buttons see it: false where no manager exists.</summary>
    public static bool InputBlocked => Instance?.IsInputBlocked() ?? false;

    protected override void OnEnable()
    {
        UiBus.Subscribe(ObserverEvent.Input.OnResetBlock, OnResetBlock);
        UiBus.Subscribe<bool>(ObserverEvent.Input.OnToggleBlock, ToggleInputBlock);
        UiBus.Subscribe<bool>(ObserverEvent.UI.OnProcessingToggle, OnProcessingToggle);
        UiBus.Subscribe(ObserverEvent.UI.OnGemPopup, OnGemPopup);
    }

    protected override void OnDisable()
    {
        UiBus.Unsubscribe(ObserverEvent.Input.OnResetBlock, OnResetBlock);
        UiBus.Unsubscribe<bool>(ObserverEvent.Input.OnToggleBlock, ToggleInputBlock);
        UiBus.Unsubscribe<bool>(ObserverEvent.UI.OnProcessingToggle, OnProcessingToggle);
        UiBus.Unsubscribe(ObserverEvent.UI.OnGemPopup, OnGemPopup);
    }

    /// <summary>An anonymous hold: true adds one, false frees one anonymous hold (never a lease's), not below 0.</summary>
    public void ToggleInputBlock(bool on)
    {
        if (on) _anonymousBlocks++;
        else _anonymousBlocks = Math.Max(0, _anonymousBlocks - 1);
    }

    public bool IsInputBlocked() => InputBlockCount > 0;

    public void OnResetBlock()
    {
        _anonymousBlocks = 0;
        _leasedBlocks = 0;
        _generation++;
    }

    /// <summary>Raises the block for one owner; dispose or release the lease to lower it (once).</summary>
    public InputBlockLease Block()
    {
        _leasedBlocks++;
        return new InputBlockLease(this, _generation);
    }

    internal void Release(InputBlockLease lease)
    {
        if (lease.Generation == _generation) _leasedBlocks = Math.Max(0, _leasedBlocks - 1);
    }

    public void OpenUnitInfoPopup(Unit unit, bool inGame, Action? onClosedAction)
    {
        if (unitInfoPopup == null || PopupManager.Instance == null) return;
        var popup = PopupManager.Instance.OpenPopup<UnitInfoPopup>(unitInfoPopup);
        popup.Initialize(unit, inGame, onClosedAction);
    }

    public void OnProcessingToggle(bool active) => processingPopup?.Toggle(active);

    public void OnGemPopup()
    {
        if (gemPopup != null) PopupManager.Instance?.OpenPopup(gemPopup);
    }
}

/// <summary>One owner's input block; releasing it twice, or after the scene's reset, changes nothing.</summary>
public sealed class InputBlockLease : IDisposable
{
    private UIManager? _owner;

    internal InputBlockLease(UIManager owner, int generation)
    {
        _owner = owner;
        Generation = generation;
    }

    internal int Generation { get; }

    public bool IsReleased => _owner == null;

    public void Release()
    {
        var owner = _owner;
        _owner = null;
        owner?.Release(this);
    }

    public void Dispose() => Release();
}

/// <summary>The purchase-in-progress overlay the menu shell provides.</summary>
public interface IProcessingPopup
{
    void Toggle(bool active);
}
