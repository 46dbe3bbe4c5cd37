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
