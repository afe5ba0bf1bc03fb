namespace IAP;

/// <summary>The game-speed passes sold in the store and how long each lasts.</summary>
public static class SpeedPasses
{
    public const string Product24H = "speed_24h", Product72H = "speed_72h", ProductInfinite = "speed_infinite";

    /// <summary>Fifty years: unlimited for the player, and still a date the clock can hold.</summary>
    public static readonly TimeSpan Infinite = TimeSpan.FromHours(438_000);

    public static TimeSpan? GetDuration(string productId) => productId switch
    {
        Product24H => TimeSpan.FromHours(24),
        Product72H => TimeSpan.FromHours(72),
        ProductInfinite => Infinite,
        _ => null,
    };
}
