using Vexa.Assets;

namespace Vexa;

/// <summary>A serialized object tree with one root (object 0), to be instantiated any number of times.</summary>
public sealed class TemplateAsset : Asset
{
    public const string Tag = "template";

    public TemplateAsset(ObjectData[] objects)
    {
        ArgumentNullException.ThrowIfNull(objects);
        if (objects.Length == 0 || objects[0].Parent != -1)
            throw new ArgumentException("a template needs a root object first", nameof(objects));
        for (int i = 1; i < objects.Length; i++)
            if (objects[i].Parent == -1)
                throw new ArgumentException("a template has exactly one root", nameof(objects));
        Objects = objects;
    }

    public override string TypeTag => Tag;

    public IReadOnlyList<ObjectData> Objects { get; }

    /// <summary>
    /// Makes a new copy of the tree under <paramref name="parent"/> (or as a root of the scene taking new objects)
    /// and returns its root. Asset references with an empty bundle name resolve in the bundle the template came from.
    /// </summary>
    public SceneObject Instantiate(Transform? parent = null, Func<AssetRef, Type, Asset?>? resolveAsset = null)
    {
        if (!IsAlive)
            throw new InvalidOperationException($"template {Name} is unloaded");
        return ObjectTrees.Instantiate(Objects, parent, this, resolveAsset)[0];
    }

    /// <summary>A template of a live object and everything under it.</summary>
    /// <summary>Adds the names of the other bundles whose assets this tree references.</summary>
    public void GetReferencedBundles(HashSet<string> bundles)
    {
        ArgumentNullException.ThrowIfNull(bundles);
        foreach (var o in Objects)
        {
            foreach (var c in o.Components)
            {
                for (int i = 0; i < c.Fields.Count; i++)
                    AddBundles(c.Fields[i].Value, bundles);
            }
        }
    }

    static void AddBundles(FieldValue v, HashSet<string> bundles)
    {
        if (v.Kind == FieldKind.AssetRef && v.Asset.Bundle.Length > 0)
            bundles.Add(v.Asset.Bundle);
        else if (v.Kind == FieldKind.Array)
        {
            for (int i = 0; i < v.Items.Count; i++)
                AddBundles(v.Items[i], bundles);
        }
    }

    public static TemplateAsset FromObject(SceneObject root)
    {
        ArgumentNullException.ThrowIfNull(root);
        return new TemplateAsset(ObjectTrees.Capture([root]));
    }

    public byte[] Encode()
    {
        var w = new PayloadWriter();
        w.Byte(1);
        ObjectData.WriteTree(w, Objects);
        return w.ToArray();
    }

    public static TemplateAsset Decode(ReadOnlySpan<byte> payload)
    {
        var r = new PayloadReader(payload);
        if (r.Byte() != 1)
            throw new BundleFormatException("unknown template version");
        var objects = ObjectData.ReadTree(ref r);
        if (!r.AtEnd)
            throw new BundleFormatException("template has trailing bytes");
        try
        {
            return new TemplateAsset(objects);
        }
        catch (ArgumentException e)
        {
            throw new BundleFormatException(e.Message);
        }
    }
}
