using System.Numerics;
using Tavrin.Services;

namespace Tavrin.Kitchen;

/// <summary>
/// What the level controller and the level's screens ask of the in-level HUD. The HUD component implements it
/// and sits among the descendants of the controller's parent.
/// </summary>
public interface ILevelHud
{
    /// <summary>Customers still to come.</summary>
    void SetCustomerCount(int remaining);
    /// <summary>The remaining-time bar, 0..1.</summary>
    void SetRemainingTime(float fill);
    /// <summary>Counts the level's coins up; the HUD applies the star rule.</summary>
    void SetTotalInGameCoin(int currentMoney, int updatedMoney, float duration);
    /// <summary>Counts the level's coins up with coins flying from a world position.</summary>
    void SetTotalInGameCoin(int currentMoney, int updatedMoney, Vector3 startPos, float duration);
    /// <summary>Stores the experience points and performs any level-up.</summary>
    void SetTotalExperience(int currentExperience, int updatedExperience, bool levelUp);
    /// <summary>Switches the top bar and its two halves.</summary>
    void ShowTopMenu(bool condition, bool leftEnable, bool rightEnable);
    /// <summary>The HUD's particles (the coins that fly to a counter).</summary>
    ParticleManager? ParticleManager { get; }
}
