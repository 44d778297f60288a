/*
 * Switches two child objects in opposition and reads the state back from the first one's active
 * flag, keeping no flag of its own. Both state methods look the children up again, so they work
 * before Awake has run.
 */
using Tavrin.Platform;
using Tavrin.Platform.UI;

namespace Tavrin.Services;

/// <summary>A two-state tile: its child "ToggleOnOff" or its child "SelectionIcon" is shown.</summary>
public class TavrinToggle : Component
{
    public const string OnOffName = "ToggleOnOff";
    public const string SelectionIconName = "SelectionIcon";

    public GameObject? toggleOnOffObject;
    public GameObject? selectionIcon;

    protected internal override void Awake() => FindChildren();

    void FindChildren()
    {
        // A reference set in the scene wins; the search by name runs only when it is missing or
        // destroyed.
        if (!toggleOnOffObject.IsAlive()) toggleOnOffObject = Transform.Find(OnOffName)?.GameObject;
        if (!selectionIcon.IsAlive()) selectionIcon = Transform.Find(SelectionIconName)?.GameObject;
    }

    public bool isToggleOn()
    {
        FindChildren();
        return toggleOnOffObject.IsAlive() && toggleOnOffObject!.ActiveSelf;
    }

    public void SwitchToggleOn(bool condition)
    {
        FindChildren();
        toggleOnOffObject?.SetActive(condition);
        selectionIcon?.SetActive(!condition);
    }

    /// <summary>A tile that cannot be used is shown faded (20 %).</summary>
    public void ChangeInteractable(bool condition)
    {
        var button = GetComponent<Button>();
        if (button != null) button.Interactable = condition;
        // Besides fading, this turns the affected images and texts white.
        OpacitySetter.SetOpacity(Transform, condition ? 1f : 0.2f);
    }
}
