using Tavrin.Platform;

namespace Tavrin.Services;

/// <summary>Lets an animation post one named sound on its object.</summary>
public class AnimationSoundCall : Component
{
    public string soundEventName = "";

    /// <summary>Called by an animation event.</summary>
    public void PlayTheSoundInAnimation()
    {
        if (string.IsNullOrEmpty(soundEventName)) return;
        SoundManagerWwise.Instance?.PlayEvent(soundEventName, GameObject);
    }
}
