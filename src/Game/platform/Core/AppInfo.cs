using System.Reflection;

namespace Tavrin.Platform;

/// <summary>What the application knows of itself: version, frame rate target, screen sleep, data folder.</summary>
public static class AppInfo
{
    public static string Version { get; set; } =
        typeof(AppInfo).Assembly.GetCustomAttribute<AssemblyInformationalVersionAttribute>()?.InformationalVersion.Split('+')[0]
        ?? typeof(AppInfo).Assembly.GetName().Version?.ToString(3) ?? "0.0.0";

    public static int TargetFrameRate { get; set; } = 60;
    /// <summary>-1 keeps the screen awake.</summary>
    public static int SleepTimeout { get; set; } = -1;
    public static string PersistentDataPath => Files.UserData.Root;
    public static bool IsDeveloperBuild =>
#if DEVELOPER_BUILD
        true;
#else
        false;
#endif
    public static void Quit() => Engine.RequestQuit();
}
