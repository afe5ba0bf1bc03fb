/*
 * Exercises the static preferences store through its whole cycle: set values, save, drop the
 * cache, read again. The tests also pin down what callers get for missing keys, for keys of
 * another type and for a damaged file. All of them share the static store, so a TestHost is
 * created and disposed around each test.
 */
using Gorsefall.Engine.Hosting;
using Gorsefall.Engine.Storage;

namespace Gorsefall.Engine.Tests.Storage;

public sealed class PreferencesTests : IDisposable
{
    private readonly TestHost _host = new();

    public void Dispose() => _host.Dispose();

    [Fact]
    public void Values_survive_a_save_and_a_fresh_read_of_the_file()
    {
        Preferences.SetInt("Level", 7);
        Preferences.SetFloat("Volume", 0.35f);
        Preferences.SetFloat("Odd", float.NaN);
        Preferences.SetString("AdConfig", "{\"a\": \"ü\"}");
        Preferences.SetInt("Gone", 1);
        Preferences.DeleteKey("Gone");
        Preferences.Save();

        // Drops the values held in memory, so the reads below have to come from the saved file.
        Preferences.Unload();

        Assert.Equal(7, Preferences.GetInt("Level"));
        Assert.Equal(0.35f, Preferences.GetFloat("Volume"));
        Assert.True(float.IsNaN(Preferences.GetFloat("Odd")));
        Assert.Equal("{\"a\": \"ü\"}", Preferences.GetString("AdConfig"));
        Assert.False(Preferences.HasKey("Gone"));
        Assert.False(File.Exists(Preferences.FilePath + ".tmp"));
    }

    [Fact]
    public void A_key_read_as_another_type_or_missing_gives_the_default()
    {
        Preferences.SetString("Name", "x");
        Assert.Equal(5, Preferences.GetInt("Name", 5));
        Assert.Equal(2f, Preferences.GetFloat("Missing", 2f));
        Assert.Equal("", Preferences.GetString("Missing"));
        // A key holds one type at a time: storing an int under "Name" replaces the string "x", so
        // a string read then falls back.
        Preferences.SetInt("Name", 3);
        Assert.Equal("fallback", Preferences.GetString("Name", "fallback"));
    }

    /// <summary>
    /// The cases are broken syntax, a key repeated in a section, a repeated section, and 1e40,
    /// which no int can hold. A repeated name spoils the whole file instead of letting the last
    /// value win.
    /// </summary>
    [Theory]
    [InlineData("{ not json")]
    [InlineData("{\"ints\": {\"anything\": 1, \"anything\": 2}}")]
    [InlineData("{\"ints\": {\"a\": 1}, \"ints\": {\"anything\": 2}}")]
    [InlineData("{\"ints\": {\"anything\": 1e40}}")]
    public void An_unreadable_file_starts_empty_and_is_kept_aside(string text)
    {
        File.WriteAllText(Preferences.FilePath, text);
        Preferences.Unload();

        Assert.False(Preferences.HasKey("anything"));
        Assert.True(File.Exists(Preferences.FilePath + ".corrupt"));
        Assert.Single(_host.Errors, e => e.Contains("unreadable"));
    }

    [Fact]
    public void The_host_saves_changed_preferences_when_the_game_quits()
    {
        var path = Preferences.FilePath;
        Preferences.SetInt("Quit", 1);
        // Setting a value does not write the file, so the text found after the host is disposed
        // comes from the save at quit.
        Assert.False(File.Exists(path));

        _host.Host.Dispose();

        Assert.Contains("\"Quit\": 1", File.ReadAllText(path));
    }
}
