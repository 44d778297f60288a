#if DEVELOPER_BUILD
using System.Globalization;
using Tavrin.Core;
using Tavrin.Platform;
using Tavrin.Platform.Diagnostics;
using Tavrin.Services;

namespace Tavrin.Kitchen;

/// <summary>
/// Developer switch TAVRIN_START_LEVEL=N (1-40): before the first scene every level of every map is open with
/// three stars and every upgrade is at the top, and a map scene started directly plays level N at once, so a
/// late level with its full kitchen can be looked at (and photographed) without playing up to it.
/// </summary>
public sealed class LevelStartSwitch : Component
{
    public const string Variable = "TAVRIN_START_LEVEL";
    const int SettleFrames = 10;

    int level;
    int frames;

    /// <summary>The level the environment asks for (1-based), or 0 for none or a bad value (logged).</summary>
    public static int Parse(string? text)
    {
        if (string.IsNullOrWhiteSpace(text)) return 0;
        if (int.TryParse(text.Trim(), NumberStyles.None, CultureInfo.InvariantCulture, out var n)
            && n >= 1 && n <= Cheater.LevelsPerMap) return n;
        Log.Warning($"LevelStartSwitch: {Variable}=\"{text}\" is not a level from 1 to {Cheater.LevelsPerMap}; ignored");
        return 0;
    }

    /// <summary>Opens everything in the save and leaves a watcher that starts the level; false without the switch.</summary>
    public static bool Install(Func<string, string?>? environment = null)
    {
        int wanted = Parse((environment ?? Environment.GetEnvironmentVariable)(Variable));
        if (wanted == 0) return false;
        OpenEverything();
        var holder = new GameObject("LevelStartSwitch");
        GameObject.DontDestroyOnLoad(holder);
        holder.AddComponent<LevelStartSwitch>().level = wanted;
        Log.Info($"LevelStartSwitch: everything open; a map scene plays level {wanted}");
        return true;
    }

    /// <summary>
    /// A player who has seen it all: past the first run and the tutorial, today's bonus taken (no popup over the
    /// main menu), every level with three stars, every dish, station and interior at its top level.
    /// </summary>
    public static void OpenEverything()
    {
        SaveManager.SetFirstOpen(true);
        SaveManager.SetTutorialDone(true);
        // Dated by the clock the bonus check reads, so it is today to the check whatever the device says.
        SaveManager.SetDailyBonusDate(Tavrin.Goals.GoalServices.Clock.Now.ToBinary());
        Cheater.UnlockEveryLevel(3);
        Cheater.RaiseEveryUpgrade(LevelDataRules.UpgradeLevels);
    }

    protected internal override void Update()
    {
        var controller = GamePlayController.Instance;
        if (controller == null) return;
        // The scene's own start (menus, the level list) runs first; starting under it would be undone.
        if (++frames < SettleFrames) return;
        controller.MenuSystem?.ShowScreen(MenuSystem.GameMenu);
        controller.StartTheGame(level - 1);
        // The map was the run's first scene, loaded in one frame with no collection after it (a player always
        // comes from the menu, whose change to the map makes one): the leftovers go here.
        MemoryTrim.AfterLoad();
        GameObject.Destroy(GameObject);
    }
}
#endif
