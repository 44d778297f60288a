using Tavrin.Platform;

namespace Tavrin.Core;

/// <summary>First-run flags that buttons and animation events of the first-run guidance set.</summary>
public class SaveTutorial : Component
{
    public void SaveTutor() => SaveManager.SetFirstOpen(true);

    public void TutorialFinish() => SaveManager.SetTutorialDone(true);
}
