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
    /// <summary>Counts the shown coins from one total to another and moves the stars to the count the score gives.</summary>
    void ShowCoins(int currentMoney, int updatedMoney, int starsBefore, int stars, float duration);
    /// <summary>The same, with coins flying from a world position.</summary>
    void ShowCoins(int currentMoney, int updatedMoney, int starsBefore, int stars, Vector3 startPos, float duration);
    /// <summary>Shows an experience gain (already saved) against the goal it started from; with a level-up the bar fills first.</summary>
    void ShowExperience(int currentExperience, int updatedExperience, int goal, bool levelUp);
    /// <summary>Switches the top bar and its two halves.</summary>
    void ShowTopMenu(bool condition, bool leftEnable, bool rightEnable);
    /// <summary>The HUD's particles (the coins that fly to a counter).</summary>
    ParticleManager? ParticleManager { get; }
}
