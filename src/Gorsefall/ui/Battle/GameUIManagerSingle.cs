using System.Numerics;
using Gameplay;
using Gameplay.Units;
using Meta;

namespace UI;

/// <summary>The single-player run's battle screen: the HUD plus the battle button, driven by the run manager.</summary>
public class GameUIManagerSingle : GameUIManager, IRunScreen
{
    public BattleButton? battleButton;
    public PopupTemplate? revivePopup;
    public RelicsParent? relicsParent;

    private DraftPopup? _draft;
    private RelicDraftPopup? _relicDraft;
    private RelicGainedPopup? _relicGained;

    /// <summary>The HUD when it is the single run's variant, else none.</summary>
    public static new GameUIManagerSingle? Instance => GameUIManager.Instance as GameUIManagerSingle;

    /// <summary>Builds the selected hero at a world position; the scene installs it.</summary>
    public Func<Vector2, IPlayer>? HeroSpawner { get; set; }

    protected override void OnAwake()
    {
        base.OnAwake();
        battleButton?.Deactivate();
    }

    public void ActivateBattleButton() => battleButton?.Activate();
    public void DeactivateBattleButton() => battleButton?.Deactivate();
    public void UpdateBattleText(string str, float size, bool addDots) => battleButton?.UpdateText(str, size, addDots);

    // ---- the run's side ----

    public IPlayer SpawnHero(Vector2 position) =>
        HeroSpawner?.Invoke(position) ?? throw new InvalidOperationException("The battle scene installs no hero.");

    public void InitializeRelicStrip() => relicsParent?.Initialize();

    public void InitializeBattleButton(bool autoPlay) => battleButton?.Initialize();

    void IRunScreen.OpenDraftPopup(int level)
    {
        _draft = OpenDraftPopup();
        _draft?.Initialize(level);
    }

    public bool IsDraftPopupOpen => _draft is { IsOpen: true };

    void IRunScreen.OpenRelicDraftPopup() => _relicDraft = OpenRelicDraftPopup();

    public bool IsRelicDraftPopupOpen => _relicDraft is { IsOpen: true };

    void IRunScreen.OpenRelicGainedPopup(int count)
    {
        _relicGained = OpenRelicGainedPopup();
        _relicGained?.Initialize(count);
    }

    public bool IsRelicGainedPopupOpen => _relicGained is { IsOpen: true };

    public IRevivePopup OpenRevivePopup()
    {
        if (revivePopup != null && PopupManager.Instance?.OpenPopup(revivePopup) is RevivePopup popup)
        {
            popup.Initialize();
            return popup;
        }
        return DeclinedRevive.Instance;
    }

    void IRunScreen.OpenGameOverPopup(bool win, IReadOnlyList<Reward> rewards) => OpenGameOverPopup(win, rewards.ToList());

    void IRunScreen.CardToast(object card) => CardToast(card as Unit);

    /// <summary>No revive offer in this scene: the run goes on to its game over.</summary>
    private sealed class DeclinedRevive : IRevivePopup
    {
        public static readonly DeclinedRevive Instance = new();
        public bool IsPending => false;
        public bool Revived => false;
        public void Close() { }
    }
}
