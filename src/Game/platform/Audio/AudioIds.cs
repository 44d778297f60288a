using System.Text;

namespace Tavrin.Platform.Audio;

/// <summary>Identifiers of banks, events, switches and parameters, computed from their names.</summary>
public static class AudioIds
{
    const uint OffsetBasis = 2166136261;
    const uint Prime = 16777619;

    /// <summary>32-bit FNV-1a of the lower-case UTF-8 name; stable across runs and machines. Empty or null gives 0.</summary>
    public static uint FromName(string? name)
    {
        if (string.IsNullOrEmpty(name)) return 0;
        uint hash = OffsetBasis;
        foreach (var b in Encoding.UTF8.GetBytes(name.ToLowerInvariant()))
        {
            hash ^= b;
            hash *= Prime;
        }
        return hash;
    }
}
