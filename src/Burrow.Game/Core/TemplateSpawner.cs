namespace Burrow.Game.Core;

/// <summary>
/// Makes objects by name from a list of templates. An entry's <c>go</c> is an object of the scene kept as the original
/// (usually inactive); an entry may instead name a template file by <c>path</c>.
/// </summary>
public sealed class TemplateSpawner : Component
{
    public sealed class Template
    {
        public GameObject? go;
        public string path = "";
        public string name = "";
    }

    public static TemplateSpawner? instance => SceneSingleton<TemplateSpawner>.instance;

    public List<Template> references = [];

    // Claimed on the first frame, so nothing may spawn before the registry's first frame.
    protected override void OnFirstFrame() => SceneSingleton<TemplateSpawner>.Claim(this);

    protected override void OnDestroyed() => SceneSingleton<TemplateSpawner>.Release(this);

    /// <summary>A new object made from the first entry named <paramref name="name"/>; null (logged) when there is none.</summary>
    public GameObject? Create(string name)
    {
        foreach (var r in references)
        {
            if (r is null || r.name != name) continue;
            GameObject? made = null;
            if (r.go != null)
            {
                made = SceneLoader.Instantiate(r.go!);
                made.SetActive(true);
            }
            else if (r.path.Length > 0) made = SceneLoader.InstantiateTemplate(r.path);
            else Log.Error("template '" + name + "' has neither an object nor a path", this);
            return made;
        }
        Log.Error(name + " is missing", this);
        return null;
    }
}
