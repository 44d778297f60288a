/*
 * Contract for a component that follows a pointer drag through its event data.
 */
namespace Tavrin.Platform.UI;

public interface IPointerDragHandler { void OnPointerDrag(PointerEventData data); }
