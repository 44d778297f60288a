/*
 * Contract for reacting to a pointer press, separate from the click in IPointerClickHandler.
 */
namespace Tavrin.Platform.UI;

public interface IPointerPressHandler { void OnPointerPress(PointerEventData data); }
