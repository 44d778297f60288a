using Tavrin.Platform;

namespace Tavrin.Kitchen;

/// <summary>The level tutorial runner, as the level controller starts it.</summary>
public interface ILevelTutorial
{
    void Init();
    void StartTutorial(GameObject? source);
}
