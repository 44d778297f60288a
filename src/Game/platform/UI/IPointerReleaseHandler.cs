/*
 * Contract for reacting to a pointer release, the counterpart of IPointerPressHandler.
 */
namespace Tavrin.Platform.UI;

public interface IPointerReleaseHandler { void OnPointerRelease(PointerEventData data); }
