/*
 * Supplies the rectangle for a collider: a changed Size calls Rebuild, which drops an attached
 * fixture and attaches again, and attaching asks MakeShape for the new polygon.
 */
using nkast.Aether.Physics2D.Collision.Shapes;
using nkast.Aether.Physics2D.Common;
using AVector2 = nkast.Aether.Physics2D.Common.Vector2;

namespace Tavrin.Platform.Physics;

public sealed class BoxCollider2D : Collider2D
{
    public System.Numerics.Vector2 size = System.Numerics.Vector2.One;

    public System.Numerics.Vector2 Size { get => size; set { if (size == value) return; size = value; Rebuild(); } }

    protected override Shape MakeShape(float scale, AVector2 centre)
    {
        // A size of 2 by 1 at scale 0.5 gives half extents 0.5 by 0.25; the floor keeps a zero or
        // negative size from collapsing the polygon.
        var half = System.Numerics.Vector2.Max(size * scale * 0.5f, new System.Numerics.Vector2(1e-4f));
        return new PolygonShape(PolygonTools.CreateRectangle(half.X, half.Y, centre, 0f), density);
    }
}
