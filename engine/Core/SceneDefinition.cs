namespace Vexa;

/// <summary>An entry of the build's scene list: a name and the code that fills a fresh scene.</summary>
public sealed class SceneDefinition
{
    public SceneDefinition(string name, Action<Scene> populate)
    {
        ArgumentException.ThrowIfNullOrEmpty(name);
        ArgumentNullException.ThrowIfNull(populate);
        Name = name;
        Populate = populate;
    }

    public string Name { get; }

    public Action<Scene> Populate { get; }
}
