// Stand-ins for types other areas own, written to their agreed names until their branches land.
// Delete each block when the owning area's type reaches this branch.
using System.Text.Json.Serialization;

namespace Gameplay.Heroes
{
    [JsonConverter(typeof(JsonStringEnumConverter<HeroType>))]
    public enum HeroType { Warrior = 0, Rogue = 1, Wizard = 2, Berserker = 3, Necro = 4, Soldier = 5, count = 6 }
}

namespace Meta
{
    [JsonConverter(typeof(JsonStringEnumConverter<BalanceType>))]
    public enum BalanceType { Gold = 0, Gem = 1, HeroXp = 2, SilverKey = 3, GoldKey = 4, SGradeKey = 5, BattlePassXp = 28 }

    public class Reward
    {
        public BalanceType balanceType;
        public double amount;
        public bool bonus;

        public Reward() { }

        [JsonConstructor]
        public Reward(BalanceType balanceType, double amount, bool bonus)
        {
            this.balanceType = balanceType;
            this.amount = amount;
            this.bonus = bonus;
        }
    }
}
