/*
 * Holds what TapBoardCell needs from an item while it is tapped: the result type, the step
 * pictures, the start sound and the particle effects. Enabling the component looks up its picture
 * component and effects and requests the result's pool; the board then drives the rest from its
 * click handler.
 */
using Tavrin.Core;
using Tavrin.Platform;
using Tavrin.Platform.Audio;
using Tavrin.Platform.Rendering;
using Tavrin.Services;
using ParticleSystem = Tavrin.Platform.Particles.ParticleSystem;

namespace Tavrin.Kitchen;

/// <summary>The item side of a tap board: what it becomes, its pictures on the board, sound and effects.</summary>
public class TapBehaviour : Component
{
    public const string TapEffectChild = "TapEffect";

    public FoodTypeData afterTapType;
    /// <summary>
    /// When true, TapBoardCell hands back this same item after the last tap and spawns no
    /// replacement.
    /// </summary>
    public bool KeepTheSameFoodType;
    public AmbientEmitter? ingredientTapSound;
    public Sprite[] OnBoardSprites = Array.Empty<Sprite>();
    [RuntimeOnly] public ParticleSystem[] tapEffects = Array.Empty<ParticleSystem>();
    [RuntimeOnly] public SpriteChangableItem? spriteChangableItem;

    protected internal override void OnEnable()
    {
        spriteChangableItem = GetComponent<SpriteChangableItem>();
        // The search starts at the parent, so the effect object can sit beside this one; without a
        // parent it starts here.
        var root = Transform.Parent ?? Transform;
        var effects = root.Find(TapEffectChild);
        tapEffects = effects != null ? effects.GameObject.GetComponentsInChildren<ParticleSystem>(true) : Array.Empty<ParticleSystem>();
        GamePlayController.Instance?.SpawnNewPool(afterTapType);
    }

    public void PlayTapStartSound() => ingredientTapSound?.Trigger(GameObject);

    public void ApplyBoardSprite(int index)
    {
        // An index outside the array, or an item without a changeable picture, leaves the current
        // picture in place.
        if (spriteChangableItem == null || index < 0 || index >= OnBoardSprites.Length) return;
        spriteChangableItem.ChangeImage(OnBoardSprites[index]);
    }

    public static bool ValidateBoardSprites(Sprite[]? sprites) => sprites != null && sprites.Length > 0;
    public static bool ValidateSprite(Sprite? sprite) => sprite != null;
    public ParticleSystem[] GetTapEffects() => tapEffects;
}
