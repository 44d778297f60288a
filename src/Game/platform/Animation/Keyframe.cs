/*
 * Pairs a time with a value as one point of an AnimationCurve, compared by value.
 */
using Tavrin.Platform.Diagnostics;
using Tavrin.Platform.Files;

namespace Tavrin.Platform.Animation;

public readonly record struct Keyframe(float Time, float Value);
