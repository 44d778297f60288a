/*
 * Clears both tap direction bools on the animator as a state ends, so the side TapBoardCell sets
 * on a tap does not carry over into a later state.
 */
using Tavrin.Goals;
using Tavrin.Platform;
using Tavrin.Platform.Animation;
using Tavrin.Platform.Diagnostics;
using Tavrin.Platform.Rendering;
using Tavrin.Platform.UI;
using Tavrin.Services;
using ParticleSystem = Tavrin.Platform.Particles.ParticleSystem;

namespace Tavrin.Kitchen;

/// <summary>Clears the board's left/right tap bools whenever the animator leaves one of its states.</summary>
public class TapAnimResetter : Component, IStateListener
{
    public string[] states = Array.Empty<string>();

    public void OnStateEnter(Animator animator, string stateName) { }

    public void OnStateExit(Animator animator, string stateName)
    {
        // An empty list lets every state through; a filled one limits the reset to the names in
        // it.
        if (states.Length > 0 && Array.IndexOf(states, stateName) < 0) return;
        animator.SetBool("LeftClick", false);
        animator.SetBool("RightClick", false);
    }
}
