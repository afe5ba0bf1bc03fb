// Stand-ins for types other areas own, written to their agreed names until their branches land.
// Delete each block when the owning area's type reaches main.
using System.Text.Json.Serialization;

namespace Gameplay.Heroes
{
    [JsonConverter(typeof(JsonStringEnumConverter<HeroType>))]
    public enum HeroType { Warrior = 0, Rogue = 1, Wizard = 2, Berserker = 3, Necro = 4, Soldier = 5, count = 6 }

    public interface IUnitSettingDefinition { string GetId(); }
}

namespace Gameplay.Champions
{
    [JsonConverter(typeof(JsonStringEnumConverter<ChampionRarity>))]
    public enum ChampionRarity { Rarity1 = 0, Rarity2 = 1, Rarity3 = 2, Rarity4 = 3 }

    public interface IChampionSetting
    {
        Meta.BalanceType BalanceType { get; }
        ChampionRarity Rarity { get; }
        string Title { get; }
        string GetId();
    }
}

namespace Meta
{
    [JsonConverter(typeof(JsonStringEnumConverter<BalanceType>))]
    public enum BalanceType
    {
        Gold = 0, Gem = 1, HeroXp = 2, SilverKey = 3, GoldKey = 4, SGradeKey = 5,
        ChampAttackCommon1 = 6, ChampAttackCommon2 = 7, ChampAttackCommon3 = 8, ChampAttackRare1 = 9,
        ChampAttackRare2 = 10, ChampAttackRare3 = 11, ChampAttackEpic1 = 12, ChampAttackEpic2 = 13,
        ChampAttackEpic3 = 14, ChampAttackSGrade1 = 15, ChampBuffCommon1 = 16, ChampBuffRare1 = 17,
        ChampBuffRare2 = 18, ChampBuffEpic1 = 19, ChampBuffSGrade1 = 20, ChampPassiveCommon1 = 21,
        ChampPassiveCommon2 = 22, ChampPassiveCommon3 = 23, ChampPassiveRare1 = 24, ChampPassiveEpic1 = 25,
        ChampPassiveSGrade1 = 26, ChampPassiveSGrade2 = 27,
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

        public static async Task<bool> AddCancellationToken(Task task, TaskContext context)
        {
            var token = Sources[context].Token;
            if (token.IsCancellationRequested) return true;
            if (task.IsCompleted)
            {
                if (task.IsCanceled) return true;
                await task;
                return false;
            }
            var cancelled = new TaskCompletionSource<bool>(TaskCreationOptions.None);
            using var reg = token.Register(() => cancelled.TrySetResult(true));
            var first = await Task.WhenAny(task, cancelled.Task);
            if (first != task) return true;
            if (task.IsCanceled) return true;
            await task;
            return false;
        }

        public static void CancelTasks(TaskContext context)
        {
            var old = Sources[context];
            old.Cancel();
            old.Dispose();
            Sources[context] = new CancellationTokenSource();
        }
    }

    public static class StringParser
    {
        public static double ParseDouble(Func<int, int, double> parseExtraParameter, string expression)
        {
            var p = new Parser(expression, parseExtraParameter);
            var v = p.Expression();
            p.Skip();
            if (p.Pos < expression.Length)
                throw new FormatException("Unexpected characters at end of expression: '" + expression[p.Pos..] + "'");
            return v;
        }

        private sealed class Parser(string e, Func<int, int, double> r)
        {
            public int Pos;
            public void Skip() { while (Pos < e.Length && char.IsWhiteSpace(e[Pos])) Pos++; }
            private bool At(char c) { Skip(); return Pos < e.Length && e[Pos] == c; }

            public double Expression()
            {
                var v = Term();
                while (true)
                {
                    if (At('+')) { Pos++; v += Term(); }
                    else if (At('-')) { Pos++; v -= Term(); }
                    else return v;
                }
            }

            private double Term()
            {
                var v = Factor();
                while (true)
                {
                    if (At('*')) { Pos++; v *= Factor(); }
                    else if (At('/')) { Pos++; v /= Factor(); }
                    else if (At('%')) { Pos++; v %= Factor(); }
                    else return v;
                }
            }

            private double Factor()
            {
                var b = Base();
                if (At('^')) { Pos++; Skip(); b = Math.Pow(b, Factor()); }
                return b;
            }

            private double Base()
            {
                Skip();
                if (Pos >= e.Length) throw new FormatException("Unexpected end of expression in factor");
                if (e[Pos] == '[')
                {
                    var close = e.IndexOf(']', Pos);
                    if (close < 0) throw new FormatException("Missing ']' for encapsulated string");
                    var inner = e[(Pos + 1)..close];
                    Pos = close + 1;
                    if (!int.TryParse(inner.Trim(), System.Globalization.CultureInfo.InvariantCulture, out var n))
                        throw new FormatException("'[ ]' can only contain indices.");
                    return r(n, 77);
                }
                if (e[Pos] == '(')
                {
                    Pos++;
                    var v = Expression();
                    if (!At(')')) throw new FormatException("Missing closing parenthesis in " + e + " + " + v);
                    Pos++;
                    return v;
                }
                var start = Pos;
                while (Pos < e.Length && (char.IsDigit(e[Pos]) || e[Pos] == '.')) Pos++;
                if (Pos == start) throw new FormatException("Expected number at position " + Pos);
                var text = e[start..Pos];
                if (!double.TryParse(text, System.Globalization.NumberStyles.AllowDecimalPoint,
                        System.Globalization.CultureInfo.InvariantCulture, out var d))
                    throw new FormatException("Invalid number format: " + text);
                return d;
            }
        }
    }

    public static class Language
    {
        private static readonly string[] Suffixes = ["", "K", "M", "B", "T", "Q"];

        public static string FormatNumber(double value, int digits, bool noDecimalsWhenNoSuffix)
        {
            var i = 0;
            var v = value;
            while (Math.Abs(v) >= 1000 && i < Suffixes.Length - 1) { v /= 1000; i++; }
            if (i == 0 && noDecimalsWhenNoSuffix)
                return Math.Round(v, MidpointRounding.ToEven).ToString(System.Globalization.CultureInfo.InvariantCulture);
            var decimals = Math.Max(0, digits - 1);
            return Math.Round(v, decimals).ToString("0." + new string('#', decimals), System.Globalization.CultureInfo.InvariantCulture) + Suffixes[i];
        }
    }
}

public static class SeededRandom
{
    private static uint _rng;

    public static void Init(uint seed) => _rng = Step(seed == 0 ? 1 : seed);

    private static uint Step(uint x) { x ^= x << 13; x ^= x >> 17; x ^= x << 5; return x; }

    private static uint Draw() { var u = _rng; _rng = Step(_rng); return u; }

    public static int Range(int min, int max)
    {
        if (_rng == 0) return min == max ? min : Random.Shared.Next(min, max);
        var u = Draw();
        var d = unchecked((uint)(max - min));
        return unchecked(min + (int)(((ulong)u * d) >> 32));
    }

    public static float Range(float min, float max)
    {
        if (_rng == 0) return min + (float)Random.Shared.NextDouble() * (max - min);
        var u = Draw();
        var f = BitConverter.Int32BitsToSingle(0x3F800000 | (int)(u >> 9)) - 1f;
        return (max - min) * f + min;
    }
}

namespace ObserverSystem
{
    public sealed class ObserverService
    {
        public static ObserverService? Instance { get; set; }
        private readonly Dictionary<string, Delegate> _handlers = new();

        public void Subscribe(string id, Action handler) => _handlers[id] = Delegate.Combine(_handlers.GetValueOrDefault(id), handler)!;
        public void Subscribe<T>(string id, Action<T> handler) => _handlers[id] = Delegate.Combine(_handlers.GetValueOrDefault(id), handler)!;
        public void Unsubscribe(string id, Action handler) { if (_handlers.TryGetValue(id, out var d)) Set(id, Delegate.Remove(d, handler)); }
        public void Unsubscribe<T>(string id, Action<T> handler) { if (_handlers.TryGetValue(id, out var d)) Set(id, Delegate.Remove(d, handler)); }
        public void Notify(string id) { if (_handlers.TryGetValue(id, out var d)) ((Action)d)(); }
        public void Notify<T>(string id, T arg) { if (_handlers.TryGetValue(id, out var d)) ((Action<T>)d)(arg); }

        private void Set(string id, Delegate? d) { if (d == null) _handlers.Remove(id); else _handlers[id] = d; }
    }

    public static class ObserverEvent
    {
        public static class Gameplay
        {
            public static string OnUnitSpawn = "Gameplay_OnUnitSpawn";
            public static string OnUnitLevelUp = "Gameplay_OnUnitLevelUp";
            public static string OnPlayerStatChanged = "Gameplay_OnPlayerStatChanged";
            public static string OnTriggerEffect = "Gameplay_OnTriggerEffect";
        }

        public static class Sound
        {
            public static string OnPlaySound = "Sound_OnPlaySound";
        }
    }
}

namespace CustomUtility
{
    public readonly record struct Vector2Int(int x, int y)
    {
        public static Vector2Int operator +(Vector2Int a, Vector2Int b) => new(a.x + b.x, a.y + b.y);
        public static Vector2Int operator -(Vector2Int a, Vector2Int b) => new(a.x - b.x, a.y - b.y);
        public override string ToString() => $"({x}, {y})";
    }

    public static class CellUtility
    {
        public static List<Vector2Int> GetNeighborIndices(Vector2Int cell, int range)
        {
            var result = new List<Vector2Int>(range > 0 ? (2 * range + 1) * (2 * range + 1) - 1 : 0);
            for (var dx = -range; dx <= range; dx++)
            for (var dy = -range; dy <= range; dy++)
                if (dx != 0 || dy != 0) result.Add(new Vector2Int(cell.x + dx, cell.y + dy));
            return result;
        }
    }
}

namespace Gorsefall.Engine.Tasks
{
    public static class GameTask
    {
        public static Task Delay(float seconds, bool unscaled = false, CancellationToken token = default) =>
            seconds <= 0 ? Task.CompletedTask : Task.Delay(TimeSpan.FromSeconds(seconds), token);
    }
}

namespace Gorsefall.Engine.Storage
{
    public static class Log
    {
        public static event Action<string, string>? Written;
        public static void Info(string message) => Written?.Invoke("Info", message);
        public static void Warning(string message) => Written?.Invoke("Warning", message);
        public static void Error(string message) => Written?.Invoke("Error", message);
    }
}
