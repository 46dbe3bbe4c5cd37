using Vexa.Assets;

namespace Vexa;

/// <summary>A serialized scene: its name and its object trees (any number of roots).</summary>
public sealed class SceneAsset : Asset
{
    public const string Tag = "scene";

    public SceneAsset(string sceneName, ObjectData[] objects)
    {
        ArgumentNullException.ThrowIfNull(sceneName);
        ArgumentNullException.ThrowIfNull(objects);
        SceneName = sceneName;
        Objects = objects;
    }

    public override string TypeTag => Tag;

    public string SceneName { get; }

    public IReadOnlyList<ObjectData> Objects { get; }

    /// <summary>A scene asset of every root of a loaded scene.</summary>
    public static SceneAsset FromScene(Scene scene)
    {
        ArgumentNullException.ThrowIfNull(scene);
        var roots = new List<SceneObject>();
        scene.GetRootObjects(roots);
        return new SceneAsset(scene.Name, ObjectTrees.Capture(roots));
    }

    /// <summary>Creates the scene's objects in the scene being loaded (or the active one).</summary>
    public SceneObject[] Populate(Func<AssetRef, Type, Asset?>? resolveAsset = null)
    {
        if (!IsAlive)
            throw new InvalidOperationException($"scene {Name} is unloaded");
        return ObjectTrees.Instantiate(Objects, null, this, resolveAsset);
    }

    /// <summary>
    /// A build-list entry that fills a fresh scene from this asset, for <see cref="SceneManager.SetBuildScenes"/>
    /// or <see cref="SceneManager.LoadScene(SceneDefinition, LoadSceneMode)"/>. The asset stays in use by it.
    /// </summary>
    public SceneDefinition ToDefinition(Func<AssetRef, Type, Asset?>? resolveAsset = null)
        => new(SceneName.Length > 0 ? SceneName : Name, _ => Populate(resolveAsset));

    /// <summary>Loads the scene asset <paramref name="assetName"/> of <paramref name="bundle"/>; null when it has none.</summary>
    public static Scene? LoadFromBundle(AssetBundle bundle, string assetName, LoadSceneMode mode = LoadSceneMode.Single)
    {
        ArgumentNullException.ThrowIfNull(bundle);
        var asset = bundle.LoadAsset<SceneAsset>(assetName);
        if (asset == null)
        {
            Log.Error($"[SceneAsset] no scene {assetName} in bundle {bundle.Name}");
            return null;
        }
        return SceneManager.LoadScene(asset.ToDefinition(), mode);
    }

    public byte[] Encode()
    {
        var w = new PayloadWriter();
        w.Byte(1);
        w.Str(SceneName);
        ObjectData.WriteTree(w, Objects);
        return w.ToArray();
    }

    public static SceneAsset Decode(ReadOnlySpan<byte> payload)
    {
        var r = new PayloadReader(payload);
        if (r.Byte() != 1)
            throw new BundleFormatException("unknown scene version");
        string name = r.Str();
        var objects = ObjectData.ReadTree(ref r);
        if (!r.AtEnd)
            throw new BundleFormatException("scene has trailing bytes");
        return new SceneAsset(name, objects);
    }
}
