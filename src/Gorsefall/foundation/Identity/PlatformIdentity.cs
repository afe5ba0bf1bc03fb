/*
 * Gives each request a fresh AndroidIdentity and turns its exceptions into failed results, because
 * the retry loop in ApplicationIdentity looks only at IsSuccess and catches nothing.
 */
using Varneth.Common;

namespace Varneth.Application.Identity;

/// <summary>The platform's identity provider behind one request at a time: a new request aborts the one before.</summary>
public sealed class PlatformIdentity : IApplicationIdentity
{
    private CancellationTokenSource _source = new();

    public static IApplicationIdentity Create() => new AndroidIdentity();

    public async Task<IOperationResult<string>> RequestAsync(CancellationToken token, TimeSpan timeout)
    {
        _source.Cancel();
        // Linked, so the caller's token and the next request can each cancel this one.
        _source = CancellationTokenSource.CreateLinkedTokenSource(token);
        try
        {
            // Awaited here so that a failure of the task is caught below.
            return await Create().RequestAsync(_source.Token, timeout);
        }
        catch (TaskCanceledException)
        {
            return ApplicationIdentity.Failed("TaskCanceledException");
        }
        catch (OperationCanceledException)
        {
            return ApplicationIdentity.Failed("OperationCanceledException");
        }
        catch (Exception e)
        {
            return ApplicationIdentity.Failed(string.Format("Unexpected exception: {0}", e));
        }
    }
}
