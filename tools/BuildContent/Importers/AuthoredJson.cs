/*
 * Converts authored JSON into template, scene, material and data assets, and supplies small value
 * readers that other importers share. ReadTemplate and ReadScene flatten the node tree through
 * ReadNode, which notes each id and its list index, and then ResolveRefs swaps the reference
 * markers left by Value for those indices. That second pass has to wait for the full tree, since a
 * reference may name an object that comes later. Materials have property forms of their own and do
 * not go through Value. Content errors are reported as BuildException with the file name in front.
 */
using System.Globalization;
using System.Numerics;
using System.Text.Json;
using Vexa.Assets;

namespace Vexa.Tools.Importers;

/// <summary>
/// Reads the authored JSON forms of templates, scenes, materials and data records.
/// Field values: true/false, integers, other numbers, strings, null, arrays, and single-key objects
/// {"v2"|"v3"|"v4"|"quat": [...]}, {"color": "#rrggbb[aa]" or [r,g,b,a]}, {"ref": "id", "component": "Type"},
/// {"asset": "name", "bundle": "b", "type": "image"}.
/// </summary>
static class AuthoredJson
{
    static readonly JsonDocumentOptions options = new() { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true };

    public static JsonDocument Parse(byte[] bytes, string file)
    {
        try
        {
            return JsonDocument.Parse(bytes, options);
        }
        catch (JsonException e)
        {
            // Rethrown as a BuildException so that the message names the file, which the parser
            // does not know.
            throw new BuildException($"{file}: not valid JSON: {e.Message}");
        }
    }

    public static TemplateAsset ReadTemplate(JsonElement root, string file)
    {
        if (!root.TryGetProperty("root", out var node))
            throw new BuildException($"{file}: a template needs \"root\"");
        var objects = new List<ObjectData>();
        var ids = new Dictionary<string, int>(StringComparer.Ordinal);
        ReadNode(node, -1, objects, ids, file);
        return new TemplateAsset(ResolveRefs(objects, ids, file));
    }

    /// <summary>
    /// Each entry of "objects" becomes a root with parent -1. They share one id table, so a
    /// reference can cross from one root's tree to another's. A missing list gives an empty scene.
    /// </summary>
    public static SceneAsset ReadScene(JsonElement root, string file, string fallbackName)
    {
        var objects = new List<ObjectData>();
        var ids = new Dictionary<string, int>(StringComparer.Ordinal);
        if (root.TryGetProperty("objects", out var list))
            foreach (var node in list.EnumerateArray())
                ReadNode(node, -1, objects, ids, file);
        string name = root.TryGetProperty("name", out var n) ? n.GetString() ?? fallbackName : fallbackName;
        return new SceneAsset(name, ResolveRefs(objects, ids, file));
    }

    // Object references are written by id; the ids are known only once the whole tree is read.
    const string PendingRef = "\u0001ref:";

    /// <summary>
    /// Appends the node before its children, so a parent's index is always lower than its
    /// children's. A root with children A and C, where A has a child B, gives the order root, A, B,
    /// C with parents -1, 0, 1, 0.
    /// </summary>
    static void ReadNode(JsonElement node, int parent, List<ObjectData> objects, Dictionary<string, int> ids, string file)
    {
        string name = Str(node, "name") ?? "Object";
        int index = objects.Count;
        // The id is tied to the index this node is about to take, so nothing may be added to the
        // list between reading Count and adding the object.
        if (Str(node, "id") is { } id && !ids.TryAdd(id, index))
            throw new BuildException($"{file}: id \"{id}\" used twice");
        var components = new List<ComponentData>();
        if (node.TryGetProperty("components", out var comps))
        {
            foreach (var c in comps.EnumerateArray())
            {
                string type = Str(c, "type") ?? throw new BuildException($"{file}: component of {name} without \"type\"");
                // A component is enabled unless it says otherwise; "active" on the node works the
                // same way below.
                bool enabled = !c.TryGetProperty("enabled", out var en) || en.GetBoolean();
                var fields = c.TryGetProperty("fields", out var f) ? ReadFields(f, file) : FieldSet.Empty;
                components.Add(new ComponentData(type, enabled, fields));
            }
        }
        var obj = new ObjectData(
            name,
            parent,
            !node.TryGetProperty("active", out var act) || act.GetBoolean(),
            node.TryGetProperty("layer", out var layer) ? layer.GetInt32() : 0,
            Str(node, "tag") ?? "Untagged",
            node.TryGetProperty("position", out var p) ? Vec3(p, file) : Vector3.Zero,
            node.TryGetProperty("rotation", out var r) ? Rotation(r, file) : Quaternion.Identity,
            node.TryGetProperty("scale", out var s) ? Vec3(s, file) : Vector3.One,
            components.ToArray());
        objects.Add(obj);
        if (node.TryGetProperty("children", out var children))
            foreach (var child in children.EnumerateArray())
                ReadNode(child, index, objects, ids, file);
    }

    /// <summary>
    /// Builds new component and field arrays and copies the records using "with", so the list
    /// passed in keeps its markers. Object order is kept, because parents and references are stored
    /// as indices.
    /// </summary>
    static ObjectData[] ResolveRefs(List<ObjectData> objects, Dictionary<string, int> ids, string file)
    {
        var result = new ObjectData[objects.Count];
        for (int i = 0; i < objects.Count; i++)
        {
            var o = objects[i];
            var comps = new ComponentData[o.Components.Length];
            for (int c = 0; c < comps.Length; c++)
            {
                var fields = o.Components[c].Fields;
                var resolved = new KeyValuePair<string, FieldValue>[fields.Count];
                for (int f = 0; f < fields.Count; f++)
                    resolved[f] = new(fields[f].Key, Resolve(fields[f].Value, ids, file));
                comps[c] = o.Components[c] with { Fields = new FieldSet(resolved) };
            }
            result[i] = o with { Components = comps };
        }
        return result;
    }

    /// <summary>
    /// Goes down into arrays, so a list of references is resolved item by item. Values of other
    /// kinds come back as they are.
    /// </summary>
    static FieldValue Resolve(FieldValue v, Dictionary<string, int> ids, string file)
    {
        if (v.Kind == FieldKind.String && v.String!.StartsWith(PendingRef, StringComparison.Ordinal))
        {
            // The text after the prefix is the id, U+0002 and the component type. {"ref": "door",
            // "component": "Hinge"} splits into "door" and "Hinge"; with no component the second
            // part is empty and null is passed on.
            string[] parts = v.String[PendingRef.Length..].Split('\u0002');
            if (!ids.TryGetValue(parts[0], out int index))
                throw new BuildException($"{file}: reference to unknown id \"{parts[0]}\"");
            return FieldValue.OfObject(index, parts[1].Length > 0 ? parts[1] : null);
        }
        if (v.Kind == FieldKind.Array)
        {
            var items = new FieldValue[v.Items.Count];
            for (int i = 0; i < items.Length; i++)
                items[i] = Resolve(v.Items[i], ids, file);
            return FieldValue.Of(items);
        }
        return v;
    }

    public static FieldSet ReadFields(JsonElement obj, string file)
    {
        var list = new List<KeyValuePair<string, FieldValue>>();
        foreach (var p in obj.EnumerateObject())
            list.Add(new(p.Name, Value(p.Value, file)));
        return new FieldSet(list.ToArray());
    }

    /// <summary>
    /// Converts one JSON value and calls itself for array items. An object is recognised by the
    /// first known key in the order tested below, so an object holding both "v2" and "v3" is read
    /// as "v2".
    /// </summary>
    public static FieldValue Value(JsonElement v, string file)
    {
        switch (v.ValueKind)
        {
            case JsonValueKind.Null: return FieldValue.Null;
            case JsonValueKind.True: return FieldValue.Of(true);
            case JsonValueKind.False: return FieldValue.Of(false);
            case JsonValueKind.String: return FieldValue.Of(v.GetString()!);
            case JsonValueKind.Number:
                string raw = v.GetRawText();
                // The spelling decides the kind: 1 becomes an integer, while 1.0 and 1e3 become
                // doubles. A whole number too large for 64 bits also falls through to double.
                if (raw.IndexOfAny(['.', 'e', 'E']) < 0 && v.TryGetInt64(out long l))
                    return FieldValue.Of(l);
                return FieldValue.Of(v.GetDouble());
            case JsonValueKind.Array:
            {
                var items = new List<FieldValue>();
                foreach (var item in v.EnumerateArray())
                    items.Add(Value(item, file));
                return FieldValue.Of(items.ToArray());
            }
            case JsonValueKind.Object:
                if (v.TryGetProperty("v2", out var v2)) return FieldValue.Of(new Vector2(Floats(v2, 2, file)[0], Floats(v2, 2, file)[1]));
                if (v.TryGetProperty("v3", out var v3)) return FieldValue.Of(Vec3(v3, file));
                if (v.TryGetProperty("v4", out var v4)) return FieldValue.Of(Vec4(v4, file));
                if (v.TryGetProperty("quat", out var q)) { var x = Vec4(q, file); return FieldValue.Of(new Quaternion(x.X, x.Y, x.Z, x.W)); }
                if (v.TryGetProperty("euler", out var eu)) return FieldValue.Of(Rotation(eu, file));
                if (v.TryGetProperty("color", out var col)) return FieldValue.OfColor(Color(col, file));
                // The target's index may not be known yet, so the reference travels as a marked
                // string until Resolve. The separator is written even without a component, because
                // Resolve reads the second part unconditionally.
                if (v.TryGetProperty("ref", out var r))
                    return FieldValue.Of(PendingRef + r.GetString() + "\u0002" + (Str(v, "component") ?? ""));
                if (v.TryGetProperty("asset", out var a))
                    return FieldValue.Of(new AssetRef(Str(v, "bundle") ?? "", a.GetString() ?? "", Str(v, "type") ?? ""));
                throw new BuildException($"{file}: unknown value form {v.GetRawText()}");
            default:
                throw new BuildException($"{file}: unsupported value {v.GetRawText()}");
        }
    }

    /// <summary>
    /// Each property form maps to one kind and is packed into a Vector4; a plain number or an "int"
    /// fills only X. Missing "properties" or "keywords" leave empty arrays, but "shader" is
    /// required.
    /// </summary>
    public static MaterialAsset ReadMaterial(JsonElement root, string file)
    {
        var props = new List<MaterialProperty>();
        if (root.TryGetProperty("properties", out var ps))
        {
            foreach (var p in ps.EnumerateObject())
            {
                var v = p.Value;
                // Plain numbers must be tested first, because TryGetProperty throws on an element
                // that is not an object.
                if (v.ValueKind == JsonValueKind.Number)
                    props.Add(new MaterialProperty(p.Name, MaterialPropertyKind.Float, new Vector4(v.GetSingle(), 0, 0, 0), default));
                else if (v.TryGetProperty("int", out var i))
                    props.Add(new MaterialProperty(p.Name, MaterialPropertyKind.Int, new Vector4(i.GetInt32(), 0, 0, 0), default));
                else if (v.TryGetProperty("color", out var c))
                    props.Add(new MaterialProperty(p.Name, MaterialPropertyKind.Color, Color(c, file), default));
                else if (v.TryGetProperty("v4", out var v4))
                    props.Add(new MaterialProperty(p.Name, MaterialPropertyKind.Vector, Vec4(v4, file), default));
                else if (v.TryGetProperty("texture", out var t))
                {
                    // Tiling shares one vector: scale in X and Y, offset in Z and W. A scale of
                    // [2, 2] with offset [0.5, 0] is stored as (2, 2, 0.5, 0); the defaults give
                    // (1, 1, 0, 0).
                    var scale = v.TryGetProperty("scale", out var sc) ? Floats(sc, 2, file) : [1f, 1f];
                    var offset = v.TryGetProperty("offset", out var of) ? Floats(of, 2, file) : [0f, 0f];
                    props.Add(new MaterialProperty(p.Name, MaterialPropertyKind.Texture, new Vector4(scale[0], scale[1], offset[0], offset[1]),
                        new AssetRef(Str(v, "bundle") ?? "", t.GetString() ?? "", ImageAsset.Tag)));
                }
                else
                    throw new BuildException($"{file}: material property {p.Name} has an unknown form");
            }
        }
        var keywords = new List<string>();
        if (root.TryGetProperty("keywords", out var ks))
            foreach (var k in ks.EnumerateArray())
                keywords.Add(k.GetString() ?? "");
        return new MaterialAsset
        {
            Shader = Str(root, "shader") ?? throw new BuildException($"{file}: a material needs \"shader\""),
            RenderQueue = root.TryGetProperty("queue", out var q) ? q.GetInt32() : -1,
            Keywords = keywords.ToArray(),
            Properties = props.ToArray(),
        };
    }

    /// <summary>
    /// Only "type" is required; without "fields" the record gets the empty set.
    /// </summary>
    public static DataAsset ReadData(JsonElement root, string file)
    {
        string type = Str(root, "type") ?? throw new BuildException($"{file}: a data asset needs \"type\"");
        var fields = root.TryGetProperty("fields", out var f) ? ReadFields(f, file) : FieldSet.Empty;
        return new DataAsset(type, fields);
    }

    /// <summary>
    /// Returns null for a missing key, a value that is not a string and an element that is not an
    /// object alike. Callers that supply a default therefore use it for a wrong type too: "name": 5
    /// gives "Object".
    /// </summary>
    public static string? Str(JsonElement e, string name)
        => e.ValueKind == JsonValueKind.Object && e.TryGetProperty(name, out var v) && v.ValueKind == JsonValueKind.String ? v.GetString() : null;

    /// <summary>
    /// The length must match exactly, which lets callers index the result without checks of their
    /// own.
    /// </summary>
    public static float[] Floats(JsonElement e, int count, string file)
    {
        if (e.ValueKind != JsonValueKind.Array || e.GetArrayLength() != count)
            throw new BuildException($"{file}: expected {count} numbers, got {e.GetRawText()}");
        var result = new float[count];
        int i = 0;
        foreach (var x in e.EnumerateArray())
            result[i++] = x.GetSingle();
        return result;
    }

    public static Vector3 Vec3(JsonElement e, string file)
    {
        var f = Floats(e, 3, file);
        return new Vector3(f[0], f[1], f[2]);
    }

    public static Vector4 Vec4(JsonElement e, string file)
    {
        var f = Floats(e, 4, file);
        return new Vector4(f[0], f[1], f[2], f[3]);
    }

    /// <summary>Euler degrees [x, y, z] applied Z, then X, then Y; or {"quat": [x, y, z, w]}.</summary>
    public static Quaternion Rotation(JsonElement e, string file)
    {
        // The quaternion form is scaled to unit length, so rounded numbers in the file still give
        // a pure rotation.
        if (e.ValueKind == JsonValueKind.Object && e.TryGetProperty("quat", out var q))
        {
            var v = Vec4(q, file);
            return Quaternion.Normalize(new Quaternion(v.X, v.Y, v.Z, v.W));
        }
        // Degrees become radians first. The call takes yaw, pitch and roll, which are Y, X and Z,
        // so the arguments are not in array order: [0, 90, 0] is a yaw of a quarter turn.
        var d = Vec3(e, file) * (MathF.PI / 180f);
        return Quaternion.CreateFromYawPitchRoll(d.Y, d.X, d.Z);
    }

    /// <summary>"#rgb", "#rrggbb", "#rrggbbaa" or [r, g, b, a] in 0..1.</summary>
    public static Vector4 Color(JsonElement e, string file)
    {
        // Three numbers get an alpha of 1. Any length other than three or four fails inside Vec4,
        // whose message asks for 4 numbers.
        if (e.ValueKind == JsonValueKind.Array)
            return e.GetArrayLength() == 3 ? new Vector4(Vec3(e, file), 1) : Vec4(e, file);
        string s = e.GetString() ?? "";
        if (!TryParseColor(s, out var c))
            throw new BuildException($"{file}: bad colour \"{s}\"");
        return c;
    }

    /// <summary>
    /// Short forms are widened step by step to eight digits. "#f80" becomes "ff8800", then
    /// "ff8800ff", and yields about (1, 0.533, 0, 1). On failure the result is false and the colour
    /// is all zeros.
    /// </summary>
    public static bool TryParseColor(string s, out Vector4 color)
    {
        color = default;
        if (!s.StartsWith('#'))
            return false;
        string hex = s[1..];
        if (hex.Length == 3)
            hex = string.Concat(hex[0], hex[0], hex[1], hex[1], hex[2], hex[2]);
        if (hex.Length == 6)
            hex += "ff";
        // Lengths the steps above did not widen, such as 4, 5 or 7 digits, are refused here.
        if (hex.Length != 8 || !uint.TryParse(hex, NumberStyles.HexNumber, CultureInfo.InvariantCulture, out uint v))
            return false;
        // Red sits in the highest byte and alpha in the lowest, matching the order of the digits.
        color = new Vector4((v >> 24) / 255f, ((v >> 16) & 255) / 255f, ((v >> 8) & 255) / 255f, (v & 255) / 255f);
        return true;
    }
}
