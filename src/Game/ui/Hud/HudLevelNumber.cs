/*
 * Writes the level number into the Text on its own object, checking every frame but rewriting only
 * when the level or the language changes. IDs count from zero, so a LastPlayedLevelID of 2 shows
 * as 3; without a controller the level is -1 and the text stays untouched.
 */
using System.Globalization;
using System.Numerics;
using Tavrin.Analytics;
using Tavrin.Core;
using Tavrin.Goals;
using Tavrin.Kitchen;
using Tavrin.Platform;
using Tavrin.Platform.Storage;
using Tavrin.Platform.UI;

namespace Tavrin.UI;

/// <summary>The HUD's "Level 3": the level being played, in the current language.</summary>
public class HudLevelNumber : Component
{
    Text? text;
    int shownLevel = -1;
    string? shownLanguage;

    protected internal override void Awake() => text = GetComponent<Text>();

    protected internal override void Update()
    {
        var level = GamePlayController.Instance?.LastPlayedLevelID ?? -1;
        var language = Localization.CurrentLanguage;
        if (text == null || level < 0 || (level == shownLevel && language == shownLanguage)) return;
        shownLevel = level;
        shownLanguage = language;
        text.Value = Localization.Format("Hud_Level", level + 1);
    }
}
