using Tavrin.Platform;
using Tavrin.Platform.Audio;

namespace Tavrin.Sandrovale;

/// <summary>
/// The emitters placed on a station or item in the scene; plays and stops them on its own object and
/// remembers what it started so a reset can stop it all.
/// </summary>
public class SoundEffectHolder : Component
{
    public AmbientEmitter? itemTaken;
    public AmbientEmitter? itemPlaced;
    public AmbientEmitter? itemAfterPrepPlaced;
    public AmbientEmitter? itemPrepared;
    public AmbientEmitter? itemPreparationEffect;
    public AmbientEmitter? itemBurnedEffect;
    public AmbientEmitter? itemRollSound;
    public Sound[] CustomSounds = Array.Empty<Sound>();
    [RuntimeOnly] public List<AmbientEmitter> playedSounds = new();

    /// <summary>Plays the first entry with exactly this key; an unknown key does nothing.</summary>
    public void PlayCustomSound(string key)
    {
        foreach (var s in CustomSounds)
        {
            if (s != null && s.Key == key)
            {
                PlaySound(s.Value);
                return;
            }
        }
    }

    public void PlaySound(AmbientEmitter? sound)
    {
        if (sound == null) return;
        sound.Trigger(GameObject);
        playedSounds.Add(sound);
    }

    public void StopSound(AmbientEmitter? sound) => StopSound(sound, 0);

    /// <param name="transitionDuration">Fade-out in milliseconds.</param>
    public void StopSound(AmbientEmitter? sound, int transitionDuration)
    {
        if (sound == null) return;
        sound.Stop(transitionDuration);
        playedSounds.Remove(sound);
    }

    /// <summary>Stops everything started through this holder, in the order it was started.</summary>
    public void StopSounds()
    {
        foreach (var s in playedSounds.ToArray()) s.Stop(0);
        playedSounds.Clear();
    }
}
