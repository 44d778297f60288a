using System.Numerics;
using Tavrin.Platform;
using Tavrin.Platform.Animation;
using Tavrin.Platform.UI;

namespace Tavrin.Services;

/// <summary>Sets the playback speed of its animator (or the one set) once, when created.</summary>
public class AnimSpeedSetter : Component
{
    public Animator? anim;
    public float GeneralAnimSpeed = 0.75f;

    protected internal override void Awake()
    {
        if (!anim.IsAlive()) anim = GetComponent<Animator>();
        if (anim != null) anim.Speed = GeneralAnimSpeed;
    }
}
