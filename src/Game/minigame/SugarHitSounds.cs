using Tavrin.Platform;
using Tavrin.Platform.Physics;
using Tavrin.Services;

namespace Tavrin.Minigame;

/// <summary>
/// On the table (tag "Table") and the glass (tag "Cup"): a cube hitting the table makes its sound; one hitting
/// the glass clinks and rides along with the swinging glass from then on.
/// </summary>
public class SugarHitSounds : Component, ICollisionEnter2D
{
    public const string TableTag = "Table";
    public const string CupTag = "Cup";

    public Transform? sugarInTeaPoint;

    public void OnCollisionEnter2D(Collider2D other)
    {
        if (!other.GameObject.CompareTag(MiniGameManager.SugarTag)) return;
        if (GameObject.CompareTag(TableTag))
            SoundManagerWwise.Instance?.PlayEvent(SoundManagerWwise.MG_FoodOnFloor);
        else if (GameObject.CompareTag(CupTag))
        {
            SoundManagerWwise.Instance?.PlayEvent(SoundManagerWwise.MG_GlassClink);
            if (sugarInTeaPoint != null) other.Transform.SetParent(sugarInTeaPoint, true);
        }
    }
}
