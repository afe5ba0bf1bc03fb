/*
 * Carries the read-only settings that ApplicationIdentity.RetrieveAsync applies to its attempts.
 */
namespace Varneth.Application.Identity;

/// <summary>How an identity request waits and retries.</summary>
public sealed class Options
{
    /// <summary>
    /// Three attempts of up to 500 ms with two pauses of 100 ms between them: about 1.7 s before
    /// the fallback.
    /// </summary>
    public Options()
        : this(TimeSpan.FromMilliseconds(500), CancellationToken.None, TimeSpan.FromMilliseconds(100), 3)
    {
    }

    public Options(TimeSpan timeout, CancellationToken token, TimeSpan retryInterval, int retryAttempts)
    {
        Timeout = timeout;
        Token = token;
        RetryInterval = retryInterval;
        RetryAttempts = retryAttempts;
    }

    public TimeSpan Timeout { get; }
    public CancellationToken Token { get; }
    public TimeSpan RetryInterval { get; }
    public int RetryAttempts { get; }
}
