/*
 * Converts a glTF model into encoded assets, handed one at a time to the caller's add callback.
 * Import goes through images, materials, meshes, the node tree, renderers and clips in that order,
 * because later stages look up names and tree indices that earlier ones recorded under glTF
 * logical indices. The template comes last, once its components are complete. ImportText takes the
 * same path by way of a temporary file. Positions, normals, rotations, bind poses and animation
 * keys must all be mirrored in the same way, or skinning and clips no longer match the meshes.
 */
using System.Numerics;
using SharpGLTF.Schema2;
using Vexa.Animation;
using Vexa.Assets;

namespace Vexa.Tools.Importers;

/// <summary>
/// glTF 2.0 (.gltf with its files, or .glb) to meshes, materials, images and one template of the node tree.
/// glTF is right-handed; we mirror X into our left-handed space, flip the triangle winding and turn V so
/// that the bottom row of an image comes first.
/// </summary>
static class Gltf
{
    /// <summary>
    /// These names are stored in the template as component types, so changing one changes the data
    /// that is written.
    /// </summary>
    public const string MeshRendererType = "MeshRenderer";
    public const string SkinnedMeshRendererType = "SkinnedMeshRenderer";
    public const string DefaultShader = "Lit";
    public const string ClipPlayerType = "LegacyAnimation";

    /// <summary>Imports glTF text (a model made by code) as if it were the file <paramref name="file"/>.</summary>
    public static void ImportText(string gltf, string file, string baseName, Action<string, string, byte[], bool> add)
    {
        // The loader takes a path, so the text needs a real file; a fresh directory keeps parallel
        // imports apart.
        string dir = Directory.CreateTempSubdirectory("vexa-gltf").FullName;
        try
        {
            string temp = Path.Combine(dir, "model.gltf");
            File.WriteAllText(temp, gltf);
            Import(temp, baseName, add, file);
        }
        finally
        {
            // Runs after a failed import as well, so no temporary directory is left behind by a
            // bad model.
            Directory.Delete(dir, recursive: true);
        }
    }

    /// <summary>
    /// Passes add a name, a type tag, the encoded bytes and a flag, which is true for images,
    /// meshes and clips and false for materials and the template. A given shownAs replaces the path
    /// in error messages.
    /// </summary>
    public static void Import(string path, string baseName, Action<string, string, byte[], bool> add, string? shownAs = null)
    {
        ModelRoot model;
        try
        {
            model = ModelRoot.Load(path);
        }
        catch (Exception e)
        {
            throw new BuildException($"{shownAs ?? path}: not a readable glTF file: {e.Message}");
        }
        // The model is loaded by now, and from here on the path serves only for messages.
        path = shownAs ?? path;

        // Maps logical index to asset name, so that materials can refer to an image by name later.
        var imageNames = new Dictionary<int, string>();
        foreach (var image in model.LogicalImages)
        {
            string name = $"{baseName}_image{image.LogicalIndex}";
            var content = image.Content.Content.ToArray();
            add(name, ImageAsset.Tag, Images.Decode(content, path, new ImageOptions(ImageFlags.Srgb | ImageFlags.MipMaps | ImageFlags.Repeat)).Encode(), true);
            imageNames[image.LogicalIndex] = name;
        }

        var materialNames = new Dictionary<int, string>();
        foreach (var material in model.LogicalMaterials)
        {
            string name = $"{baseName}_{Safe(material.Name, "material" + material.LogicalIndex)}";
            // Names in glTF need not be unique. Two materials called Metal at indices 0 and 3
            // become "car_Metal" and "car_Metal3" for the base name "car".
            if (materialNames.ContainsValue(name))
                name += material.LogicalIndex;
            materialNames[material.LogicalIndex] = name;
            add(name, MaterialAsset.Tag, ConvertMaterial(material, imageNames).Encode(), false);
        }

        // In glTF the node pairs a mesh with a skin, yet bind poses are stored in the mesh here.
        // If several nodes use one mesh with different skins, the first node in logical order
        // decides.
        var skinOfMesh = new Dictionary<int, Skin>();
        foreach (var node in model.LogicalNodes)
            if (node.Mesh != null && node.Skin != null)
                skinOfMesh.TryAdd(node.Mesh.LogicalIndex, node.Skin);
        var meshNames = new Dictionary<int, string>();
        foreach (var mesh in model.LogicalMeshes)
        {
            string name = $"{baseName}_{Safe(mesh.Name, "mesh" + mesh.LogicalIndex)}";
            if (meshNames.ContainsValue(name))
                name += mesh.LogicalIndex;
            meshNames[mesh.LogicalIndex] = name;
            add(name, MeshAsset.Tag, ConvertMesh(mesh, skinOfMesh.GetValueOrDefault(mesh.LogicalIndex), path).Encode(), true);
        }

        // Falls back to the first scene when none is marked as default. With no scene the template
        // holds only its root object.
        var scene = model.DefaultScene ?? (model.LogicalScenes.Count > 0 ? model.LogicalScenes[0] : null);
        var objects = new List<ObjectData>();
        var nodeIndex = new Dictionary<int, int>();
        // An added root at index 0 holds the scene's top nodes as children. It has no glTF node,
        // so it is absent from nodeIndex.
        objects.Add(new ObjectData(baseName, -1, true, 0, "Untagged", Vector3.Zero, Quaternion.Identity, Vector3.One, []));
        if (scene != null)
            foreach (var root in scene.VisualChildren)
                AddNode(root, 0, objects, nodeIndex);
        // Renderers reference joints by tree index, so they are attached once every node has its index.
        for (int i = 0; i < objects.Count; i++)
        {
            var node = FindNode(model, nodeIndex, i);
            // Skips nodes without a mesh and also the added root, for which FindNode returns null.
            if (node?.Mesh == null)
                continue;
            var mats = new List<FieldValue>();
            // One entry per primitive, in the order ConvertMesh creates submeshes. A primitive
            // without a material gets a null entry, so the later ones keep their places.
            foreach (var prim in node.Mesh.Primitives)
                mats.Add(prim.Material != null
                    ? FieldValue.Of(new AssetRef("", materialNames[prim.Material.LogicalIndex], MaterialAsset.Tag))
                    : FieldValue.Null);
            var fields = new List<KeyValuePair<string, FieldValue>>
            {
                new("mesh", FieldValue.Of(new AssetRef("", meshNames[node.Mesh.LogicalIndex], MeshAsset.Tag))),
                new("materials", FieldValue.Of(mats.ToArray())),
            };
            string type = MeshRendererType;
            if (node.Skin != null)
            {
                type = SkinnedMeshRendererType;
                var bones = new List<FieldValue>();
                // Follows the skin's joint order, which BindPoses and JointNames also use. A joint
                // outside the imported scene gets null, so the remaining bones stay in line with
                // their bind poses.
                for (int j = 0; j < node.Skin.JointsCount; j++)
                    bones.Add(nodeIndex.TryGetValue(node.Skin.GetJoint(j).Item1.LogicalIndex, out int b) ? FieldValue.OfObject(b) : FieldValue.Null);
                fields.Add(new("bones", FieldValue.Of(bones.ToArray())));
                if (node.Skin.Skeleton is { } skeleton && nodeIndex.TryGetValue(skeleton.LogicalIndex, out int root))
                    fields.Add(new("rootBone", FieldValue.OfObject(root)));
            }
            objects[i] = objects[i] with { Components = [new ComponentData(type, true, new FieldSet(fields.ToArray()))] };
        }
        var clipNames = new List<string>();
        foreach (var animation in model.LogicalAnimations)
        {
            string name = $"{baseName}_{Safe(animation.Name, "animation" + animation.LogicalIndex)}";
            if (clipNames.Contains(name))
                name += animation.LogicalIndex;
            clipNames.Add(name);
            add(name, AnimationClip.Tag, ConvertAnimation(animation, path).Encode(), true);
        }
        if (clipNames.Count > 0)
        {
            // A model with clips plays its first one by itself, as the clip player does by default.
            var clips = clipNames.Select(n => FieldValue.Of(new AssetRef("", n, AnimationClip.Tag))).ToArray();
            // The player sits on the root because clip paths start below it. Nothing is
            // overwritten, since the root never receives a renderer.
            objects[0] = objects[0] with
            {
                Components = [new ComponentData(ClipPlayerType, true, new FieldSet([new("clip", clips[0]), new("clips", FieldValue.Of(clips))]))],
            };
        }
        add(baseName, TemplateAsset.Tag, new TemplateAsset(objects.ToArray()).Encode(), false);
    }

    /// <summary>A glTF animation as a looping clip on the paths of its nodes below the model's root.</summary>
    static AnimationClip ConvertAnimation(SharpGLTF.Schema2.Animation animation, string file)
    {
        var clip = new AnimationClip { Name = animation.Name ?? "", WrapMode = AnimationWrapMode.Loop };
        foreach (var channel in animation.Channels)
        {
            var node = channel.TargetNode;
            // A channel may lack a target node; it is skipped. Paths other than translation, scale
            // and rotation, such as morph weights, produce no curves.
            if (node == null)
                continue;
            string path = PathOf(node);
            switch (channel.TargetNodePath)
            {
                case PropertyPath.translation:
                    // Translation is mirrored like the vertices. Scale passes through unchanged,
                    // because scaling along the axes is not affected by mirroring X.
                    AddVectors(clip, path, AnimatedProperty.Position, channel.GetTranslationSampler(), static v => new Vector3(-v.X, v.Y, v.Z));
                    break;
                case PropertyPath.scale:
                    AddVectors(clip, path, AnimatedProperty.Scale, channel.GetScaleSampler(), static v => v);
                    break;
                case PropertyPath.rotation:
                    AddRotations(clip, path, channel.GetRotationSampler(), file);
                    break;
            }
        }
        clip.Length = Math.Max(0, animation.Duration);
        return clip;
    }

    /// <summary>
    /// Widens the keys to Vector4 so that SetCurves can serve vectors and rotations alike. Tangents
    /// get the same mirroring as the values, because they are rates of change of those values.
    /// </summary>
    static void AddVectors(AnimationClip clip, string path, AnimatedProperty property, IAnimationSampler<Vector3>? sampler, Func<Vector3, Vector3> mirror)
    {
        if (sampler == null)
            return;
        var keys = new List<(float T, Vector4 In, Vector4 V, Vector4 Out)>();
        if (sampler.InterpolationMode == AnimationInterpolationMode.CUBICSPLINE)
            foreach (var (t, (tin, v, tout)) in sampler.GetCubicKeys())
                keys.Add((t, new Vector4(mirror(tin), 0), new Vector4(mirror(v), 0), new Vector4(mirror(tout), 0)));
        else
            foreach (var (t, v) in sampler.GetLinearKeys())
                keys.Add((t, default, new Vector4(mirror(v), 0), default));
        SetCurves(clip, path, property, 3, keys, sampler.InterpolationMode);
    }

    static void AddRotations(AnimationClip clip, string path, IAnimationSampler<Quaternion>? sampler, string file)
    {
        if (sampler == null)
            return;
        var keys = new List<(float T, Vector4 In, Vector4 V, Vector4 Out)>();
        // Must give the same result as the MirrorX used for node rotations, or a clip would turn
        // joints against their rest pose.
        static Vector4 M(Quaternion q) => new(q.X, -q.Y, -q.Z, q.W);
        if (sampler.InterpolationMode == AnimationInterpolationMode.CUBICSPLINE)
            foreach (var (t, (tin, v, tout)) in sampler.GetCubicKeys())
                keys.Add((t, M(tin), M(v), M(tout)));
        else
            foreach (var (t, v) in sampler.GetLinearKeys())
            {
                // A NaN or infinity would spread through the sign test and the slopes into
                // neighbouring keys, so it stops the build here.
                if (!float.IsFinite(v.X) || !float.IsFinite(v.Y) || !float.IsFinite(v.Z) || !float.IsFinite(v.W))
                    throw new BuildException($"{file}: a rotation key of {path} is not finite");
                keys.Add((t, default, M(v), default));
            }
        // Component-wise curves must not swing the long way round between keys: q and -q are one rotation.
        for (int i = 1; i < keys.Count; i++)
            if (Vector4.Dot(keys[i - 1].V, keys[i].V) < 0)
                keys[i] = (keys[i].T, -keys[i].In, -keys[i].V, -keys[i].Out);
        SetCurves(clip, path, AnimatedProperty.Rotation, 4, keys, sampler.InterpolationMode);
    }

    /// <summary>
    /// Makes one curve per component: three for a vector, four for a rotation. The interpolation
    /// mode ends up purely in the slopes of each key.
    /// </summary>
    static void SetCurves(AnimationClip clip, string path, AnimatedProperty property, int channels,
        List<(float T, Vector4 In, Vector4 V, Vector4 Out)> keys, AnimationInterpolationMode mode)
    {
        for (int c = 0; c < channels; c++)
        {
            var frames = new Keyframe[keys.Count];
            for (int i = 0; i < keys.Count; i++)
            {
                float inSlope, outSlope;
                switch (mode)
                {
                    case AnimationInterpolationMode.STEP:
                        // A stepped key has no finite tangent, so both sides are set to infinity,
                        // which sets it apart from linear and spline keys.
                        inSlope = float.PositiveInfinity;
                        outSlope = float.PositiveInfinity;
                        break;
                    case AnimationInterpolationMode.CUBICSPLINE:
                        // glTF spline tangents are already rates per second, so they are not
                        // divided by the time between keys.
                        inSlope = keys[i].In[c];
                        outSlope = keys[i].Out[c];
                        break;
                    default:
                        // Each segment's own slope on both of its ends makes the Hermite segment a straight line.
                        inSlope = i > 0 ? Slope(keys[i - 1], keys[i], c) : 0;
                        outSlope = i + 1 < keys.Count ? Slope(keys[i], keys[i + 1], c) : 0;
                        break;
                }
                frames[i] = new Keyframe(keys[i].T, keys[i].V[c], inSlope, outSlope);
            }
            clip.SetCurve(path, property, c, new AnimationCurve(frames));
        }
    }

    /// <summary>
    /// Two keys at the same time, or out of order, give 0 instead of a division by zero or a
    /// reversed slope.
    /// </summary>
    static float Slope((float T, Vector4 In, Vector4 V, Vector4 Out) a, (float T, Vector4 In, Vector4 V, Vector4 Out) b, int c)
        => b.T > a.T ? (b.V[c] - a.V[c]) / (b.T - a.T) : 0;

    /// <summary>The node's path below the model's root: the names from its scene root down, joined by '/'.</summary>
    static string PathOf(Node node)
    {
        // Uses the same names and fallbacks as AddNode, so the path matches the objects in the
        // template, for example "Hips/Spine". The added root is not part of it.
        var names = new List<string>();
        for (var n = node; n != null; n = n.VisualParent)
            names.Add(Safe(n.Name, "node" + n.LogicalIndex));
        names.Reverse();
        return string.Join('/', names);
    }

    /// <summary>
    /// Searches the map backwards, from tree index to node, and returns null if no node has that
    /// index.
    /// </summary>
    static Node? FindNode(ModelRoot model, Dictionary<int, int> nodeIndex, int objectIndex)
    {
        foreach (var (logical, index) in nodeIndex)
            if (index == objectIndex)
                return model.LogicalNodes[logical];
        return null;
    }

    /// <summary>
    /// Adds the node before its children, so parents come first in the list. The index is read
    /// before the object is added and then serves both nodeIndex and the children's parent.
    /// </summary>
    static void AddNode(Node node, int parent, List<ObjectData> objects, Dictionary<int, int> nodeIndex)
    {
        Matrix4x4.Decompose(node.LocalMatrix, out var scale, out var rotation, out var translation);
        int index = objects.Count;
        nodeIndex[node.LogicalIndex] = index;
        objects.Add(new ObjectData(Safe(node.Name, "node" + node.LogicalIndex), parent, true, 0, "Untagged",
            new Vector3(-translation.X, translation.Y, translation.Z), MirrorX(rotation), scale, []));
        foreach (var child in node.VisualChildren)
            AddNode(child, index, objects, nodeIndex);
    }

    /// <summary>
    /// Mirroring X keeps the turn about X and reverses those about Y and Z: +90 degrees about Y
    /// becomes -90 degrees.
    /// </summary>
    static Quaternion MirrorX(Quaternion q) => new(q.X, -q.Y, -q.Z, q.W);

    static Matrix4x4 MirrorX(Matrix4x4 m)
    {
        var s = Matrix4x4.CreateScale(-1, 1, 1);
        // The mirror is its own inverse, so it is applied on both sides. Entries in only the first
        // row or only the first column change sign, including the X translation; M11 flips twice
        // and stays.
        return s * m * s;
    }

    static MaterialAsset ConvertMaterial(Material material, Dictionary<int, string> imageNames)
    {
        var props = new List<MaterialProperty>();
        // A material without this channel gets neither a colour nor a texture property.
        var baseColor = material.FindChannel("BaseColor");
        if (baseColor is { } bc)
        {
            props.Add(new MaterialProperty("_Color", MaterialPropertyKind.Color, bc.Color, default));
            if (bc.Texture?.PrimaryImage is { } img && imageNames.TryGetValue(img.LogicalIndex, out var imgName))
                props.Add(new MaterialProperty("_MainTex", MaterialPropertyKind.Texture, new Vector4(1, 1, 0, 0), new AssetRef("", imgName, ImageAsset.Tag)));
        }
        var keywords = new List<string>();
        // Opaque materials keep -1, the same value ReadMaterial uses when no queue is given.
        int queue = -1;
        if (material.Alpha == AlphaMode.BLEND)
        {
            keywords.Add("ALPHA_BLEND");
            queue = 3000;
        }
        else if (material.Alpha == AlphaMode.MASK)
        {
            keywords.Add("ALPHA_TEST");
            props.Add(new MaterialProperty("_Cutoff", MaterialPropertyKind.Float, new Vector4(material.AlphaCutoff, 0, 0, 0), default));
            queue = 2450;
        }
        return new MaterialAsset { Shader = DefaultShader, RenderQueue = queue, Keywords = keywords.ToArray(), Properties = props.ToArray() };
    }

    /// <summary>
    /// Merges the primitives into shared vertex arrays, with one submesh for each. The skin
    /// supplies only bind poses and joint names and may be null.
    /// </summary>
    static MeshAsset ConvertMesh(Mesh mesh, Skin? skin, string file)
    {
        var positions = new List<Vector3>();
        var normals = new List<Vector3>();
        var tangents = new List<Vector4>();
        var uv0 = new List<Vector2>();
        var colors = new List<Vector4>();
        var joints = new List<ushort>();
        var weights = new List<Vector4>();
        var indices = new List<uint>();
        var subs = new List<SubMeshData>();
        // An attribute is kept only if every primitive has it. Otherwise its list would be shorter
        // than the positions and its values would land on the wrong vertices, so it is dropped for
        // the whole mesh.
        bool hasNormals = true, hasTangents = true, hasUv = true, hasColors = true, hasSkin = true;
        foreach (var prim in mesh.Primitives)
        {
            // The index loop below reads separate triples, which would misread strips, fans and
            // lines.
            if (prim.DrawPrimitiveType != PrimitiveType.TRIANGLES)
                throw new BuildException($"{file}: mesh {mesh.Name} uses {prim.DrawPrimitiveType}; only triangle lists are converted");
            var pos = prim.GetVertexAccessor("POSITION")?.AsVector3Array()
                ?? throw new BuildException($"{file}: mesh {mesh.Name} has a primitive without positions");
            // Indices count from zero in each primitive. After a first primitive of 24 vertices,
            // index 0 of the second becomes 24.
            int start = positions.Count;
            foreach (var p in pos)
                positions.Add(new Vector3(-p.X, p.Y, p.Z));
            hasNormals &= Append(prim.GetVertexAccessor("NORMAL")?.AsVector3Array(), normals, static n => new Vector3(-n.X, n.Y, n.Z));
            // A cross product changes sign under a mirror, so W, the bitangent's sign, is negated
            // along with X.
            hasTangents &= Append(prim.GetVertexAccessor("TANGENT")?.AsVector4Array(), tangents, static t => new Vector4(-t.X, t.Y, t.Z, -t.W));
            hasUv &= Append(prim.GetVertexAccessor("TEXCOORD_0")?.AsVector2Array(), uv0, static uv => new Vector2(uv.X, 1 - uv.Y));
            hasColors &= Append(prim.GetVertexAccessor("COLOR_0")?.AsColorArray(1), colors, static c => c);
            var j = prim.GetVertexAccessor("JOINTS_0")?.AsVector4Array();
            var w = prim.GetVertexAccessor("WEIGHTS_0")?.AsVector4Array();
            // Joints and weights are useful only as a pair. Each vertex adds four joint numbers
            // but a single weight vector, so the joint list is four times as long.
            if (j != null && w != null)
            {
                foreach (var v in j)
                {
                    joints.Add((ushort)v.X); joints.Add((ushort)v.Y); joints.Add((ushort)v.Z); joints.Add((ushort)v.W);
                }
                foreach (var v in w)
                    weights.Add(v);
            }
            else
            {
                hasSkin = false;
            }

            var prIdx = prim.GetIndices();
            int first = indices.Count;
            // Indices left over after the last full triple are ignored.
            for (int i = 0; i + 2 < prIdx.Count; i += 3)
            {
                // Mirroring X turns the winding around; swap two corners to keep front faces in front.
                indices.Add((uint)(start + prIdx[i]));
                indices.Add((uint)(start + prIdx[i + 2]));
                indices.Add((uint)(start + prIdx[i + 1]));
            }
            subs.Add(new SubMeshData(first, indices.Count - first));
        }
        var min = new Vector3(float.MaxValue);
        var max = new Vector3(float.MinValue);
        foreach (var p in positions)
        {
            min = Vector3.Min(min, p);
            max = Vector3.Max(max, p);
        }
        // With no vertices the bounds would stay inverted, with the minimum above the maximum, so
        // both are set to zero.
        if (positions.Count == 0)
            min = max = Vector3.Zero;
        // Needs joints and weights on every primitive, one weight vector per vertex and at least
        // one vertex. A mesh that no node pairs with a skin can still pass and then has no bind
        // poses.
        bool skinned = hasSkin && weights.Count == positions.Count && positions.Count > 0;
        return new MeshAsset
        {
            Positions = positions.ToArray(),
            Normals = hasNormals && normals.Count == positions.Count ? normals.ToArray() : null,
            Tangents = hasTangents && tangents.Count == positions.Count ? tangents.ToArray() : null,
            Uv0 = hasUv && uv0.Count == positions.Count ? uv0.ToArray() : null,
            Colors = hasColors && colors.Count == positions.Count ? colors.ToArray() : null,
            Joints = skinned ? joints.ToArray() : null,
            Weights = skinned ? weights.ToArray() : null,
            BindPoses = skinned && skin != null ? BindPoses(skin) : null,
            JointNames = skinned && skin != null ? JointNames(skin) : null,
            Indices = indices.ToArray(),
            SubMeshes = subs.ToArray(),
            BoundsMin = min,
            BoundsMax = max,
        };
    }

    /// <summary>
    /// Returns false and adds nothing when the attribute is missing. Callers combine the result
    /// with &amp;=, which still runs the call after an earlier primitive has failed.
    /// </summary>
    static bool Append<T>(IList<T>? source, List<T> target, Func<T, T> convert)
    {
        if (source == null)
            return false;
        foreach (var v in source)
            target.Add(convert(v));
        return true;
    }

    /// <summary>
    /// Trims the name and treats a blank one as missing. Fallbacks contain the logical index, so
    /// unnamed items of one kind get different names.
    /// </summary>
    static string Safe(string? name, string fallback) => string.IsNullOrWhiteSpace(name) ? fallback : name.Trim();

    /// <summary>
    /// Follows joint order and the naming of AddNode, so each entry equals the name of the joint's
    /// object in the template.
    /// </summary>
    static string[] JointNames(Skin skin)
    {
        var result = new string[skin.JointsCount];
        for (int i = 0; i < result.Length; i++)
            result[i] = Safe(skin.GetJoint(i).Item1.Name, "node" + skin.GetJoint(i).Item1.LogicalIndex);
        return result;
    }

    /// <summary>Bind poses for a skinned node, mirrored like the vertices.</summary>
    static Matrix4x4[] BindPoses(Skin skin)
    {
        var result = new Matrix4x4[skin.JointsCount];
        // Item2 is the joint's inverse bind matrix. It is mirrored on both sides because it takes
        // mirrored vertices in and must give mirrored joint space out.
        for (int i = 0; i < result.Length; i++)
            result[i] = MirrorX(skin.GetJoint(i).Item2);
        return result;
    }
}
