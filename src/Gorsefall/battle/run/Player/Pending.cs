// Stand-ins for types other areas own, written to their agreed names until their branches land.
// Delete each block when the owning area's type reaches this branch.
using System.Text.Json.Serialization;

namespace Meta
{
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
