namespace Varneth.Application.Identity;

/// <summary>The platform's app-scope identity provider: later calls exactly one of the callback's methods.</summary>
public interface IAppIdProvider
{
    void GetAppId(object activity, IAppIdProviderCallback callback);
}

/// <summary>The provider's answer; it may arrive on a thread of the provider's own.</summary>
public interface IAppIdProviderCallback
{
    void onSuccess(string id);
    void onError(string message);
}

/// <summary>Where the identity finds the platform's activity and provider. This desktop has neither.</summary>
public static class AppIdPlatform
{
    public static Func<(object? Activity, IAppIdProvider? Provider)> Current { get; set; } = () => (null, null);
}
