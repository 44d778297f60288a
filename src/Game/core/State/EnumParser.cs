namespace Tavrin.Core;

/// <summary>Case-insensitive enumeration parsing that never throws.</summary>
public static class EnumParser
{
    /// <summary>The value named by the text (any case, or its number); the default for empty, unknown or undefined text.</summary>
    public static T ToEnum<T>(string? text, T defaultValue) where T : struct, Enum
    {
        if (string.IsNullOrEmpty(text)) return defaultValue;
        // Enum.TryParse also accepts numbers that name no value ("42"): those are not ours.
        return Enum.TryParse<T>(text, true, out var value) && Enum.IsDefined(value) ? value : defaultValue;
    }
}
