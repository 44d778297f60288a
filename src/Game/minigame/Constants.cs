namespace Assets.Scripts;

/// <summary>Tuning of the slingshot round, in the cube's own units where they are sizes.</summary>
public static class Constants
{
    /// <summary>A thrown cube whose squared speed is at or below this is at rest.</summary>
    public static readonly float minVelocity = 2f;
    /// <summary>The cube's collider radius while pulled and in flight.</summary>
    public static readonly float sugarColliderRadiusNormal = 2.5f;
    /// <summary>The cube's collider radius while it waits on the slingshot, so that a press near it grabs it.</summary>
    public static readonly float sugarColliderRadiusBig = 10f;
}
