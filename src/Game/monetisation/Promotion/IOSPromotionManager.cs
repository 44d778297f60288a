using System.Text;
using Tavrin.Core;
using Tavrin.Platform;

namespace Tavrin.Monetisation;

/// <summary>The variant of platforms without an install watch: it removes itself, so such a build promotes nothing.</summary>
public class IOSPromotionManager : GamePromotionManager
{
    protected override void InitAwake() => GameObject.Destroy(this);

    protected override void OnLoadGames() => pendingGame = gameList.FirstOrDefault();

    public void NextGame()
    {
        if (pendingGame != null) MoveToRewardList(pendingGame);
        pendingGame = gameList.FirstOrDefault();
    }
}
