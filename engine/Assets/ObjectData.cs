/*
 * Writes and reads scene objects as a flat list in which a parent's index is lower than its
 * child's. WriteTree and ReadTree handle the list and enforce that order, while Write and Read
 * handle one object and must keep the same field order as each other. ReadTree ends with a pass
 * over the object references inside component fields.
 */
using System.Numerics;

namespace Vexa.Assets;

/// <summary>
/// One serialized scene object of a tree. Trees are stored flat, parents before their children;
/// <see cref="Parent"/> is the index of the parent in that list, -1 for a root.
/// </summary>
public sealed record ObjectData(
    string Name,
    int Parent,
    bool Active,
    int Layer,
    string Tag,
    Vector3 LocalPosition,
    Quaternion LocalRotation,
    Vector3 LocalScale,
    ComponentData[] Components)
{
    internal void Write(PayloadWriter w)
    {
        w.Str(Name);
        w.I32(Parent);
        w.Bool(Active);
        w.I32(Layer);
        w.Str(Tag);
        w.Vec3(LocalPosition);
        w.Quat(LocalRotation);
        w.Vec3(LocalScale);
        w.I32(Components.Length);
        foreach (var c in Components)
            c.Write(w);
    }

    internal static ObjectData Read(ref PayloadReader r)
    {
        string name = r.Str();
        int parent = r.I32();
        bool active = r.Bool();
        int layer = r.I32();
        string tag = r.Str();
        var pos = r.Vec3();
        var rot = r.Quat();
        var scale = r.Vec3();
        int n = r.Count(9);
        var components = new ComponentData[n];
        for (int i = 0; i < n; i++)
            components[i] = ComponentData.Read(ref r);
        return new ObjectData(name, parent, active, layer, tag, pos, rot, scale, components);
    }

    /// <summary>Writes a whole tree, after checking that parents come first.</summary>
    internal static void WriteTree(PayloadWriter w, IReadOnlyList<ObjectData> objects)
    {
        w.I32(objects.Count);
        for (int i = 0; i < objects.Count; i++)
        {
            // The parent must be -1 or a lower index: object 2 may name -1, 0 or 1, and object 0
            // only -1. This also rules out cycles and self-parenting.
            if (objects[i].Parent >= i || objects[i].Parent < -1)
                throw new ArgumentException($"object {i} ({objects[i].Name}) names parent {objects[i].Parent}; parents must come first");
            objects[i].Write(w);
        }
    }

    internal static ObjectData[] ReadTree(ref PayloadReader r)
    {
        // The smallest object takes 61 bytes, so 40 is a loose lower bound that still refuses
        // absurd counts before the array is allocated.
        int n = r.Count(40);
        var objects = new ObjectData[n];
        for (int i = 0; i < n; i++)
        {
            objects[i] = Read(ref r);
            if (objects[i].Parent >= i || objects[i].Parent < -1)
                throw new BundleFormatException($"object {i} names parent {objects[i].Parent}");
        }
        // References may point forward to later objects, so they are checked only once the whole
        // list is read.
        for (int i = 0; i < n; i++)
            CheckRefs(objects[i], n);
        return objects;
    }

    static void CheckRefs(ObjectData o, int count)
    {
        foreach (var c in o.Components)
            for (int f = 0; f < c.Fields.Count; f++)
                CheckRef(c.Fields[f].Value, count);
    }

    /// <summary>
    /// Recurses into arrays, so references nested in them are checked too. In a tree of 5, -1 to 4
    /// pass and 5 throws.
    /// </summary>
    static void CheckRef(FieldValue v, int count)
    {
        if (v.Kind == FieldKind.ObjectRef && (v.ObjectIndex < -1 || v.ObjectIndex >= count))
            throw new BundleFormatException($"object reference {v.ObjectIndex} outside the tree of {count}");
        if (v.Kind == FieldKind.Array)
            foreach (var item in v.Items)
                CheckRef(item, count);
    }
}
