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

/// <summary>The shared xorshift32 generator of gameplay draws.</summary>
public static class SeededRandom
{
    private static uint _state;

    public static void Init(uint seed) => _state = Step(seed <= 1 ? 1 : seed);

    private static uint Step(uint x)
    {
        x ^= x << 13;
        x ^= x >> 17;
        x ^= x << 5;
        return x;
    }

    public static int Range(int min, int max)
    {
        if (_state == 0) return min == max ? min : Random.Shared.Next(min, max);
        int r = min + (int)(((ulong)_state * (ulong)(uint)(max - min)) >> 32);
        _state = Step(_state);
        return r;
    }

    public static float Range(float min, float max)
    {
        if (_state == 0) return min + (max - min) * Random.Shared.NextSingle();
        float f = (_state >> 9) / (float)(1 << 23);
        _state = Step(_state);
        return min + (max - min) * f;
    }

    public static double NextDouble()
    {
        if (_state == 0) return Random.Shared.NextDouble();
        ulong a = _state;
        _state = Step(_state);
        ulong b = _state;
        _state = Step(_state);
        return ((a << 21) ^ b) % (1UL << 53) / (double)(1UL << 53);
    }
}

namespace CustomUtility
{
    public enum TaskContext { Game = 0, Meta = 1 }

    public static class CancellationTokens
    {
        private static readonly Dictionary<TaskContext, CancellationTokenSource> Sources = new()
        {
            [TaskContext.Game] = new CancellationTokenSource(),
            [TaskContext.Meta] = new CancellationTokenSource(),
        };

        public static CancellationToken Token(TaskContext context) => Sources[context].Token;

        /// <summary>Awaits the task; true when the context was cancelled first (never throws a cancellation).</summary>
        public static async Task<bool> AddCancellationToken(Task task, TaskContext context)
        {
            var token = Sources[context].Token;
            if (token.IsCancellationRequested) return true;
            var cancelled = new TaskCompletionSource();
            using (token.Register(() => cancelled.TrySetResult()))
            {
                var done = await Task.WhenAny(task, cancelled.Task);
                if (done != task || token.IsCancellationRequested) return true;
            }
            try { await task; }
            catch (OperationCanceledException) { return true; }
            return false;
        }

        public static void CancelTasks(TaskContext context)
        {
            var old = Sources[context];
            Sources[context] = new CancellationTokenSource();
            old.Cancel();
        }
    }
}
