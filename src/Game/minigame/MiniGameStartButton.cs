/*
 * Finds the menu system and the mini-game's menu screen on Awake, and on a click asks the former
 * to show the latter with the default fade.
 */
using Tavrin.Platform;
using Tavrin.Platform.Diagnostics;
using Tavrin.Services;

namespace Tavrin.Minigame;

/// <summary>The main menu's button that opens the mini-game's entry menu.</summary>
public class MiniGameStartButton : ButtonType
{
    public const string MenuPath = "MenuCanvas/MiniGameMenu";

    [RuntimeOnly] public MenuSystem? menuSystem;
    [RuntimeOnly] public MenuScreen? miniGameMenu;

    protected internal override void Awake()
    {
        menuSystem = GameObject.FindObjectOfType<MenuSystem>(true);
        var root = Transform.Root;
        // The lookup starts beneath the root, so the root's own name must not be in the path:
        // under a root named MenuCanvas only "MiniGameMenu" is left to find.
        var path = MenuPath.StartsWith(root.Name + "/", StringComparison.Ordinal) ? MenuPath[(root.Name.Length + 1)..] : MenuPath;
        miniGameMenu = root.Find(path)?.GetComponent<MenuScreen>();
        if (miniGameMenu == null) Log.Error($"MiniGameStartButton: no {MenuPath} menu screen");
        base.Awake();
    }

    public override void OnButtonClick()
    {
        base.OnButtonClick();
        menuSystem?.ShowScreen(miniGameMenu, MenuSystem.DefaultFade);
    }
}
