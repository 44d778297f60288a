using System.Numerics;
using Tavrin.Platform;
using Tavrin.Platform.Rendering;
using Tavrin.Platform.UI;

namespace Tavrin.Services;

/// <summary>
/// Turns off every component below it in the scenes it is not meant for: with forGameLevels false in the
/// main menu, with forGameLevels true everywhere else.
/// </summary>
public class ScriptDeactivater : Component
{
    public bool forGameLevels;

    protected internal override void Awake()
    {
        var inMainMenu = SceneManager.ActiveScene.Name.Contains("MainMenu");
        if (forGameLevels == inMainMenu) return;
        foreach (var c in GetComponentsInChildren<Component>())
            if (c is not Platform.Transform) c.Enabled = false;
    }
}
