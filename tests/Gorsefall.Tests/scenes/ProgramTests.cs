/*
 * Calls the program's entry point in process and checks the exit codes: 0 for a finished run or
 * for help, 2 for arguments it refuses. Dispose closes the log and clears the folder override
 * before deleting the data folder.
 */
namespace Gorsefall.Tests.Scenes;

public sealed class ProgramTests : IDisposable
{
    /// <summary>
    /// Only named here, not created, which is why Dispose checks that it exists.
    /// </summary>
    private readonly string _data = Path.Combine(Path.GetTempPath(), "gorsefall-program-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        Gorsefall.Engine.Storage.Log.CloseFile();
        Gorsefall.Engine.Storage.DataFolder.Override(null);
        if (Directory.Exists(_data)) Directory.Delete(_data, recursive: true);
    }

    [Fact]
    public void A_headless_run_of_120_frames_exits_0()
    {
        Assert.Equal(0, Program.Main(["--headless", "--frames", "120", "--data-dir", _data]));
        Assert.Null(Gorsefall.Engine.Hosting.GameHost.Current);
    }

    [Theory]
    [InlineData(2, "--frames")]
    [InlineData(2, "--bogus")]
    [InlineData(0, "--help")]
    public void The_command_line_is_checked_before_anything_starts(int expected, string arg)
    {
        Assert.Equal(expected, Program.Main([arg]));
    }

    [Fact]
    public void An_unknown_start_scene_is_refused()
    {
        Assert.Equal(2, Program.Main(["--headless", "--frames", "1", "--scene", "Nowhere", "--data-dir", _data]));
    }
}
