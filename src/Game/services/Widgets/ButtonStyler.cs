using System.Numerics;
using Tavrin.Platform;
using Tavrin.Platform.Diagnostics;
using Tavrin.Platform.UI;

namespace Tavrin.Services;

/// <summary>Shows one object while the button on its object is interactable and another while it is not.</summary>
public class ButtonStyler : Component
{
    public GameObject? active;
    public GameObject? disable;
    Button? button;

    protected internal override void OnEnable()
    {
        button = GetComponent<Button>();
        if (button == null) Log.Warning("A button component is needed in the object!");
    }

    protected internal override void Update()
    {
        if (button == null) return;
        var on = button.Interactable;
        if (active.IsAlive() && active!.ActiveSelf != on) active.SetActive(on);
        if (disable.IsAlive() && disable!.ActiveSelf == on) disable.SetActive(!on);
    }
}
