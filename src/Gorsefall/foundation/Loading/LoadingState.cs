/*
 * Names the phases by which LoadingManager decides whether a request starts, redirects or is
 * dropped.
 */
namespace Loading;

public enum LoadingState
{
    Idle = 0,
    Unloading = 1,
    Loading = 2,
}
