using Tavrin.Platform.Diagnostics;
using Tavrin.Platform.Rendering;

namespace Tavrin.Platform.Animation;

/// <summary>
/// Told by an animator on the same object when one of its states is entered or left; a component that
/// cares about certain states checks the name.
/// </summary>
public interface IStateListener
{
    void OnStateEnter(Animator animator, string stateName);
    void OnStateExit(Animator animator, string stateName);
}
