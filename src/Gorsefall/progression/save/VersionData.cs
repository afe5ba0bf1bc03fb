using System.Text.Json.Serialization;
using CustomUtility;

namespace Savables;

/// <summary>The app version that last ran with this save; a different one makes the continue record start fresh.</summary>
public class VersionData : Savable
{
    [JsonInclude] private string? _version;

    [JsonIgnore] public bool VersionMismatch { get; set; }

    [JsonIgnore] public string? Version => _version;

    protected override void OnEveryLoad()
    {
        base.OnEveryLoad();
        var running = ProgressionServices.AppVersion;
        if (_version == running) return;
        _version = running;
        VersionMismatch = true;
        SetDirty();
    }
}
