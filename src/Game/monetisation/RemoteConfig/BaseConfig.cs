namespace Tavrin.Monetisation;

/// <summary>A section of the remote configuration: its switch, and how its texts are read.</summary>
public class BaseConfig
{
    public bool Enabled;

    /// <summary>"{0}_enabled".</summary>
    public static string EnabledKey(string configKey) => configKey + "_enabled";

    /// <summary>
    /// Fills the section from its values (full keys). Answers false, changing nothing, when the values lack the
    /// section's switch.
    /// </summary>
    public virtual bool SetConfigValues(string configKey, IReadOnlyDictionary<string, string> values, IReadOnlyList<string>? additionalParameters)
    {
        if (!values.TryGetValue(EnabledKey(configKey), out var enabled)) return false;
        Enabled = ConvertBool(enabled);
        return true;
    }

    /// <summary>"true" or "false" in any letter case, blanks around allowed; anything else (or nothing) is false.</summary>
    public static bool ConvertBool(string? text) => bool.TryParse(text?.Trim(), out var b) && b;

    /// <summary>Whether the text is a boolean at all (a served switch that is not is refused).</summary>
    public static bool IsBool(string? text) => bool.TryParse(text?.Trim(), out _);
}
