using System.Collections;
using Tavrin.Core;
using Tavrin.Kitchen;
using Tavrin.Platform;
using Tavrin.Services;

namespace Tavrin.Progression;

/// <summary>
/// In the first map's scene: a first-run player goes straight into level 1, without the level list.
/// It waits for the menu canvas to be ready, so its place in the scene does not matter.
/// </summary>
public class OpenFirstTimeFirstMap : Component
{
    public const string FocusMaskPath = "MenuCanvas/FocusMask";
    public const string PauseButtonPath = "MenuCanvas/GameMenu/PauseButton";

    protected internal override void Start()
    {
        if (OpenGameFirstTime.ShouldOpenFirstMap()) StartRoutine(OpenFirstLevel());
    }

    IEnumerator OpenFirstLevel()
    {
        var controller = GamePlayController.Instance;
        if (controller == null) yield break;
        var menu = controller.MenuSystem;
        if (menu != null && !menu.IsInitialized) yield return Wait.Until(() => !menu.IsAlive() || menu.IsInitialized);
        if (!controller.IsAlive()) yield break;
        controller.StartTheGame(0);
        if (menu.IsAlive()) menu!.ShowScreen(MenuSystem.GameMenu);
        SaveManager.SetTutorialDone(false);
        var root = controller.Transform.Parent ?? controller.Transform;
        while (root.Parent != null) root = root.Parent;
        Deactivate(root, FocusMaskPath);
        Deactivate(root, PauseButtonPath);
    }

    static void Deactivate(Transform root, string path)
    {
        var found = root.Find(path) ?? FindBelow(root, path);
        found?.GameObject.SetActive(false);
    }

    // The menu canvas may sit deeper than right under the root.
    static Transform? FindBelow(Transform t, string path)
    {
        for (int i = 0; i < t.ChildCount; i++)
        {
            var child = t.GetChild(i);
            var hit = child.Find(path) ?? FindBelow(child, path);
            if (hit != null) return hit;
        }
        return null;
    }
}
