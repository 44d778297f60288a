
namespace Tavrin.Tests.Monetisation;

/// <summary>A draw that always answers the same: the number as a fraction, its whole part as a whole number.</summary>
sealed class FixedDraw : Random
{
    readonly float value;
    public FixedDraw(float value) => this.value = value;
    public override float NextSingle() => value;
    public override int Next(int minValue, int maxValue) => Math.Clamp((int)value, minValue, Math.Max(minValue, maxValue - 1));
}
