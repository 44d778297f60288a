using System.Numerics;
using Tavrin.Platform;
using Tavrin.Platform.Animation;
using Tavrin.Platform.UI;

namespace Tavrin.Services;

/// <summary>Rolls the animator's "Chance" between 0 and 1 when its state is entered.</summary>
public class AnimChance : Component, IStateListener
{
    public string stateName = "";
    public string Chance = "Chance";

    public void OnStateEnter(Animator animator, string state)
    {
        if (state == stateName) animator.SetFloat(Chance, EffectRandom.Range(0f, 1f));
    }

    public void OnStateExit(Animator animator, string state) { }
}
