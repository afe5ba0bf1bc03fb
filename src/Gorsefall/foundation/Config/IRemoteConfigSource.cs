/// <summary>
/// Where remote configuration documents come from: a notice when new ones arrived, and their content as
/// one JSON object mapping class keys to document texts.
/// </summary>
public interface IRemoteConfigSource
{
    event Action? RemoteConfigsUpdated;

    string GetRemoteConfigsContentAsString();
}
