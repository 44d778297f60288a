/*
 * Gives the buttons below it ids from 0 and labels from 1, then points the parent ScrollRectSnap
 * at the last unlocked level. SetButtons runs from Awake if setButtonsOnAwake is set, otherwise
 * when called from outside, and it needs the buttons to exist by then. Without a snapper the
 * numbering still happens and the jumps do nothing.
 */
using System.Globalization;
using Tavrin.Core;
using Tavrin.Platform;
using Tavrin.Platform.UI;
using Tavrin.Services;

namespace Tavrin.Progression;

/// <summary>Numbers the buttons below it (ids, names, labels) and tells the carousel where to start.</summary>
public class ButtonListManager : Component
{
    public string typeName = "";
    public bool setButtonsOnAwake;
    [RuntimeOnly] public List<ButtonType> buttonTypeArray = new();
    public RectTransform? lastButtonLocation;
    [RuntimeOnly] public ScrollRectSnap? snapper;

    public List<ButtonType> ButtonTypeArray { get => buttonTypeArray; set => buttonTypeArray = value ?? new List<ButtonType>(); }
    public RectTransform? LastButtonLocation { get => lastButtonLocation; set => lastButtonLocation = value; }

    protected internal override void Awake()
    {
        snapper = GetComponentInParent<ScrollRectSnap>(true);
        if (setButtonsOnAwake) SetButtons();
    }

    public void SetButtons()
    {
        buttonTypeArray = new List<ButtonType>(GetComponentsInChildren<ButtonType>());
        for (int i = 0; i < buttonTypeArray.Count; i++)
        {
            var button = buttonTypeArray[i];
            button.ItemID = i;
            // With typeName "Level", index 0 gives "Level01" and index 11 "Level12"; ItemID stays
            // zero-based, matching the carousel's index.
            button.ItemName = string.Format(CultureInfo.InvariantCulture, "{0}{1:D2}", typeName, i + 1);
            var label = button.GameObject.GetComponentInChildren<Text>(true);
            if (label != null) label.Value = (i + 1).ToString(CultureInfo.InvariantCulture);
        }
        snapper ??= GetComponentInParent<ScrollRectSnap>(true);
        snapper?.GoToButton(LastUnlockedLevel());
    }

    public void GoFirstButton() => snapper?.GoToButtonWithLerp(0);

    public void GoLastAvaibleButton() => snapper?.GoToButtonWithLerp(LastUnlockedLevel());

    /// <summary>
    /// Used as a zero-based button index; without a running session it is 0, the first button.
    /// </summary>
    static int LastUnlockedLevel() => LevelSession.Current?.DataManager.GetLastUnlockedLevelId() ?? 0;
}
