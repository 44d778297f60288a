using Tavrin.Core;
using Tavrin.Platform;

namespace Tavrin.UI;

/// <summary>
/// Picks the language when created: the saved one, else the device's when the game has it, else English;
/// a fresh choice is saved.
/// </summary>
public class TavrinLocalizationManager : Component
{
    /// <summary>The device languages the game may follow, in the order they are tried.</summary>
    public static readonly IReadOnlyList<string> DeviceLanguages =
        new[] { "Turkish", "Russian", "Arabic", "German", "French", "Korean", "Japanese" };

    protected internal override void Awake() => PickLanguage();

    /// <summary>The start-up choice of language; a start that skips the scenes holding this manager makes it too.</summary>
    public static void PickLanguage()
    {
        var saved = SaveManager.GetLanguageSetting();
        if (!string.IsNullOrEmpty(saved))
        {
            Localization.CurrentLanguage = saved;
            return;
        }
        var device = Localization.DeviceLanguage;
        var choice = DeviceLanguages.FirstOrDefault(l => l == device && Localization.HasLanguage(l)) ?? Localization.English;
        Localization.CurrentLanguage = choice;
        SaveManager.SetLanguageSetting(Localization.CurrentLanguage);
    }
}
