using Tavrin.Services;
namespace Tavrin.UI;

/// <summary>Starts the slot machine above it.</summary>
public class SlotMachineButton : ButtonType
{
    public override void OnButtonClick()
    {
        base.OnButtonClick();
        GetComponentInParent<SlotMachine>()?.StartTheSlotMachine();
    }
}
