/*
 * Contract for a component that reacts when the pointer exits, the counterpart of
 * IPointerEnterHandler.
 */
namespace Tavrin.Platform.UI;

public interface IPointerExitHandler { void OnPointerExit(PointerEventData data); }
