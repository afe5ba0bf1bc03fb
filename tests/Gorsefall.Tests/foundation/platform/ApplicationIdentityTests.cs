/*
 * Runs ApplicationIdentity.RequestAsync on a TestHost, so timeouts and pauses pass in stepped
 * time. A scripted provider is plugged in through the static AppIdPlatform.Current; a request asks
 * it up to the configured number of attempts and then falls back to DeviceIdentifier. The lines
 * gathered from Log.Written show how single attempts ended, which the final result hides. Both
 * static hooks outlive a test instance, so Dispose undoes them before it disposes the host.
 */
using Gorsefall.Engine.Hosting;
using Gorsefall.Engine.Storage;
using Varneth.Application.Identity;
using Varneth.Common;

namespace Gorsefall.Tests.Foundation.Platform;

/// <summary>The identity request on the stepped clock: attempts, timeouts, invalid answers, cancellation and the device fallback.</summary>
public sealed class ApplicationIdentityTests : IDisposable
{
    private readonly TestHost _host = new();
    private readonly List<string> _log = [];
    private readonly Provider _provider = new();

    public ApplicationIdentityTests() => Log.Written += OnLog;

    public void Dispose()
    {
        Log.Written -= OnLog;
        // A pair of nulls reads as having no platform provider, so no scripted provider leaks into
        // the next test.
        AppIdPlatform.Current = () => (null, null);
        _host.Dispose();
    }

    private void OnLog(LogLevel level, string message) => _log.Add(message);

    /// <summary>A provider that answers each call from a script: an id, an error (prefix "!"), or nothing (null).</summary>
    private sealed class Provider : IAppIdProvider
    {
        public readonly Queue<string?> Answers = new();
        public int Calls;

        public void GetAppId(object activity, IAppIdProviderCallback callback)
        {
            // Counted before the answer is looked at, so silent calls count as attempts too.
            Calls++;
            // An empty queue acts like a scripted null: no callback comes, and only a timeout or a
            // cancellation can end the attempt. The other answers call back before GetAppId
            // returns.
            var answer = Answers.Count > 0 ? Answers.Dequeue() : null;
            if (answer == null) return;
            if (answer.StartsWith('!')) callback.onError(answer[1..]);
            else callback.onSuccess(answer);
        }
    }

    private void UseProvider(params string?[] answers)
    {
        foreach (var a in answers) _provider.Answers.Enqueue(a);
        AppIdPlatform.Current = () => (new object(), _provider);
    }

    [Fact]
    public void Without_a_platform_provider_each_attempt_fails_at_once_and_the_device_id_answers_the_same_each_launch()
    {
        var result = _host.Await(ApplicationIdentity.RequestAsync());
        Assert.True(result.IsSuccess);
        Assert.Equal(DeviceIdentifier.Get(), result.Result);
        Assert.Equal(3, _log.Count(l => l.Contains("Failed to initialize [AndroidIdentity] - [_activity]: [], [_provider]: []]", StringComparison.Ordinal)));
        Assert.Contains(_log, l => l.Contains("after 3 attempts. [RegularIdentity] was requested as fallback", StringComparison.Ordinal));
        // The identifier itself must not reach the log, so a message that prints it fails here.
        Assert.DoesNotContain(_log, l => l.Contains(result.Result, StringComparison.Ordinal));

        // Unloading drops the loaded preferences, so the second request cannot answer from that
        // copy and stands for a new launch.
        Preferences.Unload();
        Assert.Equal(result.Result, _host.Await(ApplicationIdentity.RequestAsync()).Result);
    }

    [Fact]
    public void A_silent_provider_costs_three_timeouts_and_two_pauses_before_the_fallback()
    {
        UseProvider();
        var request = ApplicationIdentity.RequestAsync();
        // The request must still be running after 1.65 seconds and be finished by 1.85, which
        // bounds the sum of three timeouts and two pauses.
        _host.StepSeconds(1.65f);
        Assert.False(request.IsCompleted);
        // A few frames of slack: each wait ends on a frame boundary.
        _host.StepSeconds(0.2f);
        Assert.True(request.IsCompleted);
        Assert.Equal(3, _provider.Calls);
        Assert.Equal(DeviceIdentifier.Get(), request.Result.Result);
        // A timed-out attempt is logged as a cancellation, not as an unexpected exception like a
        // provider error.
        Assert.Contains(_log, l => l.EndsWith("(1) OperationCanceledException", StringComparison.Ordinal));
    }

    [Theory]
    [InlineData(0, 1)]
    [InlineData(-4, 1)]
    [InlineData(2, 2)]
    public void Zero_or_fewer_attempts_still_ask_once(int attempts, int calls)
    {
        // Three errors are queued though two calls at most are expected, so a surplus attempt
        // would also be answered and show up in the count. Attempt values of 0 and -4 are raised
        // to 1.
        UseProvider("!down", "!down", "!down");
        var options = new Options(TimeSpan.FromMilliseconds(500), CancellationToken.None, TimeSpan.FromMilliseconds(100), attempts);
        var result = _host.Await(ApplicationIdentity.RequestAsync(options));
        Assert.Equal(calls, _provider.Calls);
        Assert.Equal(DeviceIdentifier.Get(), result.Result);
        Assert.Contains(_log, l => l.Contains("(1) Unexpected exception: System.Exception: down", StringComparison.Ordinal));
    }

    [Fact]
    public void An_all_zero_identifier_is_refused_and_the_next_attempt_is_taken()
    {
        // The zero identifier arrives through onSuccess and is still refused, at the cost of one
        // attempt. The second answer is accepted as it stands, so an identifier need not have the
        // shape of a GUID.
        UseProvider("00000000-0000-0000-0000-000000000000", "3f0c-77");
        var result = _host.Await(ApplicationIdentity.RequestAsync());
        Assert.Equal(new OperationResult<string>("3f0c-77", true, ""), result);
        Assert.Equal(2, _provider.Calls);
        Assert.Contains(_log, l => l.Contains("Invalid identity [00000000-0000-0000-0000-000000000000] received", StringComparison.Ordinal));
    }

    [Fact]
    public void A_cancelled_request_ends_in_the_fallback_without_waiting()
    {
        UseProvider();
        using var source = new CancellationTokenSource();
        source.Cancel();
        // The token is cancelled before the request starts, and both the timeout and the pause are
        // ten seconds. Being finished after three steps shows that neither was waited for, and the
        // caller gets a result instead of an exception.
        var request = ApplicationIdentity.RequestAsync(new Options(TimeSpan.FromSeconds(10), source.Token, TimeSpan.FromSeconds(10), 3));
        _host.Step(3);
        Assert.True(request.IsCompleted);
        Assert.Equal(DeviceIdentifier.Get(), request.Result.Result);
    }

    /// <summary>
    /// The fourth row mixes the plain hyphen with an en dash, an em dash, a horizontal bar and a
    /// Unicode hyphen, all of which count as dashes. One other character is enough to be valid: the
    /// fifth row differs from the zero GUID only in its last digit.
    /// </summary>
    [Theory]
    [InlineData(null, false)]
    [InlineData("", false)]
    [InlineData("  ", false)]
    [InlineData("0000-00\u2013\u2014\u2015\u2010", false)]
    [InlineData("00000000-0000-0000-0000-000000000001", true)]
    [InlineData("a", true)]
    public void Identifiers_of_only_zeros_and_dashes_are_invalid(string? id, bool valid) => Assert.Equal(valid, AndroidIdentity.IsValid(id));
}
