namespace Tavrin.Platform.UI;

/// <summary>An entry of an open dropdown list.</summary>
public sealed class DropdownItem : Component, IPointerClickHandler
{
    [RuntimeOnly] public Dropdown? Owner;
    [RuntimeOnly] public int Index;

    public void OnPointerClick(PointerEventData data)
    {
        if (Owner.IsAlive()) Owner!.Choose(Index);
    }
}
