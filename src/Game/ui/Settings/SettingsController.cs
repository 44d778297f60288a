using Tavrin.Core;
using Tavrin.Platform;
using Tavrin.Platform.UI;
using Tavrin.Services;

namespace Tavrin.UI;

/// <summary>
/// Owns the controls of the settings window (music and effect sliders, language dropdown). Applies the
/// saved settings when it starts and every change at once; the volumes reach the save store only when the
/// settings popup closes, the language at every change.
/// </summary>
public class SettingsController : Component
{
    /// <summary>The dropdown's entries by index; the name is the language name of the term tables.</summary>
    public enum Languages { English = 0, Turkish = 1, Russian = 2, German = 3, French = 4, Korean = 5, Japanese = 6 }

    public const string MusicSliderPath = "SettingsMenu/SettingsWindow/TopPanel/LeftTop/AudioSettings/MusicSettings/Slider";
    public const string SfxSliderPath = "SettingsMenu/SettingsWindow/TopPanel/LeftTop/AudioSettings/SoundSettings/Slider";
    public const string LanguageDropdownPath = "SettingsMenu/SettingsWindow/TopPanel/RightTop/LanguageSettings/LanguageDropdown";
    /// <summary>Each language's name in itself ("Deutsch", "العربية"), shown for a language without an entry.</summary>
    public const string LanguageNameTerm = "Settings_LanguageName";

    [RuntimeOnly] public bool instantiated;
    [RuntimeOnly] public float currentSFXLevel;
    [RuntimeOnly] public float currentMusicLevel;
    [RuntimeOnly] public Slider? musicSlider;
    [RuntimeOnly] public Slider? sfxSlider;
    [RuntimeOnly] public Dropdown? langDropDown;

    public bool Instantiated { get => instantiated; set => instantiated = value; }

    protected internal override void Awake()
    {
        musicSlider = Transform.Find(MusicSliderPath)?.GameObject.GetComponent<Slider>();
        sfxSlider = Transform.Find(SfxSliderPath)?.GameObject.GetComponent<Slider>();
        langDropDown = Transform.Find(LanguageDropdownPath)?.GameObject.GetComponent<Dropdown>();
        musicSlider?.OnValueChanged.AddListener(SetMusicLevel);
        sfxSlider?.OnValueChanged.AddListener(SetSoundFXLevel);
    }

    protected internal override void Start()
    {
        SetPreviousSettings();
        langDropDown?.OnValueChanged.AddListener(ChangeLanguage);
    }

    public void SetPreviousSettings()
    {
        // The store keeps the slider value, but its first-start defaults are percentages (80, 70): read as levels.
        currentMusicLevel = SoundVolumes.MusicLevel;
        currentSFXLevel = SoundVolumes.EffectLevel;
        musicSlider?.SetValueWithoutNotify(currentMusicLevel);
        sfxSlider?.SetValueWithoutNotify(currentSFXLevel);
        SetMusicLevel(musicSlider?.Value ?? currentMusicLevel);
        SetSoundFXLevel(sfxSlider?.Value ?? currentSFXLevel);
        instantiated = true;

        // A language without an entry (Arabic) is named in its own words, and no entry claims to be it.
        if (langDropDown == null) return;
        var saved = SaveManager.GetLanguageSetting();
        var language = string.IsNullOrEmpty(saved) ? Localization.CurrentLanguage : saved;
        if (Enum.TryParse<Languages>(language, false, out var lang) && Enum.IsDefined(lang))
            langDropDown.SetValueWithoutNotify((int)lang);
        else
            langDropDown.ShowUnlisted(Localization.GetTerm(LanguageNameTerm));
    }

    public void SetMusicLevel(float soundLvl)
    {
        currentMusicLevel = soundLvl;
        SoundManagerWwise.Instance?.SetMusicLvl(soundLvl);
    }

    public void SetSoundFXLevel(float soundLvl)
    {
        currentSFXLevel = soundLvl;
        SoundManagerWwise.Instance?.SetSfxLvl(soundLvl);
    }

    public void ChangeLanguage(int langID)
    {
        if (Enum.IsDefined(typeof(Languages), langID))
            Localization.CurrentLanguage = ((Languages)langID).ToString();
        SoundManagerWwise.Instance?.PlayEvent(SoundManagerWwise.ui_button_pressed);
        SaveManager.SetLanguageSetting(Localization.CurrentLanguage);
    }

    public void SaveSliderSettings()
    {
        SaveManager.SetMusicVolume(currentMusicLevel);
        SaveManager.SetAudioEffectVolume(currentSFXLevel);
    }

    public void PlaySoundEffectForSettings() { }

    public void ChangeQualitySetting(int index) { }
}
