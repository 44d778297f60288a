using Tavrin.Core;
using Tavrin.Kitchen;
using Tavrin.Monetisation;
using Tavrin.Platform;
using Tavrin.Services;

namespace Tavrin.Progression;

/// <summary>Marks the level list's arrow buttons: they show only with the developer option for them.</summary>
public class LevelListArrows : Component
{
    protected internal override void Start()
    {
        if (!DeveloperSwitches.IsOn(o => o.EnableLevelListArrows))
            GameObject.SetActive(false);
    }
}
