namespace Tavrin.Platform;

/// <summary>Frame time. Scaled time stops at Scale 0 (the pause); real time never does.</summary>
public static class GameTime
{
    static float scale = 1f;

    /// <summary>Scaled seconds of this frame.</summary>
    public static float Delta { get; private set; }
    /// <summary>Real seconds of this frame.</summary>
    public static float RealDelta { get; private set; }
    /// <summary>Scaled seconds since the engine started, kept in double so long runs don't drift.</summary>
    public static double Elapsed { get; private set; }
    public static double RealElapsed { get; private set; }
    public static int FrameCount { get; private set; }

    public static float Scale
    {
        get => scale;
        set => scale = value < 0f || float.IsNaN(value) ? 0f : value;
    }

    internal static void BeginFrame(float realDelta)
    {
        if (realDelta < 0f || float.IsNaN(realDelta)) realDelta = 0f;
        RealDelta = realDelta;
        Delta = realDelta * scale;
        RealElapsed += realDelta;
        Elapsed += Delta;
        FrameCount++;
    }

    internal static void Reset()
    {
        scale = 1f;
        Delta = RealDelta = 0f;
        Elapsed = RealElapsed = 0;
        FrameCount = 0;
    }
}
