/*
 * Contract for a component that reacts when the pointer enters it.
 */
namespace Tavrin.Platform.UI;

public interface IPointerEnterHandler { void OnPointerEnter(PointerEventData data); }
