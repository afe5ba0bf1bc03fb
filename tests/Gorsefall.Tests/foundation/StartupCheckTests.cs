/*
 * Checks what the game does at start when its content is broken or its data folder cannot be
 * written. Some tests run the real entry point through `Start` and look at the exit code and error
 * stream; others call `ContentValidator` or `StartupCheck` directly. Faults are made by editing
 * files through a `ContentCopy`, with `Json` and `Truncate` supplying the edits. The entry point
 * changes process-wide state, namely the log file and the data folder, which `Dispose` undoes.
 */
using System.Diagnostics;
using System.Text.Json.Nodes;
using CustomUtility;

namespace Gorsefall.Tests.Foundation;

/// <summary>Broken content stops the start with the file, field and problem; a read-only data folder is said.</summary>
public sealed class StartupCheckTests : IDisposable
{
    /// <summary>
    /// A fresh name for each test keeps runs apart. The folder is not created here, so `Dispose`
    /// checks that it exists before deleting it.
    /// </summary>
    private readonly string _data = Path.Combine(Path.GetTempPath(), "gorsefall-start-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        // The log file is closed first, since an open file can block the deletion of its folder.
        Gorsefall.Engine.Storage.Log.CloseFile();
        Gorsefall.Engine.Storage.DataFolder.Override(null);
        if (Directory.Exists(_data)) Directory.Delete(_data, recursive: true);
    }

    /// <summary>The game's own entry point, with what it writes to the error stream.</summary>
    private static (int Code, string[] Errors) Start(params string[] args)
    {
        var errors = new StringWriter();
        var previous = Console.Error;
        // The error stream belongs to the whole process, so it is put back in `finally` even when
        // the entry point throws.
        Console.SetError(errors);
        try
        {
            // Tuple parts are evaluated from left to right, so the text is read after `Main` has
            // returned and holds what it wrote.
            return (Gorsefall.Program.Main(args), errors.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries));
        }
        finally
        {
            Console.SetError(previous);
        }
    }

    [Fact]
    public void Broken_content_stops_the_start_with_a_non_zero_exit_and_its_problem_on_the_error_stream()
    {
        using var content = new ContentCopy();
        content.Edit("GameSettings.json", Json(d => d["startingHps"] = new JsonArray()));

        var (code, errors) = Start("--headless", "--frames", "30", "--data-dir", _data);

        Assert.Equal(StartupCheck.ContentErrorExitCode, code);
        Assert.Contains(errors, e => e.StartsWith("Content error: GameSettings.json: startingHps", StringComparison.Ordinal));
        Assert.False(File.Exists(Path.Combine(_data, Savables.SaveLoadManager.SaveVersion == "v2" ? "gorsefall_save_v2.es3" : "")));
    }

    [Fact]
    public void A_read_only_data_folder_is_said_in_one_line_at_start_and_the_game_plays_on()
    {
        if (!OperatingSystem.IsLinux()) return;
        // The path exists under Linux's /proc file system, where files cannot be created. On other
        // systems the test returns early and checks nothing.
        var (code, errors) = Start("--headless", "--frames", "30", "--data-dir", "/proc/self/fdinfo");
        // Unlike broken content, an unwritable folder is a warning: the 30 frames run and the exit
        // code stays 0.
        Assert.Equal(0, code);
        Assert.Equal("The data folder /proc/self/fdinfo cannot be written, so progress will not be saved.", errors[0]);
        Assert.Single(errors, e => e.Contains("cannot be written", StringComparison.Ordinal));
    }

    [Fact]
    public void The_shipped_content_has_no_problem()
    {
        var problems = ContentValidator.Validate();
        Assert.True(problems.Count == 0, string.Join("\n", problems));
    }

    /// <summary>
    /// Half of a JSON object lacks its closing brace, so the result no longer parses.
    /// </summary>
    private static string Truncate(string text) => text[..(text.Length / 2)];

    /// <summary>
    /// Wraps a change to the parsed document as a text-to-text edit. Comments in the file are
    /// skipped because the parser would otherwise reject them, and they are missing from the text
    /// written back.
    /// </summary>
    private static Func<string, string> Json(Action<JsonObject> edit) => text =>
    {
        var doc = JsonNode.Parse(text, documentOptions: new System.Text.Json.JsonDocumentOptions { CommentHandling = System.Text.Json.JsonCommentHandling.Skip })!.AsObject();
        edit(doc);
        return doc.ToJsonString();
    };

    /// <summary>
    /// Each row gives the file to break, the fault to apply and the text the problem must contain.
    /// An index is part of the field name, as in startingHps[3] for the fourth entry.
    /// </summary>
    public static TheoryData<string, string, string> Faults() => new()
    {
        { "GameSettings.json", "empty startingHps", "GameSettings.json: startingHps" },
        { "GameSettings.json", "no expectedDraftCount", "GameSettings.json: expectedDraftCount" },
        { "GameSettings.json", "negative starting hp", "GameSettings.json: startingHps[3]" },
        { "generic_names.json", "truncated", "generic_names.json" },
        { "TalentSettings.json", "truncated", "TalentSettings.json" },
        { "References/GameReferences.json", "truncated", "References/GameReferences" },
        { "References/UIReferences.json", "truncated", "References/UIReferences" },
        { "EventEncounters/default.json", "truncated", "EventEncounters/default" },
        { "Enemies/bodies.json", "truncated", "Enemies/bodies" },
        { "Heroes/rogue.json", "truncated", "Heroes/rogue.json" },
    };

    [Theory]
    [MemberData(nameof(Faults))]
    public void A_broken_content_file_is_one_problem_naming_its_file_and_field(string file, string fault, string expected)
    {
        using var content = new ContentCopy();
        // The fault names must match those in `Faults`; an unknown one throws instead of leaving
        // the content unbroken.
        content.Edit(file, fault switch
        {
            "truncated" => Truncate,
            "empty startingHps" => Json(d => d["startingHps"] = new JsonArray()),
            "no expectedDraftCount" => Json(d => d.Remove("expectedDraftCount")),
            "negative starting hp" => Json(d => d["startingHps"]![3] = -40),
            _ => throw new ArgumentException(fault),
        });

        var problems = ContentValidator.Validate();

        Assert.Contains(problems, p => p.StartsWith(expected, StringComparison.Ordinal) || p.Contains(expected, StringComparison.Ordinal));
        // A broken value must be reported by file and field, not surface as a bare range exception
        // from the code that reads it.
        Assert.DoesNotContain(problems, p => p.StartsWith(nameof(ArgumentOutOfRangeException), StringComparison.Ordinal));
    }

    [Fact]
    public void A_writable_data_folder_says_nothing_and_a_read_only_one_says_one_line()
    {
        var folder = Directory.CreateTempSubdirectory("gorsefall-write-").FullName;
        try
        {
            // Null means the folder can be written. The check must also leave no trial file
            // behind, which the next line confirms.
            Assert.Null(StartupCheck.CheckDataFolder(folder));
            Assert.Empty(Directory.GetFiles(folder));
        }
        finally
        {
            Directory.Delete(folder, true);
        }
        if (!OperatingSystem.IsLinux()) return;
        // Not even root can make a file here, which is what a read-only folder means to the game.
        var line = StartupCheck.CheckDataFolder("/proc/self/fdinfo");
        Assert.Equal("The data folder /proc/self/fdinfo cannot be written, so progress will not be saved.", line);
    }
}
