using Tavrin.Platform;
using Tavrin.Platform.UI;

namespace Tavrin.Services;

/// <summary>Base of the game's buttons: the button on the same object calls <see cref="OnButtonClick"/>, which posts the click sound.</summary>
public class ButtonType : Component
{
    public int itemID;
    public string itemName = "";
    [RuntimeOnly] public Button? button;

    public int ItemID { get => itemID; set => itemID = value; }
    public string ItemName { get => itemName; set => itemName = value; }

    protected internal override void Awake() => Bind();

    // A button added after this component (scene order) is picked up before the first frame.
    protected internal override void Start()
    {
        if (button == null) Bind();
    }

    void Bind()
    {
        button = GetComponent<Button>();
        button?.OnClick.AddListener(OnButtonClick);
    }

    /// <summary>Subclasses call the base first (it posts the click sound).</summary>
    public virtual void OnButtonClick() => SoundManagerWwise.Instance?.PlayEvent(SoundManagerWwise.ui_button_pressed);
}
