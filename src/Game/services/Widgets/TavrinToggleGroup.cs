using Tavrin.Core;
using Tavrin.Platform;

namespace Tavrin.Services;

/// <summary>
/// A group of tiles with one selected, remembered in the save under the group object's name (two groups of
/// the same name share it). A group of exactly one tile is an on/off switch saved as 0 or 1.
/// </summary>
public class TavrinToggleGroup : Component
{
    /// <summary>Which child marks the selected tile: false "ToggleOnOff", true "SelectionIcon".</summary>
    public bool isImageOnMeansOn;
    /// <summary>Save every selection.</summary>
    public bool isStartFromTheLastClicked;
    public List<TavrinToggle> toggleList = new();
    [RuntimeOnly] public string toggleName = "";
    public event ToggleChangeEvent? OnToggleOnOff;
    [RuntimeOnly] public int currentToggleIndex;
    bool switchOn;

    public int CurrentToggleIndex => currentToggleIndex;

    /// <summary>Whether a one-tile switch is on.</summary>
    public bool IsSwitchOn => switchOn;

    public void InitializeTheToggleGroup() => InitializeTheToggleGroup(GetComponentsInChildren<TavrinToggle>(true).ToList());

    public void InitializeTheToggleGroup(List<TavrinToggle> toggles)
    {
        toggleList = toggles;
        toggleName = Name;
        var saved = SaveManager.GetToggleSetting(toggleName);
        if (toggleList.Count == 1) SetSwitch(saved != 0);
        else if (toggleList.Count > 1) ChangeToggleSetting(saved);
    }

    /// <summary>Selects a tile (a switch flips instead). An index outside the list selects nothing and saves nothing.</summary>
    public void ChangeToggleSetting(int index)
    {
        if (toggleList.Count == 1)
        {
            SetSwitch(!switchOn);
            return;
        }
        for (var i = 0; i < toggleList.Count; i++)
        {
            var toggle = toggleList[i];
            if (i == index)
            {
                currentToggleIndex = index;
                toggle.SwitchToggleOn(!isImageOnMeansOn);
                if (isStartFromTheLastClicked) SaveManager.SetToggleSetting(toggleName, index);
                OnToggleOnOff?.Invoke(index);
            }
            else toggle.SwitchToggleOn(isImageOnMeansOn);
        }
    }

    // A plain boolean switch, shown the way a selected tile of a larger group is.
    void SetSwitch(bool on)
    {
        switchOn = on;
        currentToggleIndex = 0;
        toggleList[0].SwitchToggleOn(on != isImageOnMeansOn);
        if (isStartFromTheLastClicked) SaveManager.SetToggleSetting(toggleName, on ? 1 : 0);
        OnToggleOnOff?.Invoke(on ? 1 : 0);
    }
}
