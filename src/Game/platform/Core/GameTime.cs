namespace Tavrin.Platform;

/// <summary>Frame time. Scaled time stops at Scale 0 (the pause); real time never does.</summary>
public static class GameTime
{
    sealed class State
    {
        public float Scale = 1f, Delta, RealDelta;
        public double Elapsed, RealElapsed;
        public int FrameCount;
    }
    static readonly HostLocal<State> state = new(() => new());

    /// <summary>Scaled seconds of this frame.</summary>
    public static float Delta => state.Value.Delta;
    /// <summary>Real seconds of this frame.</summary>
    public static float RealDelta => state.Value.RealDelta;
    /// <summary>Scaled seconds since the engine started, kept in double so long runs don't drift.</summary>
    public static double Elapsed => state.Value.Elapsed;
    public static double RealElapsed => state.Value.RealElapsed;
    public static int FrameCount => state.Value.FrameCount;

    public static float Scale
    {
        get => state.Value.Scale;
        set => state.Value.Scale = value < 0f || float.IsNaN(value) ? 0f : value;
    }

    internal static void BeginFrame(float realDelta)
    {
        if (realDelta < 0f || float.IsNaN(realDelta)) realDelta = 0f;
        var s = state.Value;
        s.RealDelta = realDelta;
        s.Delta = realDelta * s.Scale;
        s.RealElapsed += realDelta;
        s.Elapsed += s.Delta;
        s.FrameCount++;
    }
}
