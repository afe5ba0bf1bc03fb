/*
 * Covers the player's profile data: name, rate prompt, speed pass, sound settings and board cells.
 * The tests call the saved data objects directly and steer time and chance through the world's
 * clock and its queue of random values. Where a dirty flag is checked, it is cleared just before
 * the call in question, so that earlier changes do not count.
 */
using SFX;
using Savables;

namespace Gorsefall.Tests.Progression;

public sealed class ProfileTests : IDisposable
{
    private readonly ProgressionWorld _w = new();

    public void Dispose() => _w.Dispose();

    private void WinStages(int count)
    {
        var stages = _w.Get<StageData>();
        for (var i = 0; i < count; i++) stages.IncreaseStage();
    }

    [Fact]
    public void The_players_own_name_never_comes_up_as_an_opponent_name()
    {
        var generic = System.Text.Json.JsonSerializer.Deserialize<List<string>>(
            Gorsefall.Engine.Storage.Resources.LoadText(CustomUtility.Language.GenericNamesResource)!)!;
        var user = _w.Get<UserData>();
        user.ChangeName(generic[0]);
        // The queued 0 makes the draw take the first remaining name. The player holds generic[0],
        // so the first one left is generic[1].
        _w.Random.Next.Enqueue(0);
        Assert.Equal(generic[1], CustomUtility.Language.GetOpponentName());

        _w.Restart();
        // The data object is fetched again after the restart, so that the new name goes to the
        // reloaded data.
        user = _w.Get<UserData>();
        user.ChangeName(generic[1]);
        _w.Random.Next.Enqueue(0);
        Assert.Equal(generic[0], CustomUtility.Language.GetOpponentName());
    }

    [Fact]
    public void The_rate_prompt_asks_once_per_new_stage_from_the_fourth_and_waits_a_day_after_showing()
    {
        var user = _w.Get<UserData>();
        // Two wins bring the player to stage number 3, one short of the fourth.
        WinStages(2);
        Assert.False(user.CanShowRateUs());
        WinStages(1);
        Assert.True(user.CanShowRateUs());
        // A positive answer uses up the stage, so asking again without a new win gives false.
        Assert.False(user.CanShowRateUs());
        user.OnRateUsShown();
        WinStages(1);
        _w.Clock.Advance(TimeSpan.FromHours(23));
        // The stage is new, but only 23 hours have passed since the prompt was shown. Two more
        // hours make 25, and the next check succeeds.
        Assert.False(user.CanShowRateUs());
        WinStages(1);
        _w.Clock.Advance(TimeSpan.FromHours(2));
        Assert.True(user.CanShowRateUs());
        user.OnRated();
        WinStages(1);
        Assert.False(user.CanShowRateUs());
    }

    [Fact]
    public void A_speed_pass_extends_a_running_one_and_restarts_after_the_end()
    {
        var game = _w.Get<GameData>();
        game.OnSpeedPurchased(TimeSpan.FromHours(24));
        _w.Clock.Advance(TimeSpan.FromHours(10));
        game.OnSpeedPurchased(TimeSpan.FromHours(24));
        // 14 hours were left of the first pass, and 24 are added to them.
        Assert.Equal(TimeSpan.FromHours(38), game.GetSpeedPurchaseRemainingTime());
        _w.Clock.Advance(TimeSpan.FromHours(40));
        Assert.False(game.HasSpeedPurchased());
        game.OnSpeedPurchased(TimeSpan.FromHours(24));
        // The first pass ended two hours ago. The new one counts from now, so the gap is not
        // deducted.
        Assert.Equal(TimeSpan.FromHours(24), game.GetSpeedPurchaseRemainingTime());
    }

    [Fact]
    public void An_endless_pass_bought_twice_stays_endless()
    {
        var game = _w.Get<GameData>();
        // Half of TimeSpan.MaxValue is over 14,000 years, more than a DateTime can hold when added
        // to the present, so a second purchase must not simply be added on.
        game.OnSpeedPurchased(TimeSpan.MaxValue / 2);
        game.OnSpeedPurchased(TimeSpan.MaxValue / 2);
        Assert.True(game.IsInfiniteSpeedPurchased());
    }

    [Fact]
    public void Settings_publish_volume_changes_and_mark_dirty_for_any_type()
    {
        var settings = _w.Get<SettingsData>();
        settings.OnSoundVolumeChanged(SoundType.Music, 0.3f);
        settings.OnSoundVolumeChanged(SoundType.Effect, 0.6f);
        settings.IsDirty = false;
        // Neither music nor effect: no volume event follows, yet the settings are still marked
        // dirty.
        settings.OnSoundVolumeChanged((SoundType)5, 0.1f);
        Assert.True(settings.IsDirty);
        Assert.Equal(["Sound_OnMusicVolume:0.3", "Sound_OnSoundVolume:0.6"], _w.Events);
        Assert.Equal(0.3f, settings.MusicVolume);
    }

    [Fact]
    public void The_board_offers_twenty_one_cells_without_the_corners()
    {
        var game = _w.Get<GameData>();
        var cells = game.GetAvailablePositions();
        // A board of 5 by 5 cells less its four corners leaves 21.
        Assert.Equal(21, cells.Count);
        Assert.DoesNotContain((0, 0), cells);
        Assert.DoesNotContain((4, 4), cells);
        // Emptying the returned list must not affect the next call.
        cells.Clear();
        Assert.Equal(21, game.GetAvailablePositions().Count);
        game.IsDirty = false;
        // Index 0 is already the current speed, so nothing changes and nothing needs saving.
        game.SetGameSpeedIndex(0);
        Assert.False(game.IsDirty);
    }
}
