using System.Text.Json;
using System.Text.Json.Serialization;

namespace Tavrin.Monetisation;

/// <summary>How remote records read: public fields by their exact names, money types by name or number, unknown members ignored.</summary>
public static class CommerceJson
{
    public static readonly JsonSerializerOptions Options = new()
    {
        IncludeFields = true,
        PropertyNameCaseInsensitive = false,
        Converters = { new JsonStringEnumConverter() },
    };

    /// <summary>The record, or null when the text is the JSON null; throws <see cref="JsonException"/> when it does not read.</summary>
    public static T? Read<T>(string? text) where T : class
    {
        if (text == null) throw new JsonException("the value is missing");
        return JsonSerializer.Deserialize<T>(text, Options);
    }
}
