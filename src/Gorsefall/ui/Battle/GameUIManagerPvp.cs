using Gameplay;
using Gorsefall.Engine.Scenes;

namespace UI;

/// <summary>The duel's battle screen: the HUD driven by the duel manager (no battle button).</summary>
public class GameUIManagerPvp : GameUIManager, IDuelScreen
{
    private DraftPopup? _draft;

    /// <summary>The HUD when it is the duel's variant, else none.</summary>
    public static new GameUIManagerPvp? Instance => GameUIManager.Instance as GameUIManagerPvp;

    void IDuelScreen.OpenDraftPopup(int level)
    {
        _draft = OpenDraftPopup();
        _draft?.Initialize(level);
    }

    public bool IsDraftPopupOpen => _draft is { IsOpen: true };

    void IDuelScreen.OpenPvPEndgamePopup(bool win) => OpenPvPEndgamePopup(win);
}
