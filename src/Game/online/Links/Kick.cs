using Tavrin.Platform;

namespace Tavrin.Online;

/// <summary>The link buttons' kick: the scale goes out towards 1.1 and back over 0.2 s, then the follow-up runs.</summary>
static class Kick
{
    public const float Seconds = 0.2f;
    public const float Size = 1.1f;

    public static void Then(Transform t, Action followUp) => Services.ScaleKick.Start(t, Size, Seconds, followUp);
}
