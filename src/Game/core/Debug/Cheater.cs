using Tavrin.Platform;

namespace Tavrin.Core;

/// <summary>
/// The developer debug panel's shared state. Readers test <see cref="IsActive"/> first; a player's build
/// (no DEVELOPER_BUILD) never activates it, so every option reads as off there. The panel itself (its grants,
/// buttons and overlays) is compiled into developer builds only.
/// </summary>
public partial class Cheater : Component
{
    public static bool IsActive => DeveloperSwitches.Panel != null;

    public static Cheater? Instance => DeveloperSwitches.Panel;

    public CheaterValues CheaterOptions = new();

    public int initialRequirementStars = 20;

    protected internal override void OnEnable()
    {
#if DEVELOPER_BUILD
        // A second copy removes itself; it never takes the place of the live panel.
        if (Instance != null && !ReferenceEquals(Instance, this) && Instance.IsAlive()) return;
        DeveloperSwitches.Panel = this;
#endif
    }

    protected internal override void OnDisable()
    {
        if (!ReferenceEquals(Instance, this)) return;
        DeveloperSwitches.Panel = null;
    }

    internal static void ResetForTests() => DeveloperSwitches.Panel = null;

    /// <summary>Whether the ad or store stand-in's fault switch of this name is on; always false in a player's build.</summary>
    public static bool IsFaultOn(string name)
    {
#if DEVELOPER_BUILD
        return DeveloperSwitches.Panel is { } panel && panel.faultSwitches.Any(f => f != null && f.on && f.name == name);
#else
        return false;
#endif
    }

    /// <summary>The panel's option flags; all off unless the panel's template sets them.</summary>
    [Serializable]
    public class CheaterValues
    {
        public bool EnableSelfInstantiate;
        public bool EnableMainTestVariables;
        public bool EnableUnlockLevels;
        public bool EnableExpUnlock;
        public bool EnableTutorial;
        public bool EnableAnalytics;
        public bool DisableComputerHoldingPointChange;
        public bool EnableFocusMask;
        public bool EnableCampaign;
        public bool NextButtonChanged;
        public bool EnableRemovalOfUnlockedItems;
        public bool EnableStory;
        public bool EnableFPSCounter;
        public bool EnableCheaterIsActiveText;
        public bool EnableLevelListArrows;
        public bool EnableDemoMode;
        public bool EnableConnectionText;
        public bool EnableEarnMore;
        public bool EnableLessCustomer;
        public bool EnableDailyBonusCheat;
        public bool MakeDailyBonusCheckLocalTime;
        public int EarnDailyBonusInMinutes;

#if DEVELOPER_BUILD
        // Presets for the developer editing the panel's options; never run in play.
        public void OnEnableDailyBonusCheat()
        {
            EarnDailyBonusInMinutes = 5;
            MakeDailyBonusCheckLocalTime = true;
        }

        public void OnEnableEarnMore() => EnableLessCustomer = EnableEarnMore;

        public void OnEnableMainTestAttributes()
        {
            EnableAnalytics = false;
            EnableDemoMode = false;
            EnableCampaign = false;
            bool on = EnableMainTestVariables;
            EnableCheaterIsActiveText = on;
            EnableUnlockLevels = on;
            EnableExpUnlock = on;
            EnableTutorial = on;
            NextButtonChanged = on;
            EnableFPSCounter = on;
            EnableRemovalOfUnlockedItems = on;
            EnableStory = on;
            EnableLevelListArrows = on;
        }
#endif
    }
}
