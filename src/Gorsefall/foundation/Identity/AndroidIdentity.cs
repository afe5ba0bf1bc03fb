/*
 * Turns the provider's callback answer into an awaitable result. The constructor fetches activity
 * and provider, and RequestAsync hands the provider an AppSetIdCallback whose delegates complete a
 * task. The wait for that task is tied to a token that either the caller or CancelAfter can
 * cancel. Invalid answers and provider errors surface as exceptions, which PlatformIdentity turns
 * into failed results.
 */
using System.Text.RegularExpressions;
using Varneth.Common;

namespace Varneth.Application.Identity;

/// <summary>
/// One request to the platform's app-scope identity provider. Where the platform offers no provider (this
/// desktop), every request fails at once and the caller falls back to the device identifier.
/// </summary>
public sealed partial class AndroidIdentity : IApplicationIdentity
{
    private readonly object? _activity;
    private readonly IAppIdProvider? _provider;
    /// <summary>
    /// Doubles as the mark of a running request: set before the provider is called and cleared in
    /// the finally block, so an overlapping request gets a failed result.
    /// </summary>
    private AppSetIdCallback? _callback;

    public AndroidIdentity()
    {
        try
        {
            (_activity, _provider) = AppIdPlatform.Current();
            // Keeps both or neither.
            if (_activity == null || _provider == null) (_activity, _provider) = (null, null);
        }
        catch (Exception)
        {
            (_activity, _provider) = (null, null);
        }
    }

    public async Task<IOperationResult<string>> RequestAsync(CancellationToken token, TimeSpan timeout)
    {
        if (_activity == null || _provider == null)
            return ApplicationIdentity.Failed(string.Format("Failed to initialize [{0}] - [{1}]: [{2}], [{3}]: [{4}]]",
                nameof(AndroidIdentity), "_activity", _activity, "_provider", _provider));
        if (_callback != null) return ApplicationIdentity.Failed("[RequestAsync] is already running");

        var source = CancellationTokenSource.CreateLinkedTokenSource(token);
        var stopTimeout = new CancellationTokenSource();
        // With an infinite timeout no timer starts, and only the caller's token can end the wait.
        if (timeout != Timeout.InfiniteTimeSpan) CancelAfter(source, timeout, stopTimeout);
        var completion = new TaskCompletionSource<string>();
        try
        {
            _callback = new AppSetIdCallback(
                id =>
                {
                    if (IsValid(id)) completion.TrySetResult(id);
                    else completion.TrySetException(new InvalidOperationException("Invalid identity [" + id + "] received"));
                },
                message => completion.TrySetException(new Exception(string.IsNullOrWhiteSpace(message) ? "Unknown error" : message)));
            _provider.GetAppId(_activity, _callback);
            var id = await completion.Task.WithCancellation(source.Token, true);
            return IsValid(id) ? new OperationResult<string>(id, true, "") : ApplicationIdentity.Failed("[" + id + "] is invalid");
        }
        finally
        {
            // The timer is stopped before the source is disposed, since cancelling a disposed
            // source throws.
            stopTimeout.Cancel();
            _callback = null;
            source.Dispose();
        }
    }

    /// <summary>
    /// Nobody awaits this method, so the cancellation that ends the delay early is caught here.
    /// </summary>
    private static async void CancelAfter(CancellationTokenSource source, TimeSpan timeout, CancellationTokenSource stop)
    {
        try
        {
            await ApplicationIdentity.Delay(timeout, stop.Token);
        }
        catch (OperationCanceledException)
        {
            return;
        }
        if (!stop.IsCancellationRequested) source.Cancel();
    }

    /// <summary>An identifier made only of zeros, dashes and white space is no identifier.</summary>
    public static bool IsValid(string? id) =>
        !string.IsNullOrWhiteSpace(id) && !string.IsNullOrWhiteSpace(Blank().Replace(id, ""));

    /// <summary>
    /// Matches the ASCII hyphen, the dashes U+2010 to U+2015 and the digit 0; the escape takes
    /// exactly four hex digits, so the last 0 stands alone. "00-00" is emptied and thus invalid,
    /// while "0a-0" leaves "a" and is valid.
    /// </summary>
    [GeneratedRegex("[-\u2010\u2011\u2012\u2013\u2014\u20150]")]
    private static partial Regex Blank();

    /// <summary>The provider's callback object; only the first answer counts.</summary>
    public sealed class AppSetIdCallback(Action<string> onSuccess, Action<string> onError) : IAppIdProviderCallback
    {
        private readonly Action<string> _onSuccess = onSuccess;
        private readonly Action<string> _onError = onError;

        public void onSuccess(string id) => _onSuccess(id);
        public void onError(string message) => _onError(message);
    }
}
