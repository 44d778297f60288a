/*
 * Contract for reacting to clicks; Dropdown and InputField check for themselves whether they are
 * interactable.
 */
namespace Tavrin.Platform.UI;

public interface IPointerClickHandler { void OnPointerClick(PointerEventData data); }
