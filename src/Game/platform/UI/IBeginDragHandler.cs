/*
 * Contract for a component that reacts when a drag starts, given the pointer's event data.
 */
namespace Tavrin.Platform.UI;

public interface IBeginDragHandler { void OnBeginDrag(PointerEventData data); }
