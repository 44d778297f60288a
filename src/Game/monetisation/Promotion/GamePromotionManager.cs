using System.Collections;
using System.Text;
using Tavrin.Core;
using Tavrin.Platform;
using Tavrin.Platform.Diagnostics;

namespace Tavrin.Monetisation;

/// <summary>
/// Offers our other games one at a time: the list and its pictures come from the file store, the games already
/// done (saved as "rewarded_games") are never offered again, and neither is this game itself.
/// </summary>
public abstract class GamePromotionManager : Component
{
    public delegate void OnGameInstall(PromotedGame game);

    public event OnGameInstall? OnGameInstallNotifier;

    /// <summary>The file store object of the list.</summary>
    public string jsonURL = "Promotion/games.json";
    [RuntimeOnly] public PromotedGame? pendingGame;
    [RuntimeOnly] public List<PromotedGame> gameList = new();
    [RuntimeOnly] public PromotionList rewardedGameList = new();

    /// <summary>Whether the list has been read (a failed read leaves the promotion off for the run).</summary>
    public bool Loaded { get; private set; }

    protected internal override void Awake() => InitAwake();

    protected internal override void Start()
    {
        InitStart();
        StartRoutine(LoadGames());
    }

    protected virtual void InitAwake() { }
    protected virtual void InitStart() { }
    protected virtual void OnLoadGames() { }

    public PromotedGame? GetPendingGame() => pendingGame;

    protected void RaiseInstalled(PromotedGame game) => OnGameInstallNotifier?.Invoke(game);

    IEnumerator LoadGames()
    {
        // Started on a worker: opening the store (and a first failure's exception) cost the waking frame ~8 ms.
        var url = jsonURL;
        var download = Task.Run(() => LiveOpsServices.Files.ReadAsync(url));
        yield return Wait.Until(() => download.IsCompleted);
        if (!download.IsCompletedSuccessfully)
        {
            var why = download.Exception?.GetBaseException();
            var line = $"GamePromotionManager: The list {jsonURL} did not download ({why?.Message}); no game is promoted this run";
            // A run without an online side is not a fault of the list.
            if (why is Platform.Online.OnlineException { Error: Platform.Online.OnlineError.Unavailable }) Log.Info(line);
            else Log.Warning(line);
            yield break;
        }
        var list = PromotionList.FromJson(Encoding.UTF8.GetString(download.Result));
        if (list == null) yield break;
        gameList = list.games;
        rewardedGameList = ReadDone();
        // This game never promotes itself, whatever a saved record holds.
        gameList.RemoveAll(g => g.package == LiveOpsServices.OwnPackage || rewardedGameList.games.Contains(g));
        foreach (var game in gameList) _ = game.LoadGameImage();
        Loaded = true;
        OnLoadGames();
    }

    static PromotionList ReadDone()
    {
        PromotionList? saved = null;
        try { saved = SaveManager.GetPromotedGames<PromotionList>(); }
        catch (Exception e) when (e is InvalidOperationException or System.Xml.XmlException)
        {
            Log.Error($"GamePromotionManager: The saved done games do not read ({e.Message}); only this game counts as done");
        }
        if (saved?.games != null) return saved;
        return new PromotionList { games = new List<PromotedGame> { new() { package = LiveOpsServices.OwnPackage } } };
    }

    public void MoveToRewardList(PromotedGame game)
    {
        gameList.Remove(game);
        rewardedGameList.games.Add(game);
        SaveManager.SetPromotedGames(rewardedGameList);
    }
}
