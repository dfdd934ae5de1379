namespace Burrow.Testing;

/// <summary>This test assembly's name, for the shared window-test discoverer.</summary>
internal static class TestAssembly
{
    public const string Name = "Burrow.Engine.Tests";
}
