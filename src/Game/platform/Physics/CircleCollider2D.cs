/*
 * Supplies the circle for a collider: a changed Radius calls Rebuild, which replaces an attached
 * fixture with one made by MakeShape.
 */
using nkast.Aether.Physics2D.Collision.Shapes;
using AVector2 = nkast.Aether.Physics2D.Common.Vector2;

namespace Tavrin.Platform.Physics;

public sealed class CircleCollider2D : Collider2D
{
    public float radius = 0.5f;

    public float Radius { get => radius; set { if (radius == value) return; radius = value; Rebuild(); } }

    /// <summary>
    /// The floor keeps the circle's radius positive when radius is zero or negative.
    /// </summary>
    protected override Shape MakeShape(float scale, AVector2 centre) =>
        new CircleShape(MathF.Max(radius * scale, 1e-4f), density) { Position = centre };
}
