using System.Collections;
using Tavrin.Core;
using Tavrin.Platform;
using Tavrin.Platform.Diagnostics;

namespace Tavrin.Monetisation;

/// <summary>
/// The variant that watches whether the offered game has been installed: once at once, then every few seconds
/// of game time while its object is on. An installed game is saved as done and the next is offered one
/// interval later. On the desktop the answer comes from <see cref="LiveOpsServices.InstalledApps"/>.
/// </summary>
public class AndroidPromotionManager : GamePromotionManager
{
    public int delaySeconds = 5;
    [RuntimeOnly] public IInstalledApps? packageManager;

    protected override void InitStart() => packageManager = LiveOpsServices.InstalledApps;

    protected override void OnLoadGames() => StartRoutine(WatchInstalls());

    IEnumerator WatchInstalls()
    {
        while (true)
        {
            if (pendingGame != null)
            {
                var game = pendingGame;
                switch (packageManager?.IsInstalled(game.package) ?? InstallAnswer.Failed)
                {
                    case InstallAnswer.Installed:
                        RaiseInstalled(game);
                        MoveToRewardList(game);
                        pendingGame = null;
                        break;
                    case InstallAnswer.Failed:
                        Log.Warning($"AndroidPromotionManager: Asking whether {game.package} is installed failed; the watch stops");
                        yield break;
                }
            }
            else if (gameList.Count > 0) pendingGame = gameList[0];
            yield return Wait.Seconds(delaySeconds);
        }
    }
}
