using System.Collections;
using Tavrin.Platform;
using Tavrin.Platform.Physics;

namespace Tavrin.Minigame;

/// <summary>The fly over the table: hit by a cube it turns angry and flies three times as fast for seven seconds.</summary>
public class Fly : Component, ICollisionEnter2D
{
    public const float NormalSpeed = 1f;
    public const float AngrySpeed = 3f;
    public const float AngrySeconds = 7f;

    public GameObject? angryFly;
    public float flySpeed = NormalSpeed;

    protected internal override void OnEnable() => Calm();

    protected internal override void Start() => Calm();

    void Calm()
    {
        angryFly?.SetActive(false);
        flySpeed = NormalSpeed;
    }

    public void OnCollisionEnter2D(Collider2D other)
    {
        if (!other.GameObject.CompareTag(MiniGameManager.SugarTag)) return;
        angryFly?.SetActive(true);
        flySpeed = AngrySpeed;
        StartRoutine(CalmDown());
    }

    IEnumerator CalmDown()
    {
        yield return Wait.Seconds(AngrySeconds);
        Calm();
    }
}
