namespace Tavrin.Platform.Physics;

/// <summary>Called on the live components of a world's objects before every fixed physics step.</summary>
public interface IFixedUpdate
{
    void FixedUpdate(float fixedDelta);
}
