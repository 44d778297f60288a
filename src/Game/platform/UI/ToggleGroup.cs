namespace Tavrin.Platform.UI;

/// <summary>
/// Keeps at most one of its toggles on. Without <see cref="AllowSwitchOff"/> one always stays on once
/// any is: clicking the one that is on does nothing, and when the group starts with none on, the first
/// toggle is switched on.
/// </summary>
public class ToggleGroup : Component
{
    [Editable] bool allowSwitchOff;
    readonly List<Toggle> toggles = new();

    public bool AllowSwitchOff { get => allowSwitchOff; set => allowSwitchOff = value; }

    /// <summary>The enabled toggles of the group, in the order they joined.</summary>
    public IReadOnlyList<Toggle> Toggles => toggles;

    public bool AnyTogglesOn() => toggles.Exists(t => t.IsOn);

    public IEnumerable<Toggle> ActiveToggles() => toggles.Where(t => t.IsOn);

    /// <summary>Switches every toggle off, notifying each that changes (even in a strict group).</summary>
    public void SetAllTogglesOff(bool notify = true)
    {
        bool keep = allowSwitchOff;
        allowSwitchOff = true;
        try
        {
            foreach (var t in toggles.ToArray())
                if (notify) t.IsOn = false; else t.SetIsOnWithoutNotify(false);
        }
        finally { allowSwitchOff = keep; }
    }

    protected internal override void Start() => EnsureValidState();

    /// <summary>A strict group with none on switches its first toggle on; several on keep only the first.</summary>
    public void EnsureValidState()
    {
        if (toggles.Count == 0) return;
        if (!allowSwitchOff && !AnyTogglesOn()) { toggles[0].IsOn = true; return; }
        var first = toggles.Find(t => t.IsOn);
        if (first != null) NotifyToggleOn(first, true);
    }

    internal bool IsRegistered(Toggle t) => toggles.Contains(t);

    internal bool AnyOtherOn(Toggle t) => toggles.Exists(o => o != t && o.IsOn);

    internal void Register(Toggle t) { if (!toggles.Contains(t)) toggles.Add(t); }

    internal void Unregister(Toggle t) => toggles.Remove(t);

    /// <summary>A toggle went on: the others go off (their listeners hear it when <paramref name="notify"/>).</summary>
    internal void NotifyToggleOn(Toggle on, bool notify)
    {
        bool keep = allowSwitchOff;
        allowSwitchOff = true;
        try
        {
            foreach (var t in toggles.ToArray())
                if (t != on && t.IsOn) { if (notify) t.IsOn = false; else t.SetIsOnWithoutNotify(false); }
        }
        finally { allowSwitchOff = keep; }
    }
}
