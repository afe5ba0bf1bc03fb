/*
 * Puts the player and the drawn opponent on one screen with name, league badge and hero figure.
 * Enabling the panel runs Fill, which reads the saved league, user and hero data; Fill can run
 * again on the same panel because it removes the figures it built before. Without league data it
 * leaves the panel as it is.
 */
using Gorsefall.Engine.Scenes;
using Gorsefall.Engine.UI;
using Savables;

namespace UI.Meta;

/// <summary>The versus screen while a duel loads: the player and the drawn opponent, their leagues and heroes.</summary>
public class LeagueLoadingPanel : Behaviour
{
    public Label? playerName, opponentName;
    public Image? playerLeague, opponentLeague;
    public Node? playerSkeletonParent, opponentSkeletonParent;
    public float figureScale = 1.1f;

    private Node? _player1Object, _player2Object;

    public Node? PlayerFigure => _player1Object;
    public Node? OpponentFigure => _player2Object;

    protected override void OnEnable()
    {
        base.OnEnable();
        Fill();
    }

    /// <summary>Fills both sides from the opponent the league drew for this duel.</summary>
    public void Fill()
    {
        var league = SaveLoadManager.GetSavable<LeagueData>();
        if (league == null) return;
        if (playerName != null) playerName.Text = SaveLoadManager.GetSavable<UserData>()?.GetUsername() ?? "";
        if (opponentName != null) opponentName.Text = league.CurrentOpponentName ?? "";
        Badge(playerLeague, league.GetCurrentLeague());
        Badge(opponentLeague, league.CurrentOpponentLeague);
        // The old figures go before new ones are built, and both fields are cleared so that a side
        // that is not rebuilt keeps no destroyed node.
        if (_player1Object != null) Node.Destroy(_player1Object);
        if (_player2Object != null) Node.Destroy(_player2Object);
        _player1Object = _player2Object = null;
        var heroes = SaveLoadManager.GetSavable<HeroData>();
        // What is kept is the parent of the figure's node, so destroying it takes the figure
        // along.
        if (playerSkeletonParent != null && heroes != null)
            _player1Object = HeroFigure.Build(playerSkeletonParent, heroes.GetSelectedHeroId(), System.Numerics.Vector2.Zero, figureScale).Node.Parent;
        if (opponentSkeletonParent != null)
        {
            var opponent = HeroFigure.Build(opponentSkeletonParent, HeroData.IdOf(league.CurrentOpponentHeroType), System.Numerics.Vector2.Zero, figureScale);
            // The two face each other.
            opponent.FlipX = true;
            _player2Object = opponent.Node.Parent;
        }
    }

    /// <summary>
    /// A league outside the list leaves the image unchanged; with five entries, 0 to 4 pass and -1
    /// or 5 return early.
    /// </summary>
    private static void Badge(Image? image, int league)
    {
        if (image == null || league < 0 || league >= PvpReferences.Instance.leagueInfos.Count) return;
        image.Sprite = PvpReferences.Instance.GetLeagueIcon(league);
        image.Color = PvpReferences.Instance.GetLeagueColor(league);
    }
}
