namespace Burrow.Engine.Tests.Scenes
{
    // Two component classes with one short name, for the ambiguity check.
    public class Twin : Component { }
}

namespace Burrow.Engine.Tests.Scenes.Other
{
    public class Twin : Component { }
}
