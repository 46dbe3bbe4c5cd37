/*
 * Holds a tagged value: Kind tells which property carries the content, while the others mostly
 * keep their defaults. Instances come from the factory methods, as the constructor is private, and
 * cannot be changed from outside afterwards. Write emits the kind byte and then the content; Read
 * takes them in the same order and goes through the same factories. A new kind therefore needs a
 * factory and a case in both switches.
 */
using System.Globalization;
using System.Numerics;

namespace Vexa.Assets;

/// <summary>One authored value of a component field or a data record.</summary>
public sealed class FieldValue
{
    /// <summary>
    /// One shared instance, which Read also returns for the null kind.
    /// </summary>
    public static readonly FieldValue Null = new(FieldKind.Null);

    public FieldKind Kind { get; }
    public bool Bool { get; private init; }
    public long Int { get; private init; }
    public double Float { get; private init; }
    public string? String { get; private init; }
    /// <summary>The components of a vector, quaternion (x, y, z, w) or colour (r, g, b, a).</summary>
    public Vector4 Vector { get; private init; }
    public AssetRef Asset { get; private init; }
    /// <summary>Index of the referenced object in its tree; -1 for no object.</summary>
    public int ObjectIndex { get; private init; } = -1;
    /// <summary>For a reference to a component: its type name; null for the object itself.</summary>
    public string? ComponentType { get; private init; }
    public IReadOnlyList<FieldValue> Items { get; private init; } = [];
    /// <summary>
    /// In a copy of a live tree only: the object itself (a sprite, a font, a material, an object outside the tree),
    /// handed over as it is. Such a value is never written out; it reads as null.
    /// </summary>
    public object? LiveObject { get; private init; }

    FieldValue(FieldKind kind) => Kind = kind;

    public static FieldValue Of(bool v) => new(FieldKind.Bool) { Bool = v };
    /// <summary>
    /// Fills Float as well, so a whole number can be read as either. Beyond 2^53 in magnitude the
    /// double may be rounded.
    /// </summary>
    public static FieldValue Of(long v) => new(FieldKind.Int) { Int = v, Float = v };
    /// <summary>
    /// Int drops the fraction towards zero: 2.9 gives 2 and -2.9 gives -2. Only Float is written to
    /// the file; Int is derived again on reading.
    /// </summary>
    public static FieldValue Of(double v) => new(FieldKind.Float) { Float = v, Int = (long)v };
    public static FieldValue Of(string v) => new(FieldKind.String) { String = v };
    public static FieldValue Of(Vector2 v) => new(FieldKind.Vector2) { Vector = new Vector4(v, 0, 0) };
    public static FieldValue Of(Vector3 v) => new(FieldKind.Vector3) { Vector = new Vector4(v, 0) };
    public static FieldValue Of(Vector4 v) => new(FieldKind.Vector4) { Vector = v };
    public static FieldValue Of(Quaternion v) => new(FieldKind.Quaternion) { Vector = new Vector4(v.X, v.Y, v.Z, v.W) };
    public static FieldValue OfColor(Vector4 rgba) => new(FieldKind.Color) { Vector = rgba };
    public static FieldValue Of(AssetRef v) => new(FieldKind.AssetRef) { Asset = v };
    public static FieldValue OfObject(int index, string? componentType = null) => new(FieldKind.ObjectRef) { ObjectIndex = index, ComponentType = componentType };
    /// <summary>
    /// Keeps the given list itself, so the caller should not change it afterwards.
    /// </summary>
    public static FieldValue Of(IReadOnlyList<FieldValue> items) => new(FieldKind.Array) { Items = items };
    /// <summary>
    /// Kind is Null here, so code that looks at Kind alone takes this for an empty value;
    /// LiveObject has to be tested as well.
    /// </summary>
    internal static FieldValue OfLive(object value) => new(FieldKind.Null) { LiveObject = value };

    /// <summary>
    /// These views do not check Kind. A Vector4 read as Vector2 loses z and w, and a value without
    /// a vector gives zeros.
    /// </summary>
    public Vector2 Vector2 => new(Vector.X, Vector.Y);
    public Vector3 Vector3 => new(Vector.X, Vector.Y, Vector.Z);
    public Quaternion Quaternion => new(Vector.X, Vector.Y, Vector.Z, Vector.W);

    public void Write(PayloadWriter w)
    {
        // The enum's number goes into the file, so renumbering FieldKind would make existing
        // bundles read wrongly.
        w.Byte((byte)Kind);
        switch (Kind)
        {
            case FieldKind.Null: break;
            case FieldKind.Bool: w.Bool(Bool); break;
            case FieldKind.Int: w.I64(Int); break;
            case FieldKind.Float: w.F64(Float); break;
            case FieldKind.String: w.Str(String); break;
            case FieldKind.Vector2: w.Vec2(Vector2); break;
            case FieldKind.Vector3: w.Vec3(Vector3); break;
            case FieldKind.Vector4:
            case FieldKind.Quaternion:
            case FieldKind.Color: w.Vec4(Vector); break;
            case FieldKind.ObjectRef: w.I32(ObjectIndex); w.Str(ComponentType); break;
            case FieldKind.AssetRef: Asset.Write(w); break;
            case FieldKind.Array:
                w.I32(Items.Count);
                for (int i = 0; i < Items.Count; i++)
                    Items[i].Write(w);
                break;
            default: throw new InvalidOperationException($"unknown field kind {Kind}");
        }
    }

    public static FieldValue Read(ref PayloadReader r, int depth = 0)
    {
        // The outermost value has depth 0 and each array adds one, so depth 32 is still read and
        // 33 is refused. Without a bound, a damaged file could recurse until the stack overflows,
        // which .NET cannot catch.
        if (depth > 32)
            throw new BundleFormatException("field values nest too deep");
        var kind = (FieldKind)r.Byte();
        switch (kind)
        {
            case FieldKind.Null: return Null;
            case FieldKind.Bool: return Of(r.Bool());
            case FieldKind.Int: return Of(r.I64());
            case FieldKind.Float: return Of(r.F64());
            case FieldKind.String: return Of(r.Str());
            case FieldKind.Vector2: return Of(r.Vec2());
            case FieldKind.Vector3: return Of(r.Vec3());
            case FieldKind.Vector4: return Of(r.Vec4());
            case FieldKind.Quaternion: { var v = r.Vec4(); return Of(new Quaternion(v.X, v.Y, v.Z, v.W)); }
            case FieldKind.Color: return OfColor(r.Vec4());
            case FieldKind.ObjectRef: { int i = r.I32(); return OfObject(i, r.StrOrNull()); }
            case FieldKind.AssetRef: return Of(AssetRef.Read(ref r));
            case FieldKind.Array:
            {
                int n = r.Count();
                var items = new FieldValue[n];
                for (int i = 0; i < n; i++)
                    items[i] = Read(ref r, depth + 1);
                return Of(items);
            }
            // Values carry no overall length, so an unknown kind cannot be skipped and reading has
            // to stop.
            default: throw new BundleFormatException($"unknown field kind {(int)kind}");
        }
    }

    /// <summary>
    /// Meant for messages, not for reading back: an array shows only its item count, and a live
    /// object shows as null. Vector kinds and colours print all four components, so a Vector2 of 1
    /// and 2 also shows two zeros.
    /// </summary>
    public override string ToString() => Kind switch
    {
        FieldKind.Null => "null",
        FieldKind.Bool => Bool ? "true" : "false",
        FieldKind.Int => Int.ToString(CultureInfo.InvariantCulture),
        FieldKind.Float => Float.ToString("R", CultureInfo.InvariantCulture),
        FieldKind.String => String ?? "",
        FieldKind.ObjectRef => $"object #{ObjectIndex}{(ComponentType != null ? "." + ComponentType : "")}",
        FieldKind.AssetRef => Asset.ToString(),
        FieldKind.Array => $"[{Items.Count} items]",
        _ => Vector.ToString(),
    };
}
