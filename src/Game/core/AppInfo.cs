/*
 * Works out the version text from the assembly's attributes on first use and keeps it for later
 * reads.
 */
using System.Reflection;

namespace Tavrin.Core;

/// <summary>The running application's version text (the game library's version, without build metadata).</summary>
public static class AppInfo
{
    static string? version;

    public static string Version
    {
        get
        {
            if (version != null) return version;
            var asm = typeof(AppInfo).Assembly;
            // Falls back from the informational version to the assembly version, then to "0".
            var text = asm.GetCustomAttribute<AssemblyInformationalVersionAttribute>()?.InformationalVersion
                       ?? asm.GetName().Version?.ToString() ?? "0";
            // Build metadata follows the plus sign, so 1.4.0+abc becomes 1.4.0.
            int plus = text.IndexOf('+');
            return version = plus >= 0 ? text[..plus] : text;
        }
    }
}
