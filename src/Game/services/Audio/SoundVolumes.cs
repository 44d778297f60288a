using Tavrin.Core;

namespace Tavrin.Services;

/// <summary>
/// The saved music and effect volumes as the sound manager takes them. The store keeps the slider value;
/// first-start defaults are written as percentages (80, 70), so anything above 1 is read as a percentage.
/// </summary>
public static class SoundVolumes
{
    public const string MusicKey = SaveManager.MusicVolumeKey;
    public const string EffectKey = SaveManager.EffectVolumeKey;

    /// <summary>The saved music volume as a level from 0 to 1.</summary>
    public static float MusicLevel => ToLevel(SaveManager.HasKey(MusicKey) ? SaveManager.GetMusicVolume() : SaveManager.FirstStartMusicVolume);

    /// <summary>The saved effect (and interface) volume as a level from 0 to 1.</summary>
    public static float EffectLevel => ToLevel(SaveManager.HasKey(EffectKey) ? SaveManager.GetAudioEffectVolume() : SaveManager.FirstStartEffectVolume);

    public static float ToLevel(float saved)
    {
        if (!float.IsFinite(saved) || saved <= 0f) return 0f;
        if (saved > 1f) saved /= 100f;
        return Math.Min(saved, 1f);
    }

    /// <summary>Hands the saved volumes to the sound manager.</summary>
    public static void ApplySaved(SoundManagerWwise? manager)
    {
        if (manager == null) return;
        manager.SetMusicLvl(MusicLevel);
        manager.SetSfxLvl(EffectLevel);
    }
}
