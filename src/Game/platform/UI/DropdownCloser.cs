namespace Tavrin.Platform.UI;

/// <summary>The screen-wide catcher behind an open dropdown list: a click closes the list.</summary>
public sealed class DropdownCloser : Component, IPointerClickHandler
{
    [RuntimeOnly] public Dropdown? Owner;

    public void OnPointerClick(PointerEventData data)
    {
        if (Owner.IsAlive()) Owner!.Hide();
    }
}
