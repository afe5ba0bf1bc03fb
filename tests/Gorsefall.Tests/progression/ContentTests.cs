/*
 * Runs ProgressionContentValidator over the content files under Resources.Root, first as they
 * stand and then with one file broken. The broken-file test copies the whole tree to a temporary
 * folder, edits the copy and points Resources.Root at it before validating. Resources.Root is
 * static and outlives the test object, so Dispose sets it again and deletes the copy.
 */
using Gorsefall.Engine.Storage;
using Savables;

namespace Gorsefall.Tests.Progression;

public sealed class ContentTests : IDisposable
{
    private readonly string? _root = null;
    private string? _temp;

    public void Dispose()
    {
        Resources.Root = _root!;
        if (_temp != null) Directory.Delete(_temp, true);
    }

    [Fact]
    public void Every_progression_content_file_loads_and_validates()
    {
        var errors = ProgressionContentValidator.Validate();
        Assert.True(errors.Count == 0, string.Join("\n", errors));
    }

    [Theory]
    [InlineData("Heroes/rogue.json", "\"initialCount\": 3", "\"initialCount\": -3", "Heroes/rogue.json: units[0].initialCount")]
    [InlineData("Heroes/necro.json", "\"heroType\": \"Necro\"", "\"heroType\": \"Warrior\"", "Heroes/necro.json: heroType")]
    [InlineData("Champions/ChampBuffRare1.json", "\"ChampBuffRare1\"", "\"ChampBuffRare2\"", "Champions: balanceType: no file for ChampBuffRare1")]
    [InlineData("Unlockables/Patrol.json", "\"unlockableType\": \"Patrol\"", "\"unlockableType\": \"Pat", "Unlockables/Patrol.json:")]
    [InlineData("TalentSettings.json", "+{0} Max HP", "Max HP", "TalentSettings.json: settings[0].description")]
    public void A_broken_file_is_reported_with_its_file_and_field(string file, string find, string replace, string expected)
    {
        _temp = Path.Combine(Path.GetTempPath(), "gorsefall-content-" + Guid.NewGuid().ToString("N"));
        CopyDirectory(Resources.Root, _temp);
        var path = Path.Combine(_temp, file);
        var text = File.ReadAllText(path);
        // Replace does nothing when the text is absent, so without this check a reworded content
        // file would show up as a missing error instead of a stale test case.
        Assert.Contains(find, text);
        File.WriteAllText(path, text.Replace(find, replace));
        Resources.Root = _temp;

        var errors = ProgressionContentValidator.Validate();
        // Only the start of a message is compared, and other errors may come with it.
        Assert.Contains(errors, e => e.StartsWith(expected, StringComparison.Ordinal));
    }

    private static void CopyDirectory(string from, string to)
    {
        // Folders come first because File.Copy does not create the target folder.
        foreach (var dir in Directory.GetDirectories(from, "*", SearchOption.AllDirectories))
            Directory.CreateDirectory(dir.Replace(from, to));
        Directory.CreateDirectory(to);
        foreach (var file in Directory.GetFiles(from, "*", SearchOption.AllDirectories))
            File.Copy(file, file.Replace(from, to));
    }
}
