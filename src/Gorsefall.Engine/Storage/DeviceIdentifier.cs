namespace Gorsefall.Engine.Storage;

/// <summary>
/// This installation's device identifier: a random id made on first use and kept in the preferences, so it
/// stays the same across launches and says nothing about the machine.
/// </summary>
public static class DeviceIdentifier
{
    public const string PreferenceKey = "device_unique_identifier";

    public static string Get()
    {
        var id = Preferences.GetString(PreferenceKey);
        if (!string.IsNullOrWhiteSpace(id)) return id;
        id = Guid.NewGuid().ToString("D");
        Preferences.SetString(PreferenceKey, id);
        Preferences.Save();
        return id;
    }
}
