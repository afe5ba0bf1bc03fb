using System.Globalization;

namespace Gorsefall.Engine.Hosting;

/// <summary>How the game is started: the command-line options and the window defaults.</summary>
public sealed record GameOptions
{
    public const int DefaultWidth = 540;
    public const int DefaultHeight = 960;

    public const string Usage = """
        Options:
          --headless         run without a window (stepped clock, no drawing)
          --frames N         run N frames, then exit with code 0
          --screenshot FILE  window mode: save the last frame as a PNG
          --data-dir DIR     use DIR as the persistent data folder
          --seed N           seed for the game's seeded random draws
          --scene NAME       start in the scene NAME instead of the game's start scene
          --ads OUTCOME      answer every ad with OUTCOME instead of playing it: watched, cancelled,
                             fails-to-display, not-available or never-loads (headless default: watched)
          --msaa on|off      window mode: 4x multisampled edges (default off)
          --help             show this text
        """;

    public bool Headless { get; init; }

    /// <summary>Frames to run before exiting; null runs until the window closes or the game quits.</summary>
    public long? Frames { get; init; }

    public string? Screenshot { get; init; }

    public string? DataDir { get; init; }

    public int? Seed { get; init; }

    /// <summary>The scene to start in, when not the game's own start scene (developer scenes).</summary>
    public string? Scene { get; init; }

    /// <summary>The scripted answer of the local ad network; null plays ads in the window (headless: watched).</summary>
    public Services.Ads.ScriptedAdOutcome? AdOutcome { get; init; }

    public bool ShowHelp { get; init; }

    /// <summary>
    /// Window mode: 4× multisampling. The game draws textured quads whose edges are already smoothed in their
    /// textures, so it changes little on screen and costs much of a software-rendered frame; off by default.
    /// </summary>
    public bool Msaa { get; init; }

    public int Width { get; init; } = DefaultWidth;

    public int Height { get; init; } = DefaultHeight;

    public string Title { get; init; } = "Gorsefall";

    /// <summary>Seconds per frame of the headless clock, and of the window's when <see cref="SteppedClock"/> is set.</summary>
    public float FixedDeltaTime { get; init; } = 1f / 60f;

    /// <summary>
    /// Window mode: each frame advances the clock by <see cref="FixedDeltaTime"/> whatever the wall clock did, and
    /// the frame rate is not capped, so a slow machine changes how long a scripted run takes, never what it sees.
    /// </summary>
    public bool SteppedClock { get; init; }

    /// <summary>
    /// False: frames are updated but drawn only on request (<see cref="GameHost.DrawFrame"/>,
    /// <see cref="GameHost.SaveScreenshot"/>), so a scripted run pays for the frames it looks at.
    /// </summary>
    public bool DrawEveryFrame { get; init; } = true;

    /// <summary>Parses the command line; throws <see cref="FormatException"/> naming the bad option.</summary>
    public static GameOptions Parse(IReadOnlyList<string> args)
    {
        var options = new GameOptions();
        for (var i = 0; i < args.Count; i++)
        {
            var arg = args[i];
            switch (arg)
            {
                case "--headless":
                    options = options with { Headless = true };
                    break;
                case "--frames":
                    var frames = ParseInt(arg, Value(args, ref i));
                    if (frames < 1) throw new FormatException("--frames needs a positive number of frames.");
                    options = options with { Frames = frames };
                    break;
                case "--screenshot":
                    options = options with { Screenshot = Value(args, ref i) };
                    break;
                case "--data-dir":
                    options = options with { DataDir = Value(args, ref i) };
                    break;
                case "--seed":
                    options = options with { Seed = ParseInt(arg, Value(args, ref i)) };
                    break;
                case "--scene":
                    options = options with { Scene = Value(args, ref i) };
                    break;
                case "--ads":
                    var name = Value(args, ref i);
                    options = options with
                    {
                        AdOutcome = Services.Ads.ScriptedAdOutcomes.ByName.TryGetValue(name, out var outcome)
                            ? outcome
                            : throw new FormatException($"--ads needs one of {string.Join(", ", Services.Ads.ScriptedAdOutcomes.ByName.Keys)}, not '{name}'."),
                    };
                    break;
                case "--msaa":
                    var msaa = Value(args, ref i);
                    options = options with
                    {
                        Msaa = msaa switch
                        {
                            "on" => true,
                            "off" => false,
                            _ => throw new FormatException($"--msaa needs on or off, not '{msaa}'."),
                        },
                    };
                    break;
                case "--help" or "-h":
                    options = options with { ShowHelp = true };
                    break;
                default:
                    throw new FormatException($"Unknown option '{arg}'.");
            }
        }
        return options;
    }

    private static string Value(IReadOnlyList<string> args, ref int i)
    {
        if (i + 1 >= args.Count || args[i + 1].StartsWith("--", StringComparison.Ordinal))
            throw new FormatException($"{args[i]} needs a value.");
        return args[++i];
    }

    private static int ParseInt(string option, string text) =>
        int.TryParse(text, NumberStyles.Integer, CultureInfo.InvariantCulture, out var value)
            ? value
            : throw new FormatException($"{option} needs a whole number, not '{text}'.");
}
