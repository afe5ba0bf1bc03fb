using System.Numerics;

namespace Gameplay;

/// <summary>The hero as cards and effects see it.</summary>
public partial class Player : IEffectHero
{
    /// <summary>The side's board and deck as card effects use them, provided with the battle's cards.</summary>
    public IEffectBoard? EffectBoard { get; set; }
    public IEffectDeck? EffectDeck { get; set; }

    /// <summary>Where the defence label sits (the target of a defence card's flight), in world units.</summary>
    public Vector2 DefensePosition { get; set; } = new(-2.25f, 2.2f);

    int IEffectHero.PlayerIndex => Index;
    IEffectBoard IEffectHero.Board => EffectBoard ?? throw new InvalidOperationException("The hero's board is not wired for card effects.");
    IEffectDeck IEffectHero.Deck => EffectDeck ?? throw new InvalidOperationException("The hero's deck is not wired for card effects.");

    public Vector2 GetDefensePos() => DefensePosition;

    public Task DoDefenseAnimation() => View.DoDefenseAnimation();

    public void SetHpBarSortingLayer(string layer) => View.SetHpBarSortingLayer(layer);

    public IEffectRelic? GetRelic(RelicKind id) => _relics.TryGetRelic((RelicId)(int)id, out var relic) ? relic : null;
}
