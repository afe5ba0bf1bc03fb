/*
 * Supplies the grid with a clock, a random source, champions and trigger subscriptions, and
 * collects its errors for tests to read. Seat arguments are ignored: both sides see the same
 * ChampionIds, and Publish reaches every subscribed handler.
 */
using System.Numerics;
using Gameplay;

namespace Gorsefall.Tests.Battle.Run.Fakes;

internal sealed class FakeGridServices(IBattleTime time, IRunRandom random) : IGridServices
{
    public IBattleTime Time { get; } = time;
    public IRunRandom Random { get; } = random;
    public List<string> Errors { get; } = new();
    public string?[] ChampionIds { get; set; } = [null, null, null, null];
    public Dictionary<string, FakeDefinition> Champions { get; } = new();
    public IRunOnboarding? TutorialSpawns { get; set; }
    public Action<string>? TriggerHandler { get; private set; }

    public Vector2 GetSpawnPos(bool mainPlayer) => mainPlayer ? new Vector2(0, -5) : new Vector2(0, 5);

    public IReadOnlyList<string?> GetChampionIds(int playerIndex) => ChampionIds;

    /// <summary>
    /// A definition registered in Champions is used as it stands, so the test must set its Champion
    /// flag; an unknown id gets a bare one with the flag set.
    /// </summary>
    public IBoardUnit CreateChampion(string id, int slot, bool canContinue) =>
        (Champions.TryGetValue(id, out var d) ? d : new FakeDefinition { Id = id, Champion = true }).GetUnit();

    public double GetChampionBonusHp(int playerIndex, string championId) => 200;

    public void SubscribeTrigger(int playerIndex, Action<string> handler) => TriggerHandler += handler;

    public void UnsubscribeTrigger(int playerIndex, Action<string> handler) => TriggerHandler -= handler;

    /// <summary>Publishes a trigger name on the side's trigger-effect id.</summary>
    public void Publish(string name) => TriggerHandler?.Invoke(name);

    public void LogError(string message) => Errors.Add(message);
}
