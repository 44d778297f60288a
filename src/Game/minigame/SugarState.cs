/*
 * Sugar starts in BeforeThrown; OnThrow moves it to Thrown, where FixedUpdate watches for rest.
 */
namespace Assets.Scripts;

public enum SugarState { BeforeThrown = 0, Thrown = 1 }
