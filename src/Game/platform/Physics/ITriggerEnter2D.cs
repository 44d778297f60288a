namespace Tavrin.Platform.Physics;

/// <summary>Heard by the components of both objects when a trigger collider and another collider start to overlap.</summary>
public interface ITriggerEnter2D
{
    void OnTriggerEnter2D(Collider2D other);
}
