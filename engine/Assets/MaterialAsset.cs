/*
 * Holds a material in its stored form, with Encode and Decode turning it into a versioned byte
 * payload and back. Both go through the same field order with PayloadWriter and PayloadReader, so
 * a change to one needs the same change in the other. TryGetProperty looks up one property by
 * name, while RuntimeAssets.MaterialOf turns the whole asset into something drawable.
 */
using System.Numerics;
using Vexa.Assets;

namespace Vexa;

/// <summary>A serialized material: the shader by name, render queue, keywords and properties.</summary>
public sealed class MaterialAsset : Asset
{
    public const string Tag = "material";

    public override string TypeTag => Tag;

    public string Shader { get; init; } = "";

    /// <summary>-1 means the shader's own queue.</summary>
    public int RenderQueue { get; init; } = -1;

    public string[] Keywords { get; init; } = [];

    public MaterialProperty[] Properties { get; init; } = [];

    /// <summary>
    /// Scans in list order and compares names case-sensitively, so the first of two equal names
    /// wins.
    /// </summary>
    public bool TryGetProperty(string name, out MaterialProperty property)
    {
        foreach (var p in Properties)
        {
            if (p.Name == name)
            {
                property = p;
                return true;
            }
        }
        property = default;
        return false;
    }

    public byte[] Encode()
    {
        var w = new PayloadWriter();
        w.Byte(1);
        w.Str(Shader);
        w.I32(RenderQueue);
        w.I32(Keywords.Length);
        foreach (var k in Keywords)
            w.Str(k);
        w.I32(Properties.Length);
        foreach (var p in Properties)
        {
            w.Str(p.Name);
            w.Byte((byte)p.Kind);
            w.Vec4(p.Value);
            // Only a texture carries a reference after its value; Decode makes the same choice
            // from the kind byte it has already read.
            if (p.Kind == MaterialPropertyKind.Texture)
                p.Texture.Write(w);
        }
        return w.ToArray();
    }

    public static MaterialAsset Decode(ReadOnlySpan<byte> payload)
    {
        var r = new PayloadReader(payload);
        if (r.Byte() != 1)
            throw new BundleFormatException("unknown material version");
        string shader = r.Str();
        int queue = r.I32();
        int nk = r.Count(4);
        var keywords = new string[nk];
        for (int i = 0; i < nk; i++)
            keywords[i] = r.Str();
        // A property takes at least 21 bytes: 4 for the name length, 1 for the kind and 16 for the
        // value.
        int np = r.Count(21);
        var props = new MaterialProperty[np];
        for (int i = 0; i < np; i++)
        {
            string name = r.Str();
            var kind = (MaterialPropertyKind)r.Byte();
            // An unknown kind has to stop here, since the kind decides whether a reference
            // follows.
            if (kind > MaterialPropertyKind.Texture)
                throw new BundleFormatException($"unknown material property kind {(int)kind}");
            Vector4 value = r.Vec4();
            var tex = kind == MaterialPropertyKind.Texture ? AssetRef.Read(ref r) : default;
            props[i] = new MaterialProperty(name, kind, value, tex);
        }
        if (!r.AtEnd)
            throw new BundleFormatException("material has trailing bytes");
        return new MaterialAsset { Shader = shader, RenderQueue = queue, Keywords = keywords, Properties = props };
    }
}
