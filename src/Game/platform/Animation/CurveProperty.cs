/*
 * Names the single number a CurveBinding drives, so animating a full position takes two bindings.
 */
using Tavrin.Platform.Diagnostics;
using Tavrin.Platform.Files;

namespace Tavrin.Platform.Animation;

public enum CurveProperty { PositionX, PositionY, ScaleX, ScaleY, Angle, Alpha, ColorR, ColorG, ColorB }
