using Tavrin.Platform;
using Tavrin.Platform.UI;

using Tavrin.Kitchen;

namespace Tavrin.Tutorial;

/// <summary>The overlay's tap-to-continue surface: a press anywhere on it moves a message step on.</summary>
public class TapToContinue : Component, IPointerPressHandler
{
    public void OnPointerPress(PointerEventData data) =>
        GameTutorialManager.UpdateState(TutorialEvent.ContinueClick, null, null);
}
