namespace Burrow.Game.Look;

/// <summary>A range of floats written in scene data as <c>{ minValue, maxValue }</c>.</summary>
public sealed class FloatRange
{
    public float minValue;
    public float maxValue;
}
