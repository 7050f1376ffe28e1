using System.Reflection;

namespace Tavrik.Engine.Platform;

/// <summary>
/// The game's version as the build stamped it (the <c>Version</c> property of Directory.Build.props,
/// or the one a release build was given). Every project is built with the same one, so the engine's
/// own assembly answers for the whole game, headless hosts and tests included.
/// </summary>
public static class AppVersion
{
    public static string Text { get; } = Read(typeof(AppVersion).Assembly);

    internal static string Read(Assembly assembly)
    {
        var informational = assembly.GetCustomAttribute<AssemblyInformationalVersionAttribute>()?.InformationalVersion;
        if (string.IsNullOrWhiteSpace(informational)) return assembly.GetName().Version?.ToString(3) ?? "0.0.0";
        // A build from a checkout may append "+commit"; players are shown the version alone.
        var plus = informational.IndexOf('+');
        return plus < 0 ? informational : informational[..plus];
    }
}
