namespace Burrow.Engine;

/// <summary>Lets scene data and <c>Instantiate</c> fill a non-public field, as they do every public field.</summary>
[AttributeUsage(AttributeTargets.Field | AttributeTargets.Property, Inherited = true)]
public sealed class SceneFieldAttribute : Attribute { }
