using System.Diagnostics;
using Gorsefall.Engine.Hosting;
using Gorsefall.Engine.Tasks;
using Varneth.Common;

namespace Varneth.Application.Identity;

/// <summary>
/// Asks the platform for this installation's identifier a few times, each with a short timeout, and falls back
/// to the device identifier when the platform does not answer. The identifier itself never goes to the log.
/// </summary>
public static class ApplicationIdentity
{
    public static readonly Version Version = new(3, 0, 0);

    public static readonly IApplicationIdentity Identity = new PlatformIdentity();

    public static readonly IApplicationIdentity Default = new RegularIdentity();

    /// <summary>Raised with every final result.</summary>
    public static event Action<IOperationResult<string>> Completed = _ => { };

    /// <summary>
    /// The waits between attempts and the attempts' timeouts: real time on the frame loop while a host runs
    /// (so a stepped clock steps them too), the thread-pool timer otherwise.
    /// </summary>
    public static Func<TimeSpan, CancellationToken, Task> Delay { get; set; } = DefaultDelay;

    public static Task DefaultDelay(TimeSpan span, CancellationToken token) =>
        GameHost.Current != null ? GameTask.Delay((float)span.TotalSeconds, unscaled: true, token) : Task.Delay(span, token);

    public static Task<IOperationResult<string>> RequestAsync() => RequestAsync(new Options());

    public static async Task<IOperationResult<string>> RequestAsync(Options options)
    {
        var result = await RetrieveAsync(options);
        Completed(result);
        return result;
    }

    public static async Task<IOperationResult<string>> RetrieveAsync(Options options)
    {
        var attempts = Math.Max(options.RetryAttempts, 1);
        var watch = Stopwatch.StartNew();
        for (var i = 0; i < attempts; i++)
        {
            var result = await Identity.RequestAsync(options.Token, options.Timeout);
            if (result.IsSuccess)
            {
                Log(string.Format("Time to retrieve identity: {0}", watch.Elapsed));
                return result;
            }
            Log("(" + (i + 1) + ") " + result.Message);
            if (i < attempts - 1) await Pause(options.RetryInterval, options.Token);
        }
        Log(string.Format("Failed to request application identity after {0} attempts. ", attempts)
            + "[" + Default.GetType().Name + "] was requested as fallback");
        return await Default.RequestAsync(options.Token, options.Timeout);
    }

    // A cancelled request skips the waits; its attempts then fail at once and the fallback still answers.
    private static async Task Pause(TimeSpan span, CancellationToken token)
    {
        try
        {
            await Delay(span, token);
        }
        catch (OperationCanceledException)
        {
        }
    }

    public static void Log(string message) => Gorsefall.Engine.Storage.Log.Info("[ApplicationIdentity]: " + message);

    public static void PrintVersion() => Log(string.Format("v.{0}", Version));

    internal static OperationResult<string> Failed(string message) => new("", false, message);
}
