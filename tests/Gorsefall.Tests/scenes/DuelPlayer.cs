using System.Numerics;
using CustomUtility;
using Gorsefall.Engine.Scenes;
using Gorsefall.Engine.UI;
using Gorsefall.Scenes;
using Savables;
using UI;

namespace Gorsefall.Tests.Scenes;

/// <summary>Plays the duel scene as a player: takes the first card of each draft once the popup has settled, and
/// stops when the result popup has finished its animation.</summary>
internal sealed class DuelPlayer
{
    private CustomPopup? _lastPopup;
    private long _openedAt, _nextAction;

    public bool Done { get; private set; }
    public int Drafts { get; private set; }
    public LeagueEndgamePopup? Result { get; private set; }

    /// <summary>A player in a running league, with the next opponent drawn as the league screen draws it.</summary>
    public static void JoinLeague()
    {
        var league = SaveLoadManager.GetSavable<LeagueData>()!;
        if (league.State == LeagueState.NotStarted) league.StartLeague();
        league.PrepareOpponent(Gameplay.GameSettings.BotSettings);
    }

    public Node? Decide(long frame)
    {
        if (frame < _nextAction || Done) return null;
        var popups = PopupManager.Instance?.OpenPopups;
        var top = popups is { Count: > 0 } ? popups[^1] : null;
        if (!ReferenceEquals(top, _lastPopup))
        {
            _lastPopup = top;
            _openedAt = frame;
        }
        var settled = frame - _openedAt > 45;
        switch (top)
        {
            case LeagueEndgamePopup result when result.Settled:
                Result = result;
                Done = true;
                return null;
            case DraftPopup draft when settled && draft.ShownChoices.FirstOrDefault()?.GetButton()?.Node is { ActiveInHierarchy: true } choice:
                Drafts++;
                _nextAction = frame + 20;
                return choice;
            default:
                return null;
        }
    }

    public static Vector2 ScreenPoint(Node node) => UISystem.ScreenCenter(node);
}
