/*
 * Contract for a component that reacts when a drag ends, given the pointer's event data.
 */
namespace Tavrin.Platform.UI;

public interface IEndDragHandler { void OnEndDrag(PointerEventData data); }
