using Tavrin.Platform.Rendering;

namespace Tavrin.Platform.Particles;

public enum ParticleSpace
{
    /// <summary>Particles move with the emitter (positions kept relative to it).</summary>
    Local,
    /// <summary>Particles stay where they were emitted in the canvas when the emitter moves.</summary>
    Canvas,
}
