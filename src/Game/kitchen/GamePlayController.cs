/*
 * Keeps the shared state of a running level in a map scene: counters, pools, station lists and the
 * level events. Other kitchen code reaches the controller through the static Instance and follows
 * the level through the static events, so those two are its meeting points with stations such as
 * IngredientCell and GarbageCell. Coins, stars and experience are not stored here; the score
 * properties pass straight through to one LevelScore. Stations put themselves in the shared lists
 * or fields, and the pool methods of this class read them when an upgrade changes a template.
 */
using System.Globalization;
using System.Numerics;
using Tavrin.Services;
using Tavrin.Core;
using Tavrin.Platform;
using Tavrin.Platform.Rendering;
using ParticleSystem = Tavrin.Platform.Particles.ParticleSystem;

namespace Tavrin.Kitchen;

/// <summary>
/// The level controller of a map scene: starts a level by its 0-based index, seats the scripted customers as
/// the clock reaches them, sends the rest away at the time-out and ends the level once every seat is free.
/// It owns the level's counters and the item pools, and raises the level events the kitchen follows.
/// </summary>
public partial class GamePlayController : Component, ILevelMenuActions, ILevelSession, IPrepareAhead
{
    public delegate void GamePlayEvent();

    public const float TimeAfterLastCustomer = 40f;
    /// <summary>
    /// A composite format string with one placeholder: filled with 3 it gives
    /// "Customers/Customer_3".
    /// </summary>
    public const string CustomerTemplatePath = "Customers/Customer_{0}";
    /// <summary>
    /// Both go to ObjectPool.CreatePool whenever a food type is first pooled or switched to another
    /// template, so a change here affects every item pool alike.
    /// </summary>
    public const int ItemPoolAdd = 4, ItemPoolMinimum = 6;

    static readonly HostLocal<GamePlayController?> instancePerHost = new(() => default);
    static ref GamePlayController? instance => ref instancePerHost.Value;
    /// <summary>
    /// Yields null once the stored controller is no longer alive, so callers test the result or use
    /// ?. on each access instead of keeping it.
    /// </summary>
    public static GamePlayController? Instance => instance.IsAlive() ? instance : null;

    static readonly HostLocal<GamePlayEvent?> OnGameStartPerHost = new(() => null);
    /// <summary>
    /// The delegate lives in a static holder, not in the controller, so a subscriber stays
    /// referenced until it removes the same method. IngredientCell pairs the two in OnEnable and
    /// OnDisable, and fills itself when this is raised.
    /// </summary>
    public static event GamePlayEvent? OnGameStart { add => OnGameStartPerHost.Value += value; remove => OnGameStartPerHost.Value -= value; }
    static readonly HostLocal<GamePlayEvent?> OnGamePausePerHost = new(() => null);
    public static event GamePlayEvent? OnGamePause { add => OnGamePausePerHost.Value += value; remove => OnGamePausePerHost.Value -= value; }
    static readonly HostLocal<GamePlayEvent?> OnGameResumePerHost = new(() => null);
    public static event GamePlayEvent? OnGameResume { add => OnGameResumePerHost.Value += value; remove => OnGameResumePerHost.Value -= value; }
    static readonly HostLocal<GamePlayEvent?> OnGameRestartPerHost = new(() => null);
    public static event GamePlayEvent? OnGameRestart { add => OnGameRestartPerHost.Value += value; remove => OnGameRestartPerHost.Value -= value; }
    static readonly HostLocal<GamePlayEvent?> OnEndOfGamePerHost = new(() => null);
    public static event GamePlayEvent? OnEndOfGame { add => OnEndOfGamePerHost.Value += value; remove => OnEndOfGamePerHost.Value -= value; }
    static readonly HostLocal<GamePlayEvent?> OnGameQuitPerHost = new(() => null);
    public static event GamePlayEvent? OnGameQuit { add => OnGameQuitPerHost.Value += value; remove => OnGameQuitPerHost.Value -= value; }
    static readonly HostLocal<GamePlayEvent?> OnGameBeforeEndOfGamePerHost = new(() => null);
    public static event GamePlayEvent? OnGameBeforeEndOfGame { add => OnGameBeforeEndOfGamePerHost.Value += value; remove => OnGameBeforeEndOfGamePerHost.Value -= value; }
    static readonly HostLocal<GamePlayEvent?> OnResetGameMechanicsPerHost = new(() => null);
    /// <summary>
    /// IngredientCell answers this by removing the items lying on it, which makes room for the fill
    /// that OnGameStart triggers.
    /// </summary>
    public static event GamePlayEvent? OnResetGameMechanics { add => OnResetGameMechanicsPerHost.Value += value; remove => OnResetGameMechanicsPerHost.Value -= value; }

    /// <summary>
    /// The level-end bookkeeping (statistics, stars, progress, banking). Runs once per level end, after the
    /// end is decided and before <see cref="OnEndOfGame"/>.
    /// </summary>
    static readonly HostLocal<Action<GamePlayController>?> LevelEndBookkeepingPerHost = new(() => default);
    /// <summary>
    /// A plain delegate slot, not an event: assigning replaces whatever was set before, and it is
    /// null until something sets it.
    /// </summary>
    public static Action<GamePlayController>? LevelEndBookkeeping { get => LevelEndBookkeepingPerHost.Value; set => LevelEndBookkeepingPerHost.Value = value; }

    /// <summary>
    /// Part of each template path, padded to two digits: map 1 with the name "Fryer" at level 2
    /// loads "Prefabs/Map01/Fryer 2".
    /// </summary>
    public int mapID = 1;
    [RuntimeOnly] public Routine? mainEnumInstance;
    [RuntimeOnly] public int currentCustomerDataIndex;
    [RuntimeOnly] public bool noCustomerLeft;
    /// <summary>
    /// Level indexes start at 0, so -1 can't be mistaken for the first level.
    /// </summary>
    [RuntimeOnly] public int lastPlayedLevelID = -1;
    [RuntimeOnly] public float gameTime;
    [RuntimeOnly] public float totalMapTime;
    [RuntimeOnly] public bool isGameFinished;
    [RuntimeOnly] public bool isCustomerSentOut;
    [RuntimeOnly] public int totalCustomers;
    [RuntimeOnly] public int customersServed;
    /// <summary>
    /// Picks the loader in LoadData; both branches currently end in the same ResourceLoad path.
    /// </summary>
    [RuntimeOnly] public bool isAssetBundle;
    /// <summary>
    /// Answers the pool code's questions about upgrade levels and type names. A level of 0 or less
    /// means no template is loaded, so no pool is made for that type.
    /// </summary>
    [RuntimeOnly] public DataManager dataManager = new();
    [RuntimeOnly] public ILevelTutorial? tutorialManager;
    [RuntimeOnly] public MenuSystem? menuSystem;
    [RuntimeOnly] public ILevelHud? menuManager;
    [RuntimeOnly] public DragAndDropCell? garbageCell;
    public ParticleSystem? inMapWideParticles;
    /// <summary>
    /// Keyed by FoodTypeData.ToString(), with the template whose pool is in use as the value. An
    /// entry appears only after a successful load; without one SpawnNewItem returns null and
    /// ChangePoolItem does nothing. When an upgrade changes the template, the old pool is removed
    /// before the entry is replaced.
    /// </summary>
    [RuntimeOnly] public Dictionary<string, GameObject?> prefabDictinary = new();
    [RuntimeOnly] public List<CustomerCell> customerCells = new();
    [RuntimeOnly] public List<GameObject> customerPrefabs = new();
    [RuntimeOnly] public List<CustomerCreationArea> customerCreationAreas = new();
    [RuntimeOnly] public List<int> usedPrefabIndexes = new();
    /// <summary>
    /// Searched by name with NameMatches after a purchase. Upgrade calls run over a copy, so a
    /// station may join or leave the list during its own Upgrade. The upgrade card uses the first
    /// match, so order matters when two stations answer to one name.
    /// </summary>
    [RuntimeOnly] public List<IUpgradable> upgradables = new();
    /// <summary>
    /// Unlike upgradables, these are upgraded all together by SetLevelBasedUpgradables, with no
    /// name check.
    /// </summary>
    [RuntimeOnly] public List<IUpgradable> levelBasedUpgradables = new();
    [RuntimeOnly] public LevelBasedUpgradeDatas levelBasedUpgradeDatas = new();

    readonly LevelScore score;

    bool endResultDone;

    /// <summary>
    /// The lambdas read the fields when LevelScore calls them, so a HUD or map ID set after
    /// construction is still picked up. Passing the values here would fix them at null and 1.
    /// </summary>
    public GamePlayController() => score = new LevelScore(() => menuManager, () => mapID);

    /// <summary>The level's coins, stars and experience; the score members below are faces over it.</summary>
    public LevelScore Score => score;

    public float goalMoney { get => score.GoalMoney; set => score.GoalMoney = value; }
    public bool levelUpInGame { get => score.LevelUpInGame; set => score.LevelUpInGame = value; }
    public int levelUpCoin { get => score.LevelUpCoin; set => score.LevelUpCoin = value; }
    public int levelUpDiamond { get => score.LevelUpDiamond; set => score.LevelUpDiamond = value; }
    public int totalEarnings { get => score.TotalEarnings; set => score.TotalEarnings = value; }
    public int inGameEarnings { get => score.InGameEarnings; set => score.InGameEarnings = value; }
    public int tipEarnings { get => score.TipEarnings; set => score.TipEarnings = value; }
    public int goalExperience { get => score.GoalExperience; set => score.GoalExperience = value; }
    /// <summary>
    /// Goes by another name in the score: this is LevelScore.Stars, and FinalStarCount reaches the
    /// same value through here.
    /// </summary>
    public int finalStarCount { get => score.Stars; set => score.Stars = value; }

    /// <summary>
    /// The capitalised properties from here on hold nothing themselves; each reads or writes the
    /// lower-case member, so both spellings show the same state.
    /// </summary>
    public bool IsGameFinished => isGameFinished;
    public int LevelUpCoin { get => levelUpCoin; set => levelUpCoin = value; }
    public int LevelUpDiamond { get => levelUpDiamond; set => levelUpDiamond = value; }
    public LevelBasedUpgradeDatas LevelBasedUpgradeDatas => levelBasedUpgradeDatas;
    public DataManager DataManager => dataManager;
    public ILevelTutorial? TutorialManager => tutorialManager;
    public List<GameObject> CustomerPrefabs => customerPrefabs;
    public List<CustomerCreationArea> CustomerCreationAreas { get => customerCreationAreas; set => customerCreationAreas = value; }
    public List<int> UsedPrefabIndexes { get => usedPrefabIndexes; set => usedPrefabIndexes = value; }
    public MenuSystem? MenuSystem => menuSystem;
    /// <summary>The in-level HUD.</summary>
    public ILevelHud? MenuManager { get => menuManager; set => menuManager = value; }
    public int LastPlayedLevelID => lastPlayedLevelID;
    public int FinalStarCount { get => finalStarCount; set => finalStarCount = value; }
    public int TotalEarnings { get => totalEarnings; set => totalEarnings = value; }
    public int InGameEarnings { get => inGameEarnings; set => inGameEarnings = value; }
    public int TipEarnings { get => tipEarnings; set => tipEarnings = value; }
    public int TotalCustomers { get => totalCustomers; set => totalCustomers = value; }
    public int CustomersServed { get => customersServed; set => customersServed = value; }
    public float GoalMoney { get => goalMoney; set => goalMoney = value; }
    public int GoalExperience { get => goalExperience; set => goalExperience = value; }
    public bool LevelUpInGame { get => levelUpInGame; set => levelUpInGame = value; }
    public List<CustomerCell> CustomerCells => customerCells;
    /// <summary>The bin; it registers itself when it starts.</summary>
    public DragAndDropCell? GarbageCell { get => garbageCell; set => garbageCell = value; }
    /// <summary>
    /// Hands out the live list, not a copy: what a caller adds or removes here changes which
    /// stations later upgrades reach.
    /// </summary>
    public List<IUpgradable> Upgradables => upgradables;
    public List<IUpgradable> LevelBasedUpgradables => levelBasedUpgradables;
    public bool NoCustomerLeft => noCustomerLeft;
    public float GameTime => gameTime;
    public float TotalMapTime => totalMapTime;
    public int CurrentCustomerDataIndex => currentCustomerDataIndex;
    public bool IsCustomerSentOut => isCustomerSentOut;
    public ParticleSystem? GetInMapWideParticles() => inMapWideParticles;

    /// <summary>
    /// An interface property can't be satisfied by a field, so this exposes mapID to holders of an
    /// ILevelSession.
    /// </summary>
    int ILevelSession.MapID => mapID;

    /// <summary>
    /// Asks TutorialSurface rather than tutorialManager, so the answer doesn't depend on that field
    /// being set.
    /// </summary>
    bool ILevelMenuActions.IsTutorialActive => TutorialSurface.IsTutorialActive;
    void ILevelMenuActions.EndLevelAfterLevelUp()
    {
        // Lowered before EndOfTheGame runs, so the ending starts with no level-up pending. The
        // write lands in LevelScore.LevelUpInGame.
        levelUpInGame = false;
        EndOfTheGame();
    }
}
