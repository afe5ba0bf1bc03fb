namespace Gameplay;

/// <summary>
/// Normal or double battle speed. Double speed is owned for a time; the manager falls back to normal speed when
/// the owned time runs out.
/// </summary>
public sealed class SpeedManager : ISpeedSource
{
    public static SpeedManager? Instance { get; set; }

    public static readonly SpeedSetting[] SpeedSettings =
    [
        new("x1", 1.0f),
        new("<color=green>x2</color>", 2.0f),
    ];

    private readonly ISpeedRecords _records;
    private readonly ISpeedBattle _battle;
    private bool _timeSlowed;
    private float _checkSpeedPurchaseTime;
    private int _currentSpeedIndex;

    public event Action<SpeedSetting>? OnSpeedUpdated;

    public SpeedManager(ISpeedRecords records, ISpeedBattle battle, bool timeSlowed = false)
    {
        _records = records;
        _battle = battle;
        _timeSlowed = timeSlowed;
    }

    public int CurrentSpeedIndex => _currentSpeedIndex;

    public void Start()
    {
        int index = _records.GameSpeedIndex;
        if ((_records.CurrentStage == 2 && !_records.IsSpeedLessonComplete) || (!_battle.IsTutorialRun && !_records.HasSpeedPurchased()))
            index = 0;
        index = Math.Clamp(index, 0, SpeedSettings.Length - 1);
        if (index != _currentSpeedIndex) Store(index);
        UpdateSpeed(index);
    }

    private void Store(int index)
    {
        _currentSpeedIndex = index;
        _records.SetGameSpeedIndex(index);
    }

    /// <summary>
    /// Applies a speed. While a popup holds the battle paused the new scale waits for the last release, which
    /// restores <see cref="GetTimeScale"/>; applying it now would unpause the battle behind the popup.
    /// </summary>
    public void UpdateSpeed(int speedIndex)
    {
        var setting = SpeedSettings[speedIndex];
        if (!_battle.IsPaused) _battle.TimeScale = setting.TimeScale;
        OnSpeedUpdated?.Invoke(setting);
    }

    public void UpdateSpeed() => UpdateSpeed(_currentSpeedIndex);

    public void ToggleSpeed()
    {
        int next = _records.HasSpeedPurchased() || _battle.IsTutorialRun ? (_currentSpeedIndex + 1) % SpeedSettings.Length : 0;
        if (next == _currentSpeedIndex) return;
        Store(next);
        UpdateSpeed();
    }

    public void OnPurchaseSpeed(TimeSpan duration)
    {
        _records.OnSpeedPurchased(duration);
        Store(1);
        UpdateSpeed();
    }

    /// <summary>A store pass the purchase grant has already added to the saved time: switch to the fast speed.</summary>
    public void OnSpeedPassGranted()
    {
        Store(1);
        UpdateSpeed();
    }

    public float GetTimeScale() => _timeSlowed ? 0.5f : SpeedSettings[_currentSpeedIndex].TimeScale;

    /// <summary>The per-frame ownership check, at most once a second of game time.</summary>
    public void Update()
    {
        if (_battle.IsTutorialRun || _records.IsInfiniteSpeedPurchased()) return;
        if (_battle.GameTime < _checkSpeedPurchaseTime) return;
        _checkSpeedPurchaseTime = _battle.GameTime + 1;
        if (_currentSpeedIndex == 1 && !_records.HasSpeedPurchased())
        {
            Store(0);
            UpdateSpeed();
        }
    }
}
