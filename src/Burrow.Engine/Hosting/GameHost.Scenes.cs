namespace Burrow.Engine;

public sealed partial class GameHost
{
    /// <summary>Loads a scene from content/scenes/ ("SCENES/mainScene" or "mainScene") at once; the next <see cref="Step"/> is its first frame.</summary>
    public Scene LoadScene(string name) => SceneLoader.LoadNow(name);

    /// <summary>Loads a scene from a YAML text at once; problems are reported as "<paramref name="name"/>:line".</summary>
    public Scene LoadSceneFromYaml(string yaml, string name = "test") => SceneLoader.LoadFromYaml(yaml, name);
}
