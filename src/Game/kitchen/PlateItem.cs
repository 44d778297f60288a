using System.Numerics;
using Tavrin.Core;
using Tavrin.Goals;
using Tavrin.Platform;
using Tavrin.Platform.Animation;
using Tavrin.Platform.Audio;
using Tavrin.Platform.Diagnostics;
using Tavrin.Platform.Rendering;
using Tavrin.Platform.UI;
using Tavrin.Sandrovale;
using ParticleSystem = Tavrin.Platform.Particles.ParticleSystem;

namespace Tavrin.Kitchen;

/// <summary>The plain item class of a plate.</summary>
public class PlateItem : DragAndDropItem { }
