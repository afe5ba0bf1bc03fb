namespace Gameplay;

/// <summary>Copies a random card of the deck.</summary>
public sealed class DuplicateCard : TriggerRelic
{
    public override void ApplyEffect()
    {
        Battle.GetDeck(PlayerIndex).DuplicateCard();
        RaiseProcced();
    }
}

/// <summary>Merges one group of matching cards inside the deck.</summary>
public sealed class MergeInDeck : TriggerRelic
{
    public override void ApplyEffect()
    {
        Battle.GetDeck(PlayerIndex).Merge();
        RaiseProcced();
    }
}

/// <summary>Levels up to <c>value</c> different random deck cards; a failed attempt still counts.</summary>
public sealed class AncientHammer : TriggerRelic
{
    public override void ApplyEffect()
    {
        RaiseProcced();
        var upgraded = new List<object>();
        var deck = Battle.GetDeck(PlayerIndex);
        for (int attempt = 0; attempt < value; attempt++)
        {
            var card = deck.LevelUpRandomUnit(upgraded);
            if (card == null) continue;
            upgraded.Add(card);
            Battle.CardToast(card);
        }
    }
}

/// <summary>Deals a fraction of the opponent's maximum health.</summary>
public sealed class VoodooDoll : TriggerRelic
{
    public override void ApplyEffect()
    {
        double d = Battle.Manager.GetOpponentMaxHp(PlayerIndex) * value;
        Battle.Manager.DamageOpponent(PlayerIndex, d, true, false, false);
        RaiseProcced();
    }
}

/// <summary>The hero gains the buff once per weapon card on the board, on top of the plain buff.</summary>
public sealed class FanOfSoldiers : StatOnTriggerRelic
{
    public override void ApplyEffect()
    {
        Hero.RemoveBuff(additiveGroupId);
        Hero.AddBuff(OneTimeBuff(value * Battle.GetGrid(PlayerIndex).GetWeaponsOnField()));
        base.ApplyEffect();
    }
}

/// <summary>Offers relics through the relic-gained popup and burdens the hero with its stat.</summary>
public sealed class CursedTreasureChest : StatOnTriggerRelic
{
    public override void ApplyEffect()
    {
        Battle.OpenRelicGainedPopup((int)GetAdditionalValue(0));
        Hero.AddBuff(GetStatBuff());
    }
}

/// <summary>Grows with the turns of the fight.</summary>
public sealed class MoltenCore : StatOnTriggerRelic
{
    public override void ApplyEffect()
    {
        Hero.AddBuff(OneTimeBuff(value * (Battle.Manager.GetTurnCount() + 1)));
        RaiseProcced();
    }
}

/// <summary>The plain stat relic under its own class.</summary>
public sealed class SoulLantern : StatOnTriggerRelic;

/// <summary>The buff grows with the deck's size, up to a cap.</summary>
public sealed class TowerShield : StatOnTriggerRelic
{
    public override void ApplyEffect()
    {
        double v = value * Battle.GetDeck(PlayerIndex).GetUnitCount();
        if (v <= 0) return;
        v = Math.Min(v, GetAdditionalValue(0));
        Hero.AddBuff(OneTimeBuff(v));
        RaiseProcced();
    }
}
