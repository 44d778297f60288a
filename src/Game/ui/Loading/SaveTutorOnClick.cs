using Tavrin.Platform;

namespace Tavrin.UI;

/// <summary>Marks the first run's trip into the first level as made, when the button on this object is clicked.</summary>
public class SaveTutorOnClick : Component
{
    protected internal override void Awake() =>
        GetComponent<Platform.UI.Button>()?.OnClick.AddListener(() => GameObject.FindObjectOfType<Core.SaveTutorial>()?.SaveTutor());
}
