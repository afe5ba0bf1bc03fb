using System.Diagnostics;
using Gorsefall.Scenes;

namespace Gorsefall.Tests.Scenes;

/// <summary>
/// The start profiles the game keeps in its data folder, through the built game in a window of its own (the
/// runtime takes a profile folder once a process): a start leaves the first frame's profile, one that gets
/// through its first load writes that part's as soon as it is done, and damaged profiles never stop a start.
/// </summary>
public sealed class StartupJitProfileTests : IDisposable
{
    private static readonly byte[] Garbage = [.. Enumerable.Range(0, 600).Select(i => (byte)(i * 37 + 11))];

    private readonly string _data = Directory.CreateTempSubdirectory("gorsefall-jit-profile-").FullName;

    public void Dispose() => Directory.Delete(_data, recursive: true);

    [WindowTheory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_start_that_quits_at_its_first_frame_leaves_that_profile_whatever_it_found(bool damaged)
    {
        if (damaged)
        {
            File.WriteAllBytes(FirstFrame, Garbage);
            File.WriteAllBytes(FirstLoad, Garbage);
        }
        using var game = Start(1);
        var errors = game.StandardError.ReadToEndAsync();
        game.StandardOutput.ReadToEnd();
        game.WaitForExit();

        Assert.True(game.ExitCode == 0, $"exit {game.ExitCode}: {errors.Result}");
        Assert.True(Written(FirstFrame), "the first frame's profile was not written");
        // It never got to its first load: that part's profile stays as it was.
        if (damaged) Assert.Equal(Garbage, File.ReadAllBytes(FirstLoad));
        else Assert.False(File.Exists(FirstLoad));
    }

    [WindowFact]
    public void A_start_writes_the_first_loads_profile_when_that_load_is_done_not_when_it_quits()
    {
        File.WriteAllBytes(FirstLoad, Garbage);
        // Frames enough for minutes: the profile must appear while the game still runs.
        using var game = Start(20_000);
        game.ErrorDataReceived += (_, _) => { };
        game.OutputDataReceived += (_, _) => { };
        game.BeginErrorReadLine();
        game.BeginOutputReadLine();
        try
        {
            var deadline = DateTime.UtcNow.AddSeconds(75);
            while (!game.HasExited && !Written(FirstLoad) && DateTime.UtcNow < deadline) Thread.Sleep(100);
            Assert.False(game.HasExited, "the game quit before it wrote the first load's profile");
            Assert.True(Written(FirstLoad), "no first load's profile while the game ran on");
            Assert.True(Written(FirstFrame), "no first frame's profile");
        }
        finally
        {
            if (!game.HasExited) game.Kill();
            game.WaitForExit();
        }
    }

    private string FirstFrame => Path.Combine(_data, StartupJitProfile.FirstFrameFile);
    private string FirstLoad => Path.Combine(_data, StartupJitProfile.FirstLoadFile);

    private static bool Written(string path)
    {
        try { return File.Exists(path) && File.ReadAllBytes(path) is { Length: > 0 } bytes && !bytes.SequenceEqual(Garbage); }
        catch (IOException) { return false; }
    }

    private Process Start(int frames)
    {
        var start = new ProcessStartInfo(Environment.GetEnvironmentVariable("DOTNET_HOST_PATH") ?? "dotnet")
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        foreach (var arg in new[] { Path.Combine(AppContext.BaseDirectory, "Gorsefall.dll"), "--frames", frames.ToString(), "--data-dir", _data })
            start.ArgumentList.Add(arg);
        return Process.Start(start)!;
    }
}
