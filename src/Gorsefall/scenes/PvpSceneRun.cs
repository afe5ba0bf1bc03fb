using CustomUtility;
using Gameplay;
using Gameplay.Heroes;
using Gorsefall.Engine.Scenes;
using Savables;
using SFX;
using UI;

namespace Gorsefall.Scenes;

/// <summary>
/// The duel behind the duel screen: the league's next opponent, the duel composed over the player's records with
/// each seat's hero on its body in the world, the boards drawn where the screen puts them, and the popups' host.
/// </summary>
public sealed class PvpSceneRun
{
    public required GameManagerPvpHost Host { get; init; }
    public required DuelComposition Duel { get; init; }

    public GameManagerPvp Manager => Duel.Manager;

    public static PvpSceneRun Wire(Node world, GameUIManagerPvp hud, (HeroBodyView User, HeroBodyView Bot) bodies,
        (BoardView User, BoardView Bot) boards, (CharacterHud User, CharacterHud Bot) plates, (Gorsefall.Engine.UI.Label User, Gorsefall.Engine.UI.Label Bot) names)
    {
        AppServices.Resetting -= GameSceneRun.ResetStatics;
        AppServices.Resetting += GameSceneRun.ResetStatics;
        var league = SaveLoadManager.GetSavable<LeagueData>();
        // Started without the league screen (a developer start): the screen's draw of an opponent happens here.
        if (league != null && string.IsNullOrEmpty(league.CurrentOpponentName)) league.PrepareOpponent(GameSettings.BotSettings);
        if (Engine.Hosting.GameHost.Current?.Options.Seed is { } seed) CustomUtility.GlobalRandom.Pin(seed);

        HeroBodyView Body(int seat) => seat == 0 ? bodies.User : bodies.Bot;
        var duel = new DuelComposition(new DuelCompositionOptions
        {
            HeroMaker = seat => new GameSceneRun.NodeHeroMaker(Body(seat).Node),
            HeroView = seat => Body(seat),
            SoldierView = seat => seat == 0 ? boards.User : boards.Bot,
            Platform = new RunPlatform
            {
                PlaySoundHook = (id, source) => SfxManager.Instance?.OnPlaySound(id, source),
                ChangeMusicHook = id => SfxManager.Instance?.ChangeMusic(id),
            },
        });
        var seats = duel.Seats;
        for (var seat = 0; seat < seats.Length; seat++)
        {
            Body(seat).Build(seats[seat].Hero.HeroType, seat == 1);
            seats[seat].Hero.DefensePosition = Body(seat).Node.Position + new System.Numerics.Vector2(0, 2.2f);
        }
        var manager = duel.Compose(hud);
        (seats[0].Grid.Origin, seats[1].Grid.Origin) = (PvpSceneBuilder.BoardOrigin(PvpSceneBuilder.Board1Centre), PvpSceneBuilder.BoardOrigin(PvpSceneBuilder.Board2Centre));
        seats[0].Grid.Scale = seats[1].Grid.Scale = new System.Numerics.Vector2(PvpSceneBuilder.BoardScale);
        boards.User.Build(seats[0].Grid);
        boards.Bot.Build(seats[1].Grid);
        BattlePopups.Host = new DuelPopupHost(manager, hud);

        foreach (var (plate, body) in new[] { (plates.User, bodies.User), (plates.Bot, bodies.Bot) })
        {
            plate.Bind(body);
            plate.Anchor = () => body.Node.Position + new System.Numerics.Vector2(0, 2.3f);
        }
        var user = SaveLoadManager.GetSavable<UserData>()?.GetUsername() ?? "You";
        names.User.Text = user + "\n<color=#C9B29E>" + seats[0].Hero.HeroType + "</color>";
        names.Bot.Text = (league?.CurrentOpponentName ?? "Rival") + "\n<color=#C9B29E>" + seats[1].Hero.HeroType + "</color>";

        var hostNode = new Node("GameManagerPvp", world);
        var host = hostNode.AddBehaviour<GameManagerPvpHost>();
        host.Duel = duel;
        // Started on its own (a test, or "--scene PvpScene"), no loader announces the end of the load.
        if (Loading.LoadingManager.Instance == null) hostNode.AddBehaviour<LoadCompleteAnnouncer>();
        return new PvpSceneRun { Host = host, Duel = duel };
    }
}
