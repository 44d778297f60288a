using System.Numerics;
using Tavrin.Platform;
using Tavrin.Platform.Animation;
using Tavrin.Platform.UI;

namespace Tavrin.Services;

/// <summary>Clears the start, end and continue flags of the animator when its state is entered.</summary>
public class AnimResetter : Component, IStateListener
{
    /// <summary>The state this hook belongs to.</summary>
    public string stateName = "";
    public string objectAnimStartString = "Start";
    public string objectAnimEndString = "End";
    public string objectAnimStartContinueString = "Continue";

    public void OnStateEnter(Animator animator, string state)
    {
        if (state != stateName) return;
        animator.SetBool(objectAnimStartString, false);
        animator.SetBool(objectAnimEndString, false);
        animator.SetBool(objectAnimStartContinueString, false);
    }

    public void OnStateExit(Animator animator, string state) { }
}
