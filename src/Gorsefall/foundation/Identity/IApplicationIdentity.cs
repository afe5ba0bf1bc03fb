using Varneth.Common;

namespace Varneth.Application.Identity;

/// <summary>One source of an identifier of this app installation.</summary>
public interface IApplicationIdentity
{
    Task<IOperationResult<string>> RequestAsync(CancellationToken token, TimeSpan timeout);
}
