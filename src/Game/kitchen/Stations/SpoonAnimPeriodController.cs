/*
 * Times a spoon's spin by a SlotPreparedOneTapCell instead of the base class's PreparedItemCell,
 * leaving the spin routine and its level hooks to LadleAnimPeriodController.
 */
using System.Numerics;
using Tavrin.Platform;
using Tavrin.Platform.Animation;
using Tavrin.Platform.Diagnostics;
using Tavrin.Platform.Rendering;
using Tavrin.Platform.UI;
using ParticleSystem = Tavrin.Platform.Particles.ParticleSystem;

namespace Tavrin.Kitchen;

/// <summary>Spins a spoon over a working machine's cycle.</summary>
public class SpoonAnimPeriodController : LadleAnimPeriodController
{
    public SlotPreparedOneTapCell? slotPreparedOneTapCell;

    protected override bool UsesParticles => false;
    protected override float TimeLeft() => slotPreparedOneTapCell?.waitingTimeLeft ?? 0f;
    protected override UiEvent? StationPrepareEvent()
    {
        if (slotPreparedOneTapCell == null) return null;
        // The event is created when missing, so the base class can add its listener on the first
        // level start.
        return slotPreparedOneTapCell.OnPrepare ??= new UiEvent();
    }

    protected internal override void Awake()
    {
        base.Awake();
        slotPreparedOneTapCell ??= GetComponentInParent<Slot>()?.GetComponentInChildren<SlotPreparedOneTapCell>(true);
    }
}
