using Tavrin.Platform;
using Tavrin.Platform.UI;

namespace Tavrin.Services;

/// <summary>Base of tab toggles: a value change of the toggle on the same object posts the click sound.</summary>
public class ToggleType : Component
{
    [RuntimeOnly] public Toggle? toggle;

    protected internal override void Awake() => Bind();

    protected internal override void Start()
    {
        if (toggle == null) Bind();
    }

    void Bind()
    {
        toggle = GetComponent<Toggle>();
        var t = toggle;
        t?.OnValueChanged.AddListener(_ => ToggleValueChanged(t));
    }

    public virtual void ToggleValueChanged(Toggle changed) => SoundManagerWwise.Instance?.PlayEvent(SoundManagerWwise.ui_button_pressed);
}
