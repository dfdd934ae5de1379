namespace Burrow.Engine;

/// <summary>Lower orders run first in every lifecycle call (creation included); default 0.</summary>
[AttributeUsage(AttributeTargets.Class, Inherited = true)]
public sealed class ExecutionOrderAttribute(int order) : Attribute
{
    public int Order { get; } = order;
}
