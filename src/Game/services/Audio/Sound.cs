using Tavrin.Platform.Audio;

namespace Tavrin.Sandrovale;

/// <summary>A further emitter of a station, addressed by a key ("cut", "turn").</summary>
[Serializable]
public sealed class Sound
{
    public string Key = "";
    public AmbientEmitter? Value;

    public Sound() { }
    public Sound(string key, AmbientEmitter? value) { Key = key; Value = value; }
}
