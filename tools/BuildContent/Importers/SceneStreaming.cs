using System.Globalization;
using System.Numerics;
using System.Text.Json;
using System.Text.Json.Nodes;
using Vexa.Assets;

namespace Vexa.Tools.Importers;

/// <summary>
/// Strips the scenery meshes out of a scene whose root "Main" carries the culler (<c>SceneOptimize</c>): every mesh
/// renderer below "Main/Models" and "Main/Waters" gets a mesh filter and loses its mesh, which goes into a bundle of
/// its own ("FOLDER/T_ID", asset "T_ID.asset") or, for small meshes (size type 0), into the scene's shared
/// "FOLDER/base". The culler's baked arrays are written beside: the mesh ids and size types in mesh-filter order, and
/// a distance class for every collected model and renderer by the size rule of their bounds. FOLDER is the scene
/// bundle's name with "_main" read as "/scenemeshs". Mesh bundles are stored without an extension, as the game asks
/// for them.
/// </summary>
public static class SceneStreaming
{
    public const string CullerType = "SceneOptimize";

    /// <summary>Meshes up to this many encoded bytes share the scene's base bundle: one request for all the small ones.</summary>
    public const int SharedMeshBytes = 2 * 1024;

    /// <summary>Up to this many bytes a mesh is of size type 1; beyond, 2.</summary>
    public const int MediumMeshBytes = 64 * 1024;

    public sealed record MeshBundle(string Name, List<(string Asset, byte[] Mesh)> Meshes);

    public sealed record Result(byte[] SceneJson, List<MeshBundle> Bundles, int MeshFilterCount);

    static readonly string[] rendererTypes = ["MeshRenderer", "SkinnedMeshRenderer", "ParticleSystemRenderer", "TrailRenderer", "LineRenderer"];

    public static string MeshFolderOf(string sceneBundleName) => sceneBundleName.Replace("_main", "/scenemeshs", StringComparison.Ordinal);

    public static int SizeTypeOf(int encodedBytes) => encodedBytes <= SharedMeshBytes ? 0 : encodedBytes <= MediumMeshBytes ? 1 : 2;

    /// <summary>
    /// The stripped scene and its mesh bundles; null when the scene has no culler on a root "Main".
    /// <paramref name="meshOf"/> gives the encoded mesh of a mesh asset of the scene's bundle, or null.
    /// </summary>
    public static Result? Strip(byte[] sceneJson, string file, string bundleName, Func<string, byte[]?> meshOf)
    {
        JsonNode? root;
        try
        {
            root = JsonNode.Parse(sceneJson, documentOptions: new JsonDocumentOptions { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true });
        }
        catch (JsonException e)
        {
            throw new BuildException($"{file}: {e.Message}", e);
        }
        if (root?["objects"] is not JsonArray objects)
            return null;
        JsonObject? main = null;
        foreach (var o in objects)
            if (o is JsonObject node && Str(node, "name") == "Main" && Component(node, CullerType) != null)
                main = node;
        if (main == null)
            return null;

        var mainWorld = LocalMatrix(main, file);
        var groups = new List<(JsonObject Node, Matrix4x4 World)>();
        foreach (string g in new[] { "Models", "Waters" })
            if (Child(main, g) is { } group)
                groups.Add((group, LocalMatrix(group, file) * mainWorld));

        // Mesh filters in the order the game collects them: depth first below Models, then below Waters.
        string folder = MeshFolderOf(bundleName);
        var ids = new Dictionary<string, int>(StringComparer.Ordinal);
        var sizeTypes = new Dictionary<string, int>(StringComparer.Ordinal);
        var meshes = new Dictionary<string, byte[]>(StringComparer.Ordinal);
        var filterIds = new List<int>();
        var filterSizeTypes = new List<int>();
        // Bounds of each streamed renderer, taken before its mesh is stripped.
        var bounds = new Dictionary<JsonObject, Bounds>(ReferenceEqualityComparer.Instance);
        foreach (var (group, world) in groups)
            Walk(group, world, (node, m) =>
            {
                var renderer = Component(node, "MeshRenderer");
                var filter = Component(node, "MeshFilter");
                if (renderer == null && filter == null)
                    return;
                var rf = Fields(renderer);
                var ff = Fields(filter);
                string? meshName = AssetName(rf?["mesh"], file) ?? AssetName(ff?["mesh"], file);
                if (renderer == null || meshName == null)
                    throw new BuildException($"{file}: {Str(node, "name")} below Main needs a mesh renderer with a mesh of this bundle to stream");
                byte[] mesh = meshOf(meshName) ?? throw new BuildException($"{file}: mesh {meshName} of {Str(node, "name")} is no mesh of {bundleName}");
                if (!ids.TryGetValue(meshName, out int id))
                {
                    id = ids.Count + 1;
                    ids.Add(meshName, id);
                    sizeTypes.Add(meshName, SizeTypeOf(mesh.Length));
                    meshes.Add(meshName, mesh);
                }
                filterIds.Add(id);
                filterSizeTypes.Add(sizeTypes[meshName]);
                var decoded = MeshAsset.Decode(mesh);
                bounds[renderer] = Transformed(decoded.BoundsMin, decoded.BoundsMax, m);
                rf?.Remove("mesh");
                if (filter == null)
                {
                    filter = new JsonObject { ["type"] = "MeshFilter", ["fields"] = new JsonObject() };
                    ((JsonArray)node["components"]!).Add(filter);
                }
                else
                {
                    ff?.Remove("mesh");
                }
            });
        if (filterIds.Count == 0)
            return null;

        var classes = new List<int>();
        foreach (var (group, world) in groups)
            Classes(group, world, bounds, classes, file);

        var culler = Component(main, CullerType)!;
        if (culler["fields"] is not JsonObject cf)
            culler["fields"] = cf = new JsonObject();
        cf["cullingDisTypes"] = Ints(classes);
        cf["meshIds"] = Ints(filterIds);
        cf["meshSizeTypes"] = Ints(filterSizeTypes);

        var shared = new List<(string, byte[])>();
        var bundles = new List<MeshBundle>();
        foreach (var (name, id) in ids)
        {
            int t = sizeTypes[name];
            string asset = string.Format(CultureInfo.InvariantCulture, "{0}_{1}", t, id) + ".asset";
            if (t == 0)
                shared.Add((asset, meshes[name]));
            else
                bundles.Add(new MeshBundle(string.Format(CultureInfo.InvariantCulture, "{0}/{1}_{2}", folder, t, id), [(asset, meshes[name])]));
        }
        if (shared.Count > 0)
            bundles.Insert(0, new MeshBundle(folder + "/base", shared));
        return new Result(System.Text.Encoding.UTF8.GetBytes(root.ToJsonString()), bundles, filterIds.Count);
    }

    /// <summary>
    /// One class per active model of the group, from the combined bounds of its renderers, followed by one per enabled
    /// renderer on active objects below it, as the culler numbers them when the scene wakes.
    /// </summary>
    static void Classes(JsonObject group, Matrix4x4 groupWorld, Dictionary<JsonObject, Bounds> bounds, List<int> classes, string file)
    {
        if (group["children"] is not JsonArray children)
            return;
        foreach (var c in children)
        {
            if (c is not JsonObject child || !Active(child))
                continue;
            var world = LocalMatrix(child, file) * groupWorld;
            var found = new List<Bounds>();
            ActiveRenderers(child, world, bounds, found, file, true);
            Vector3 size;
            if (found.Count == 0)
                size = Vector3.Zero;
            else if (found.Count == 1)
                size = found[0].Size;
            else
            {
                var box = new Bounds(world.Translation, Vector3.Zero);
                foreach (var b in found)
                    box.Encapsulate(b);
                size = box.Size;
            }
            classes.Add(ClassOfSize(size));
            foreach (var b in found)
                classes.Add(ClassOfSize(b.Size));
        }
    }

    static void ActiveRenderers(JsonObject node, Matrix4x4 world, Dictionary<JsonObject, Bounds> bounds, List<Bounds> found, string file, bool top)
    {
        if (!top && !Active(node))
            return;
        if (node["components"] is JsonArray comps)
        {
            foreach (var c in comps)
            {
                if (c is not JsonObject comp || Array.IndexOf(rendererTypes, Str(comp, "type")) < 0)
                    continue;
                if (comp["enabled"] is JsonValue en && !en.GetValue<bool>())
                    continue;
                // A renderer that streams nothing stands at its object with no size.
                found.Add(bounds.TryGetValue(comp, out var b) ? b : new Bounds(world.Translation, Vector3.Zero));
            }
        }
        if (node["children"] is JsonArray children)
            foreach (var c in children)
                if (c is JsonObject child)
                    ActiveRenderers(child, LocalMatrix(child, file) * world, bounds, found, file, false);
    }

    /// <summary>The culler's size rule without layers: by the squared diagonal of the bounds, one class down when lower than 8 m.</summary>
    public static int ClassOfSize(Vector3 size)
    {
        float s = size.X * size.X + size.Y * size.Y + size.Z * size.Z;
        int c = s < 100 ? 0 : s < 625 ? 1 : s < 900 ? 2 : s < 1225 ? 3 : s < 1600 ? 4 : s < 2500 ? 5
            : s < 3600 ? 6 : s < 10000 ? 7 : s < 40000 ? 8 : s < 90000 ? 9 : 10;
        if (size.Y < 8)
            c -= 1;
        return Math.Clamp(c, 0, 10);
    }

    static void Walk(JsonObject node, Matrix4x4 world, Action<JsonObject, Matrix4x4> visit)
    {
        visit(node, world);
        if (node["children"] is JsonArray children)
            foreach (var c in children)
                if (c is JsonObject child)
                    Walk(child, LocalMatrix(child, "") * world, visit);
    }

    static Bounds Transformed(Vector3 min, Vector3 max, Matrix4x4 m)
    {
        var first = Vector3.Transform(min, m);
        var b = new Bounds(first, Vector3.Zero);
        for (int i = 1; i < 8; i++)
            b.Encapsulate(Vector3.Transform(new Vector3((i & 1) != 0 ? max.X : min.X, (i & 2) != 0 ? max.Y : min.Y, (i & 4) != 0 ? max.Z : min.Z), m));
        return b;
    }

    static Matrix4x4 LocalMatrix(JsonObject node, string file)
    {
        var p = Vec(node["position"], Vector3.Zero);
        var s = Vec(node["scale"], Vector3.One);
        Quaternion q = Quaternion.Identity;
        switch (node["rotation"])
        {
            case JsonArray a:
                q = Mathf.FromEuler(Vec(a, Vector3.Zero));
                break;
            case JsonObject o when o["quat"] is JsonArray qa && qa.Count == 4:
                q = new Quaternion(F(qa[0]), F(qa[1]), F(qa[2]), F(qa[3]));
                break;
            case null:
                break;
            default:
                throw new BuildException($"{file}: bad rotation of {Str(node, "name")}");
        }
        return Matrix4x4.CreateScale(s) * Matrix4x4.CreateFromQuaternion(q) * Matrix4x4.CreateTranslation(p);
    }

    static Vector3 Vec(JsonNode? n, Vector3 fallback) =>
        n is JsonArray a && a.Count >= 3 ? new Vector3(F(a[0]), F(a[1]), F(a[2])) : fallback;

    static float F(JsonNode? n) => n is JsonValue v ? (float)v.GetValue<double>() : 0;

    static bool Active(JsonObject node) => node["active"] is not JsonValue v || v.GetValue<bool>();

    static string? Str(JsonObject node, string key) => node[key] is JsonValue v && v.TryGetValue(out string? s) ? s : null;

    static JsonObject? Component(JsonObject node, string type) => FirstWith(node, "components", "type", type);

    static JsonObject? Fields(JsonObject? component) => component?["fields"] as JsonObject;

    static JsonObject? Child(JsonObject node, string name) => FirstWith(node, "children", "name", name);

    /// <summary>The first object of the node's array <paramref name="list"/> whose <paramref name="key"/> is <paramref name="value"/>.</summary>
    static JsonObject? FirstWith(JsonObject node, string list, string key, string value)
    {
        if (node[list] is not JsonArray items)
            return null;
        foreach (var item in items)
            if (item is JsonObject o && Str(o, key) == value)
                return o;
        return null;
    }

    /// <summary>The asset name of a reference to a mesh of the same bundle; null for none.</summary>
    static string? AssetName(JsonNode? field, string file)
    {
        if (field is not JsonObject r)
            return null;
        if (r["bundle"] is JsonValue)
            throw new BuildException($"{file}: streamed meshes come from the scene's own bundle");
        return r["asset"] is JsonValue v && v.TryGetValue(out string? name) ? name : null;
    }

    static JsonArray Ints(List<int> values)
    {
        var a = new JsonArray();
        foreach (int v in values)
            a.Add(v);
        return a;
    }
}
