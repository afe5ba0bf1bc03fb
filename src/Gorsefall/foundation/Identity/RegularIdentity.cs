using Gorsefall.Engine.Storage;
using Varneth.Common;

namespace Varneth.Application.Identity;

/// <summary>The fallback: the device identifier, which is always there.</summary>
public sealed class RegularIdentity : IApplicationIdentity
{
    public Task<IOperationResult<string>> RequestAsync(CancellationToken token, TimeSpan timeout) =>
        Task.FromResult<IOperationResult<string>>(new OperationResult<string>(DeviceIdentifier.Get(), true, ""));
}
