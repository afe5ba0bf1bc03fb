/*
 * Keeps the battle options in the save and rebuilds the set of usable grid cells in memory at each
 * load. The setters only mark the data dirty, while buying the speed pass also requests a save
 * point at once. The pass is stored as an end time, so its state is worked out against the clock
 * at each query and needs no expiry step.
 */
using System.Text.Json.Serialization;
using CustomUtility;

namespace Savables;

/// <summary>Battle options that outlive a run: game speed, auto-play, the speed pass and the usable cells.</summary>
public class GameData : Savable
{
    public const int GridSize = 5;

    [JsonInclude] private DateTime _speedPurchaseEndTime = DateTime.MinValue;
    [JsonInclude] private int _gameSpeedIndex;
    [JsonInclude] private bool _autoPlay;
    [JsonIgnore] private HashSet<(int x, int y)> _availablePositions = new();

    protected override void OnFirstLoad()
    {
        base.OnFirstLoad();
        SetDirty();
    }

    protected override void OnEveryLoad()
    {
        base.OnEveryLoad();
        // The four corners are the champions' cells.
        for (var x = 0; x < GridSize; x++)
            for (var y = 0; y < GridSize; y++)
            {
                // Both coordinates must lie on an edge, so (0, 4) is a corner but (0, 2) is not;
                // 21 of the 25 cells remain.
                var corner = (x == 0 || x == GridSize - 1) && (y == 0 || y == GridSize - 1);
                if (!corner) _availablePositions.Add((x, y));
            }
    }

    public int GetGameSpeedIndex() => _gameSpeedIndex;

    public void SetGameSpeedIndex(int speed)
    {
        if (speed == _gameSpeedIndex) return;
        _gameSpeedIndex = speed;
        SetDirty();
    }

    public bool IsAutoPlay() => _autoPlay;

    public void SetAutoPlay(bool autoPlay)
    {
        _autoPlay = autoPlay;
        SetDirty();
    }

    /// <summary>
    /// Hands out a copy, so a caller can remove cells without changing the stored set.
    /// </summary>
    public HashSet<(int x, int y)> GetAvailablePositions() => new(_availablePositions);

    public void OnSpeedPurchased(TimeSpan duration)
    {
        // A running pass is extended from its end: 3 hours left plus 24 bought gives 27. An
        // expired one starts from now.
        _speedPurchaseEndTime = AddClamped(HasSpeedPurchased() ? _speedPurchaseEndTime : Clock.Now, duration);
        SetDirty();
        SaveLoadManager.SavePoint();
    }

    // A very long pass bought twice must not run past the last representable date.
    private static DateTime AddClamped(DateTime start, TimeSpan duration) =>
        duration.Ticks > DateTime.MaxValue.Ticks - start.Ticks ? DateTime.MaxValue : start + duration;

    public bool HasSpeedPurchased() => Clock.Now < _speedPurchaseEndTime;

    /// <summary>
    /// 8760 hours are 365 days, so a pass with more than that left counts as infinite.
    /// </summary>
    public bool IsInfiniteSpeedPurchased() => _speedPurchaseEndTime - Clock.Now > TimeSpan.FromHours(8760);

    public TimeSpan GetSpeedPurchaseRemainingTime() => _speedPurchaseEndTime - Clock.Now;
}
