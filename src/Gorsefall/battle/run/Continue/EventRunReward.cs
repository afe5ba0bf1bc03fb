using System.Text.Json;
using System.Text.Json.Serialization;
using Gameplay;
using Meta;

namespace Savables;

/// <summary>A currency reward won in an event, paid out with the run's end rewards.</summary>
public sealed class EventRunReward(Reward reward) : IRunReward
{
    public Reward Reward { get; } = reward;

    /// <summary>How the reward is paid (the balance records' gain, held back for the menu's flow).</summary>
    public static Action<Reward> Grant { get; set; } = r => r.Gain(false, false);

    public void Gain() => Grant(Reward);
}

/// <summary>
/// Stores the run manager's bookkeeping with its event rewards as plain rewards: the manager holds them behind
/// an interface, which a saved file could not be read back into.
/// </summary>
public sealed class GameSaveDataConverter : JsonConverter<GameSaveData>
{
    private sealed class Stored
    {
        public int ReviveCount;
        public bool RevivedWithRewarded;
        public List<Reward> EventRewards = [];
    }

    private static readonly JsonSerializerOptions Inner = new() { IncludeFields = true };

    public override GameSaveData? Read(ref Utf8JsonReader reader, Type typeToConvert, JsonSerializerOptions options)
    {
        var s = JsonSerializer.Deserialize<Stored>(ref reader, Inner);
        if (s == null) return null;
        return new GameSaveData
        {
            ReviveCount = s.ReviveCount,
            RevivedWithRewarded = s.RevivedWithRewarded,
            EventRewards = [.. s.EventRewards.Select(r => (IRunReward)new EventRunReward(r))],
        };
    }

    public override void Write(Utf8JsonWriter writer, GameSaveData value, JsonSerializerOptions options)
    {
        var s = new Stored
        {
            ReviveCount = value.ReviveCount,
            RevivedWithRewarded = value.RevivedWithRewarded,
            EventRewards = [.. value.EventRewards.OfType<EventRunReward>().Select(r => r.Reward)],
        };
        JsonSerializer.Serialize(writer, s, Inner);
    }
}
