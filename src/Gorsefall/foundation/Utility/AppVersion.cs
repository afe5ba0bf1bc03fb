using System.Reflection;

namespace CustomUtility;

/// <summary>The application's version text, as the build label and the version record show it.</summary>
public static class AppVersion
{
    /// <summary>The game's informational version without build metadata, e.g. "1.0.0".</summary>
    public static string Current { get; } = Read();

    /// <summary>The build label shown on screen: "prod." followed directly by the version.</summary>
    public static string BuildLabel => "prod." + Current;

    private static string Read()
    {
        var assembly = typeof(AppVersion).Assembly;
        var text = assembly.GetCustomAttribute<AssemblyInformationalVersionAttribute>()?.InformationalVersion
                   ?? assembly.GetName().Version?.ToString(3)
                   ?? "0.0.0";
        var plus = text.IndexOf('+');
        return plus >= 0 ? text[..plus] : text;
    }
}
