using System.Collections;
using Tavrin.Platform;
using Tavrin.Services;

namespace Tavrin.UI;

/// <summary>
/// The intro story's place until the illustrated story exists: one card, then the main menu, by its button
/// or after a few seconds.
/// </summary>
public class StoryStandIn : Component
{
    public const string NextScene = "MainMenu";
    public float showSeconds = 4f;

    bool leaving;

    protected internal override void Start() => StartRoutine(LeaveLater());

    IEnumerator LeaveLater()
    {
        yield return Wait.RealSeconds(showSeconds);
        Continue();
    }

    public void Continue()
    {
        if (leaving) return;
        leaving = true;
        SceneManager.LoadSceneAsync(NextScene);
    }
}

/// <summary>The story card's continue button.</summary>
public class StoryContinueButton : ButtonType
{
    public override void OnButtonClick()
    {
        base.OnButtonClick();
        GameObject.FindObjectOfType<StoryStandIn>()?.Continue();
    }
}
