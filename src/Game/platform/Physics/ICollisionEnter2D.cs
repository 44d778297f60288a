namespace Tavrin.Platform.Physics;

/// <summary>Heard by the components of both objects when two solid colliders start to touch.</summary>
public interface ICollisionEnter2D
{
    void OnCollisionEnter2D(Collider2D other);
}
