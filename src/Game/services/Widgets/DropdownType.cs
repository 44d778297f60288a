/*
 * Awake replaces the dropdown's options with generated names, and Start then selects the first of
 * them without raising a value change.
 */
using Tavrin.Platform;
using Tavrin.Platform.UI;

namespace Tavrin.Services;

/// <summary>A developer form field: its dropdown lists "{name}{01}", "{name}{02}", ... and starts on the first.</summary>
public class DropdownType : Component
{
    public int dropdownCount;
    public string dropdownName = "";
    [RuntimeOnly] public Dropdown? dropdown;

    public Dropdown? Dropdown => dropdown;

    protected internal override void Awake()
    {
        dropdown = GetComponent<Dropdown>();
        if (dropdown == null) return;
        dropdown.ClearOptions();
        var names = new List<string>();
        // Numbers start at 1 and pad to two digits: "Map" with a count of 3 gives Map01, Map02,
        // Map03.
        for (var i = 1; i <= dropdownCount; i++) names.Add(string.Format(System.Globalization.CultureInfo.InvariantCulture, "{0}{1:D2}", dropdownName, i));
        dropdown.AddOptions(names);
    }

    protected internal override void Start() => dropdown?.SetValueWithoutNotify(0);
}
