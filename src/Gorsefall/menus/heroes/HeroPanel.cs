/*
 * Fills two lists with one card per hero and keeps them in step with the saved hero data. Start
 * creates the cards and files them by id; the handlers subscribed in OnEnable then look up the
 * affected cards and refresh those. A purchase also updates the owned count and moves the card to
 * the owned list. An event for an id without a card refreshes no card.
 */
using System.Globalization;
using Gorsefall.Engine.Scenes;
using Gorsefall.Engine.UI;
using ObserverSystem;
using Savables;

namespace UI.Meta;

/// <summary>Every hero of the game as a card, owned heroes first, each list in hero-id order.</summary>
public class HeroPanel : Panel
{
    public Label? collectionTmp;
    public Func<Node>? heroCardTemplate;
    public Node? ownedHeroTransform, notOwnedHeroTransform;
    public Node? notOwnedSeparator;

    private readonly Dictionary<string, HeroCard> _heroCards = new(StringComparer.Ordinal);

    public IReadOnlyDictionary<string, HeroCard> Cards => _heroCards;

    private static HeroData Heroes => SaveLoadManager.GetSavable<HeroData>()!;

    protected override void OnEnable()
    {
        UiBus.Subscribe<string, string>(ObserverEvent.Hero.OnSelected, OnSelected);
        UiBus.Subscribe<string>(ObserverEvent.Hero.OnBought, OnBought);
        UiBus.Subscribe<string>(ObserverEvent.Hero.OnLevelUp, OnLevelUp);
    }

    protected override void OnDisable()
    {
        UiBus.Unsubscribe<string, string>(ObserverEvent.Hero.OnSelected, OnSelected);
        UiBus.Unsubscribe<string>(ObserverEvent.Hero.OnBought, OnBought);
        UiBus.Unsubscribe<string>(ObserverEvent.Hero.OnLevelUp, OnLevelUp);
    }

    protected override void Start()
    {
        // Comes before the template check, so the count shows even when no cards can be created.
        UpdateCollectionState();
        if (heroCardTemplate == null) return;
        foreach (var id in Heroes.GetAllHeroIds())
        {
            var parent = Heroes.IsHeroBought(id) ? ownedHeroTransform : notOwnedHeroTransform;
            // A list node that is not set falls back to the panel's own node.
            var card = Node.Instantiate<HeroCard>(heroCardTemplate, parent ?? Node);
            _heroCards[id] = card;
            card.Initialize(id);
        }
        ReorderHeroes();
    }

    public HeroCard? GetSelectedHeroCard() => _heroCards.GetValueOrDefault(Heroes.GetSelectedHeroId());

    public void UpdateCollectionState()
    {
        var total = Heroes.GetAllHeroIds().Count;
        var owned = Heroes.GetBoughtHeroCount();
        if (collectionTmp != null) collectionTmp.Text = string.Format(CultureInfo.InvariantCulture, "{0}/{1}", owned, total);
        // With 3 of 5 heroes owned the separator shows; with 5 of 5 nothing is left below it, so
        // it hides.
        notOwnedSeparator?.SetActive(owned < total);
    }

    /// <summary>Each card under the list for its owned state, each list in hero-id order.</summary>
    public void ReorderHeroes()
    {
        // Two counters share one pass, so each list gets its own indices from 0. For heroes a, b,
        // c with only b unowned, a gets 0 and c gets 1 in the owned list, and b gets 0 in the
        // other.
        int owned = 0, notOwned = 0;
        foreach (var id in Heroes.GetAllHeroIds())
        {
            if (!_heroCards.TryGetValue(id, out var card)) continue;
            var bought = Heroes.IsHeroBought(id);
            var parent = bought ? ownedHeroTransform : notOwnedHeroTransform;
            // The card moves before its index is set, because a sibling index counts within the
            // current parent.
            if (parent != null && card.Node.Parent != parent) card.Node.SetParent(parent, false);
            card.Node.SetSiblingIndex(bought ? owned++ : notOwned++);
        }
    }

    private void OnSelected(string previousId, string newId)
    {
        // The card losing the selection needs a refresh too, or its mark would stay on.
        if (_heroCards.TryGetValue(previousId, out var previous)) previous.UpdateState();
        if (_heroCards.TryGetValue(newId, out var next)) next.UpdateState();
    }

    private void OnBought(string id)
    {
        if (_heroCards.TryGetValue(id, out var card)) card.UpdateState();
        UpdateCollectionState();
        ReorderHeroes();
    }

    private void OnLevelUp(string id)
    {
        if (_heroCards.TryGetValue(id, out var card)) card.UpdateState();
    }
}
