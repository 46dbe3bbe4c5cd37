/*
 * Builds a strip mesh on a chain of bones and checks how SkinnedMeshRenderer poses it: baked into
 * a mesh, drawn with the skinned shader variant, or skinned on the CPU when there are too many
 * bones. Strip makes the mesh and Figure the matching bones; the two must agree that bone b rests
 * at height b. The drawing tests then render a frame on a NullDevice and look up the recorded draw
 * by the object's name.
 */
using System.Numerics;
using Vexa;
using Vexa.Rendering;

namespace Engine.Tests.Rendering;

/// <summary>Skinned renderers on the null device: the skinned variant and its bone rows, the CPU bake and fallback.</summary>
public sealed class SkinnedMeshRendererTests : IDisposable
{
    readonly TestScene scene = new();
    readonly NullDevice device = new(200, 100);

    public SkinnedMeshRendererTests()
    {
        RenderLoop.Install(device);
        GraphicsSettings.PipelineAsset = new SimplePipelineAsset();
    }

    public void Dispose() => scene.Dispose();

    /// <summary>A strip of <paramref name="bones"/> unit squares up +Y; square i rides bone i, its lower edge half on bone i - 1.</summary>
    static Mesh Strip(int bones)
    {
        var v = new List<Vector3>();
        var idx = new List<Vector4>();
        var w = new List<Vector4>();
        var tris = new List<int>();
        for (int b = 0; b < bones; b++)
        {
            int o = v.Count;
            // The corners go lower left, upper left, upper right, lower right, so square 1 owns
            // vertices 4 to 7, the numbers used in the bake test.
            v.AddRange([new(-0.5f, b, 0), new(-0.5f, b + 1, 0), new(0.5f, b + 1, 0), new(0.5f, b, 0)]);
            var lower = b > 0 ? new Vector4(0.5f, 0.5f, 0, 0) : Vector4.UnitX;
            // Square 0 has no bone below it: Math.Max keeps the index at 0 instead of -1, and its
            // second weight is zero.
            idx.AddRange([new(b, Math.Max(0, b - 1), 0, 0), new(b, 0, 0, 0), new(b, 0, 0, 0), new(b, Math.Max(0, b - 1), 0, 0)]);
            w.AddRange([lower, Vector4.UnitX, Vector4.UnitX, lower]);
            tris.AddRange([o, o + 1, o + 2, o, o + 2, o + 3]);
        }
        var mesh = new Mesh { Name = "Strip" };
        mesh.Vertices = v.ToArray();
        mesh.Normals = Enumerable.Repeat(-Vector3.UnitZ, v.Count).ToArray();
        mesh.BoneIndices = idx.ToArray();
        mesh.BoneWeights = w.ToArray();
        // The bind pose moves a vertex into its bone's space, undoing the rest height b. With the
        // bones at rest, the strip therefore keeps its shape.
        mesh.BindPoses = Enumerable.Range(0, bones).Select(b => Matrix4x4.CreateTranslation(0, -b, 0)).ToArray();
        mesh.Triangles = tris.ToArray();
        return mesh;
    }

    /// <summary>
    /// Makes a renderer whose bones form a chain, each the child of the one before, so turning one
    /// carries along those above it.
    /// </summary>
    SkinnedMeshRenderer Figure(int bones, out Transform[] chain)
    {
        var root = scene.Add("Figure");
        chain = new Transform[bones];
        Transform parent = root.Transform;
        for (int b = 0; b < bones; b++)
        {
            var o = new SceneObject("Bone" + b);
            o.Transform.SetParent(parent, false);
            // The offset is relative to the parent: bone 0 sits at the root and each further bone
            // one unit higher, as the bind poses expect.
            o.Transform.LocalPosition = new Vector3(0, b == 0 ? 0 : 1, 0);
            chain[b] = o.Transform;
            parent = o.Transform;
        }
        var r = root.AddComponent<SkinnedMeshRenderer>();
        r.SharedMesh = Strip(bones);
        r.Bones = chain;
        r.SharedMaterial = TestScene.Unlit(Color.White);
        return r;
    }

    [Fact]
    public void A_bake_poses_the_vertices_by_their_weighted_bones_in_the_renderers_space()
    {
        var r = Figure(2, out var chain);
        // Moves the whole figure. The expected positions below do not contain this 10, as the bake
        // is in the renderer's own space.
        r.Transform.Position = new Vector3(10, 0, 0);
        chain[1].LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, MathF.PI / 2);
        var baked = new Mesh();
        r.BakeMesh(baked);
        var p = baked.Vertices;
        // The top of square 1 (x -0.5 and 0.5 at height 2) turns about the joint at height 1: x = -1, y = 1 ± 0.5.
        Assert.Equal(-1f, p[5].X, 4);
        Assert.Equal(0.5f, p[5].Y, 4);
        Assert.Equal(-1f, p[6].X, 4);
        Assert.Equal(1.5f, p[6].Y, 4);
        // The lower edge of square 1 is half on each bone; square 0 stays.
        Assert.Equal(new Vector3(-0.5f, 1, 0), p[1]);
        // Vertex 4 rests at (-0.5, 1). Bone 0 leaves it there and bone 1 turns it to (0, 0.5), so
        // half of each gives (-0.25, 0.75).
        Assert.Equal((-0.25f, 0.75f), (MathF.Round(p[4].X, 4), MathF.Round(p[4].Y, 4)));
        Assert.Equal(baked.GetTriangles(0), r.SharedMesh!.GetTriangles(0));
        // The pose is already in the vertices, so the baked mesh must not carry skin data that
        // could be applied again.
        Assert.False(baked.HasSkin);
    }

    [Fact]
    public void Skinned_renderers_draw_the_skinned_variant_of_their_material_and_plain_ones_do_not()
    {
        scene.Camera();
        var r = Figure(3, out _);
        scene.Renderer("plain", Mesh.CreateCube(), TestScene.Unlit(Color.White), new Vector3(2, 0, 0));
        RenderLoop.Render();
        var draws = device.Draws();
        Assert.Contains(ShaderPrelude.SkinnedKeyword, draws.Single(d => d.Source == "Figure").Keywords);
        Assert.DoesNotContain(ShaderPrelude.SkinnedKeyword, draws.Single(d => d.Source == "plain").Keywords);
        Assert.False(r.SkinsOnCpu);
        Assert.Equal(3, r.BoneCount);
    }

    [Fact]
    public void A_mesh_with_more_bones_than_the_vertex_stage_takes_is_skinned_on_the_cpu()
    {
        // The strip is as many units tall as it has bones, so the camera stands far back and
        // higher up to keep it in view.
        scene.Camera(position: new Vector3(0, 30, -120));
        // Six bones over the limit force the fallback.
        var r = Figure(ShaderPrelude.MaxSkinBones + 6, out var chain);
        chain[1].LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, 0.3f);
        RenderLoop.Render();
        var draw = device.Draws().Single(d => d.Source == "Figure");
        Assert.DoesNotContain(ShaderPrelude.SkinnedKeyword, draw.Keywords);
        // The draw uses a separate mesh holding the posed vertices, recognised by its name, and
        // the plain shader variant.
        Assert.Equal("Strip (skinned)", draw.Mesh);
        Assert.True(r.SkinsOnCpu);
    }

    [Fact]
    public void Bounds_follow_the_bones_where_they_are_now()
    {
        var r = Figure(2, out var chain);
        // Only the bones move; the renderer's own transform stays at the origin. Bone 1 follows as
        // a child, so the centre must lie near x = 50.
        chain[0].LocalPosition = new Vector3(50, 0, 0);
        RenderLoop.Render();
        Assert.InRange(r.Bounds.Center.X, 49, 51);
    }
}
