using System.Collections;
using Tavrin.Platform;
using Tavrin.Platform.Rendering;
using Tavrin.Platform.UI;

using Tavrin.Services;

namespace Tavrin.UI;

/// <summary>
/// The typewriter text of a story picture: types the term's translation letter by letter, with up to two
/// pauses whose places depend on the language. A right-to-left language shows the whole text at once.
/// </summary>
public class TextController : Component
{
    public Text? storyText;
    /// <summary>The term of the picture's text.</summary>
    public string localizedString = "";
    [RuntimeOnly] public string storyString = "";
    public float letterWaitingTime = 0.05f;
    public float letterSpeedMultiplier = 1.3f;
    public bool CanStop;
    public bool CanStopAnother;
    public int firstStopAt;
    public int secondStopAt;
    public float additionalWaitTime = 2.3f;
    /// <summary>Which of the two pauses the picture uses, set for the current language when it starts (0 none, 1, 2).</summary>
    public int languagePause;

    /// <summary>Where each language pauses: the first and the second pause point, and what else changes.</summary>
    public static readonly IReadOnlyDictionary<string, (int first, int second)> PausePoints = new Dictionary<string, (int, int)>
    {
        ["English"] = (19, 16), ["Turkish"] = (28, 36), ["German"] = (20, 16),
        ["French"] = (20, 23), ["Russian"] = (23, 30), ["Korean"] = (18, 13),
    };

    protected internal override void Awake()
    {
        storyText ??= GetComponent<Text>();
        storyString = Localization.GetTerm(localizedString);
        if (languagePause == 1) TextDelayPartOne();
        else if (languagePause == 2) TextDelayPartTwo();
    }

    protected internal override void OnEnable()
    {
        if (storyText == null) return;
        if (Localization.IsRightToLeft)
        {
            storyText.Alignment = TextAlign.UpperRight;
            TextUtil.SetText(storyText, storyString);
            return;
        }
        storyText.Value = "";
        StartRoutine(Type());
    }

    /// <summary>Seconds between two letters.</summary>
    public float LetterDelay => letterWaitingTime / letterSpeedMultiplier;

    IEnumerator Type()
    {
        var text = storyString;
        for (int i = 0; i < text.Length; i++)
        {
            if (storyText == null) yield break;
            storyText.Value += text[i];
            yield return Wait.Seconds(LetterDelay);
            if (CanStop && i == firstStopAt) yield return Wait.Seconds(additionalWaitTime);
            if (CanStopAnother && i == secondStopAt) yield return Wait.Seconds(additionalWaitTime);
        }
    }

    /// <summary>The first pause for the current language; languages without a place for it never pause there.</summary>
    public void TextDelayPartOne()
    {
        if (!CanStop) return;
        var language = Localization.CurrentLanguage;
        if (!PausePoints.TryGetValue(language, out var p)) { CanStop = false; return; }
        firstStopAt = p.first;
        if (language == "Korean") letterSpeedMultiplier = 1f;
    }

    /// <summary>The second pause for the current language.</summary>
    public void TextDelayPartTwo()
    {
        if (!CanStopAnother) return;
        var language = Localization.CurrentLanguage;
        if (!PausePoints.TryGetValue(language, out var p)) { CanStopAnother = false; return; }
        secondStopAt = p.second;
        if (language == "Turkish") additionalWaitTime -= 0.75f;
        else if (language == "Russian") additionalWaitTime -= 0.5f;
        else if (language == "Korean") letterSpeedMultiplier = 1f;
    }
}
