namespace Tavrin.Platform.Audio;

/// <summary>Shape of a fade's progress: linear, or a quarter sine (fast start, soft landing).</summary>
public enum FadeCurve { Linear, Sine }
