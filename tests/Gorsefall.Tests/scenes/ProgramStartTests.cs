/*
 * Runs the program's entry point inside the test process and checks its exit code, its error
 * output and the folders it touches. RunMain captures the error stream for one run, and each test
 * works below a temporary root of its own. The log file and the data folder override are
 * process-wide, so Dispose resets both before it deletes the root.
 */
using Gorsefall.Engine.Hosting;
using Gorsefall.Engine.Storage;
using CustomUtility;

namespace Gorsefall.Tests.Scenes;

/// <summary>What the game says and does when it cannot start where it was asked to.</summary>
public sealed class ProgramStartTests : IDisposable
{
    private readonly string _root = Path.Combine(Path.GetTempPath(), "gorsefall-start-" + Guid.NewGuid().ToString("N"));

    public ProgramStartTests() => Directory.CreateDirectory(_root);

    public void Dispose()
    {
        Log.CloseFile();
        DataFolder.Override(null);
        if (Directory.Exists(_root)) Directory.Delete(_root, recursive: true);
    }

    /// <summary>
    /// Swaps the process-wide error stream for a buffer and puts it back even if Main throws, or
    /// later tests would write into the buffer. Blank lines are dropped, so the line counts below
    /// cover only lines with text.
    /// </summary>
    private (int Code, string[] Lines) RunMain(params string[] args)
    {
        var error = new StringWriter();
        var previous = Console.Error;
        Console.SetError(error);
        int code;
        try { code = Program.Main(args); }
        finally { Console.SetError(previous); }
        return (code, error.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries));
    }

    /// <summary>
    /// The paths are relative to the test's root. The first asks for a folder inside the file
    /// "blocker", which the test writes beforehand; the second is a single name of 300 characters,
    /// longer than the 255 that common file systems allow.
    /// </summary>
    public static TheoryData<string, string> UnusableFolders => new()
    {
        // A regular file stands where a parent folder must be made.
        { "below-a-file", "blocker/data" },
        // A name the file system refuses outright.
        { "name-too-long", new string('x', 300) },
    };

    [Theory]
    [MemberData(nameof(UnusableFolders))]
    public void A_data_folder_that_cannot_be_made_is_said_in_one_line_with_a_non_zero_exit(string why, string relative)
    {
        File.WriteAllText(Path.Combine(_root, "blocker"), "not a folder");
        var (code, lines) = RunMain("--headless", "--frames", "5", "--data-dir", Path.Combine(_root, relative));
        Assert.NotEqual(0, code);
        Assert.True(lines.Length == 1, $"{why}: expected one line, got:\n{string.Join("\n", lines)}");
        Assert.Contains("data folder", lines[0]);
        Assert.Null(GameHost.Current);
    }

    [Fact]
    public void A_second_game_on_the_same_data_folder_says_so_and_exits()
    {
        var data = Path.Combine(_root, "shared");
        Directory.CreateDirectory(data);
        // The test itself plays the first game by holding the lock for the whole block. Leaving
        // the block disposes it, which the last run below depends on to start.
        using (var first = InstanceLock.TryAcquire(data, out var problem))
        {
            Assert.Null(problem);
            Assert.NotNull(first);
            var (code, lines) = RunMain("--headless", "--frames", "5", "--data-dir", data);
            Assert.Equal(1, code);
            Assert.Contains("already running", Assert.Single(lines));
            Assert.False(File.Exists(Path.Combine(data, Savable.FileName)), "the second game touched the save");
        }
        // Once the first game ends, the folder is free again.
        Assert.Equal(0, RunMain("--headless", "--frames", "5", "--data-dir", data).Code);
    }

    [Fact]
    public void Games_and_test_hosts_started_by_tests_never_write_the_players_data_folder()
    {
        // A game started with no --data-dir, a test host, and lines logged after both ended.
        Assert.Equal(0, RunMain("--headless", "--frames", "30").Code);
        // The host is disposed before the next line logs, so that line is written with neither a
        // game nor a host running.
        using (var host = new TestHost()) host.Step(5);
        Log.Info("a line logged between tests");
        Log.CloseFile();

        Assert.NotEqual(PlayerDataGuard.PlayerFolder, DataFolder.Path);
        Assert.StartsWith(PlayerDataGuard.TestHome!, DataFolder.Path);
        Assert.True(PlayerDataGuard.PlayerFolderUses.Count == 0,
            "the player's folder was used:\n" + string.Join("\n\n", PlayerDataGuard.PlayerFolderUses));
    }
}
