using Tavrin.Platform.Rendering;

namespace Tavrin.Platform.Particles;

/// <summary>A number of particles emitted at once, at a time of the emission cycle.</summary>
[Serializable]
public sealed class ParticleBurst
{
    public float time;
    public int count;
    public ParticleBurst() { }
    public ParticleBurst(float time, int count) { this.time = time; this.count = count; }
}
