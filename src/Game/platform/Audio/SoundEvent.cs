using Tavrin.Platform.Diagnostics;
using Tavrin.Platform.Files;

namespace Tavrin.Platform.Audio;

/// <summary>One event of the sound table: a sound to play (maybe chosen by a switch) or a stop of other events.</summary>
public sealed class SoundEvent
{
    public required string Name { get; init; }
    public uint Id => AudioIds.FromName(Name);
    /// <summary>Content-relative path of the sound; with variants, the one used when the switch has no listed state.</summary>
    public string? File { get; init; }
    /// <summary>The switch group whose state on the emitter picks the variant.</summary>
    public string? SwitchGroup { get; init; }
    /// <summary>Switch state to content-relative path.</summary>
    public IReadOnlyDictionary<string, string> Variants { get; init; } = new Dictionary<string, string>();
    public float Volume { get; init; } = 1f;
    public bool Loop { get; init; }
    /// <summary>Each play picks a pitch in [1 − r, 1 + r].</summary>
    public float PitchRandom { get; init; }
    /// <summary>The parameter (0 to 100) that scales this event's volume, e.g. "SFX_Volume".</summary>
    public string? VolumeParameter { get; init; }
    /// <summary>Events this one stops when posted (a stop event plays nothing itself).</summary>
    public IReadOnlyList<string> Stops { get; init; } = Array.Empty<string>();
    public int StopFadeMs { get; init; }

    public bool IsStop => Stops.Count > 0;

    public string? FileFor(string? switchState) =>
        switchState != null && Variants.TryGetValue(switchState, out var f) ? f : File;

    public IEnumerable<string> Files =>
        (File != null ? new[] { File } : Array.Empty<string>()).Concat(Variants.Values).Distinct();
}
