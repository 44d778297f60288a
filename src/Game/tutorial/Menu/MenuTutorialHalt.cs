/*
 * Start hooks one listener, on the Button if the object has one and otherwise on the Toggle, and
 * each use of it runs Halt, which hides the focus, the mask object and the tutor figure.
 */
using Tavrin.Platform;
using Tavrin.Platform.UI;

namespace Tavrin.Tutorial;

/// <summary>A button (or toggle) that puts the tour away while it is used; the next focus change brings it back.</summary>
public class MenuTutorialHalt : Component
{
    [RuntimeOnly] public Button? button;
    [RuntimeOnly] public Toggle? toggle;
    [RuntimeOnly] public FocusedButton[] focusedButtons = Array.Empty<FocusedButton>();

    protected internal override void Awake()
    {
        button = GetComponent<Button>();
        toggle = GetComponent<Toggle>();
        focusedButtons = GetComponents<FocusedButton>();
    }

    protected internal override void Start()
    {
        if (button != null) button.OnClick.AddListener(Halt);
        else toggle?.OnValueChanged.AddListener(_ => Halt());
    }

    void Halt()
    {
        var manager = FocusMaskManager.Instance;
        var mask = manager?.FocusMaskObject;
        // Does nothing unless the mask is on screen. A mask that is not null also proves that the
        // manager exists, hence the ! below.
        if (mask == null || !mask.ActiveInHierarchy) return;
        manager!.HideFocus();
        mask.SetActive(false);
        GameObject.Find(FocusMaskManager.TutorPath, includeInactive: true)?.SetActive(false);
    }
}
