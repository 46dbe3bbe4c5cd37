/*
 * Runs CharacterGhost on a small skinned figure and checks the copies it leaves behind: their
 * number, place, alpha, mesh and lifetime. Ghost builds the figure and binds the component,
 * ShowGhost starts a showing for a ghost type, and Step advances the frames in which copies are
 * made, faded and hidden. Tests read the copies from ghostListDict, keyed by type, and the running
 * type from curGhostType, which is -1 when idle. SRPTime is static and its frame counter is not
 * moved by HeadlessEngine, so frames must go through the local Step.
 */
using System.Numerics;
using Glimr;
using Vexa;
using Vexa.Rendering;

namespace Game.Tests.World;

/// <summary>Afterimages on real time: when copies appear and fade, reuse per ghost type, stops and the bad type.</summary>
public sealed class CharacterGhostTests : IDisposable
{
    // Binary fractions, so that real-time differences come out exact.
    const float Dt = 1f / 16;

    public CharacterGhostTests()
    {
        HeadlessEngine.Start();
        SRPTime.Reset();
        // Real time since start-up is far from zero in a running game.
        Time.AdvanceManualClock(100);
    }

    public void Dispose()
    {
        HeadlessEngine.Stop();
        SRPTime.Reset();
    }

    /// <summary>Frames as the engine driver runs them: its frame counter moves before the frame's work.</summary>
    static void Step(int frames = 1)
    {
        for (int i = 0; i < frames; i++)
        {
            // Moved before the engine step, so that the components see the new frame number while
            // they do their work.
            SRPTime.frameCount++;
            HeadlessEngine.Step(1, Dt);
        }
    }

    /// <summary>A skinned strip of two squares on two bones, the second of which can bend.</summary>
    internal static SkinnedMeshRenderer Figure(string name, out Transform elbow)
    {
        var root = new SceneObject(name);
        var bone0 = new SceneObject("Bone0");
        bone0.Transform.SetParent(root.Transform, false);
        var bone1 = new SceneObject("Bone1");
        bone1.Transform.SetParent(bone0.Transform, false);
        bone1.Transform.LocalPosition = new Vector3(0, 1, 0);
        elbow = bone1.Transform;
        var mesh = new Mesh { Name = "Strip" };
        mesh.Vertices =
        [
            new(-0.5f, 0, 0), new(-0.5f, 1, 0), new(0.5f, 1, 0), new(0.5f, 0, 0),
            new(-0.5f, 1, 0), new(-0.5f, 2, 0), new(0.5f, 2, 0), new(0.5f, 1, 0),
        ];
        mesh.Normals = Enumerable.Repeat(-Vector3.UnitZ, 8).ToArray();
        // The x component holds the bone that counts: 0 for the first four vertices, 1 for the
        // last four. The weights below give it the full 1.
        mesh.BoneIndices = [.. Enumerable.Repeat(Vector4.Zero, 4), .. Enumerable.Repeat(Vector4.UnitX, 4)];
        mesh.BoneWeights = Enumerable.Repeat(Vector4.UnitX, 8).ToArray();
        // Each bind pose undoes its bone's rest position. Bone1 rests at y 1, so its pose moves by
        // -1, and an unbent figure bakes to the vertices as written.
        mesh.BindPoses = [Matrix4x4.Identity, Matrix4x4.CreateTranslation(0, -1, 0)];
        mesh.Triangles = [0, 1, 2, 0, 2, 3, 4, 5, 6, 4, 6, 7];
        var body = new SceneObject("Body");
        body.Transform.SetParent(root.Transform, false);
        var r = body.AddComponent<SkinnedMeshRenderer>();
        r.SharedMesh = mesh;
        r.Bones = [bone0.Transform, bone1.Transform];
        r.SharedMaterial = new Material(EngineShaders.Unlit) { Name = "Skin" };
        return r;
    }

    static CharacterGhost Ghost(out SkinnedMeshRenderer figure, out Transform elbow)
    {
        figure = Figure("Actor", out elbow);
        // The component goes on the figure's root, the parent of the object holding the renderer,
        // so it has to find the renderer among the children.
        var ghost = CharacterGhost.Bind(figure.Transform.Parent!.SceneObject)!;
        ghost.Material = new Material(EngineShaders.Unlit) { Name = "GhostTemplate" };
        // One frame passes before the ghost is used, so ShowGhost is first called on a component
        // that has already been through a frame.
        Step();
        return ghost;
    }

    static float Alpha(CharacterGhost.GhostInfo info) => info.Material!.GetFloat(Shader.PropertyId("_Alpha"));

    /// <summary>
    /// Hidden copies stay in the list for reuse, so the list's length tells how many were made and
    /// this tells how many are visible.
    /// </summary>
    static int Shown(List<CharacterGhost.GhostInfo> list) => list.Count(g => g.GhostObject.ActiveSelf);

    [Fact]
    public void Copies_appear_every_interval_five_in_all_each_fading_out_in_two_fifths_of_a_second()
    {
        var ghost = Ghost(out var figure, out _);
        Assert.Same(ghost, CharacterGhost.Bind(figure.Transform.Parent!.SceneObject));
        ghost.ShowGhost(0, 5, 5, 0.25f);
        var list = ghost.ghostListDict[0];
        var counts = new List<int>();
        var root = figure.Transform.Parent!;
        // The fifth copy is made at frame 16 and needs 7 more to fade, so 28 frames reach past the
        // end of the showing.
        for (int frame = 0; frame < 28; frame++)
        {
            // Set before the step, so a copy made in frame n stands at n * 0.1.
            root.Position = new Vector3(frame * 0.1f, 0, 0);
            Step();
            counts.Add(list.Count);
            if (frame == 0)
            {
                // The first copy at the first late frame, where the actor is, opaque.
                Assert.Equal("ghost0", list[0].GhostObject.Name);
                Assert.Equal(Vector3.Zero, list[0].GhostObject.Transform.Position);
                Assert.Equal(1f, Alpha(list[0]));
                var r = list[0].GhostObject.GetComponent<MeshRenderer>()!;
                Assert.False(r.CastShadows || r.ReceiveShadows);
                // A copy needs its own material, or fading one would change the alpha of them all.
                Assert.NotSame(ghost.Material, list[0].Material);
            }
            if (frame == 4)
            {
                // A quarter second on: the second copy at the actor's new place; the first lost 2.5 alpha a second.
                Assert.True(Vector3.Distance(new Vector3(0.4f, 0, 0), list[1].GhostObject.Transform.Position) < 1e-5f);
                Assert.Equal(0.375f, Alpha(list[0]), 4);
            }
            // Six frames are 0.375 s, which cost 0.9375 of the alpha. A seventh brings the loss to
            // about 1.09, so the value is held at 0 and does not go negative.
            if (frame == 6)
                Assert.Equal(0.0625f, Alpha(list[0]), 4);
            if (frame == 7)
                Assert.Equal(0f, Alpha(list[0]));
        }
        // One copy per quarter second (four frames), five in all, then no more.
        Assert.Equal([1, 1, 1, 1, 2, 2, 2, 2, 3, 3, 3, 3, 4, 4, 4, 4, 5], counts.Take(17));
        Assert.All(counts.Skip(17), c => Assert.Equal(5, c));
        Assert.Equal(0, Shown(list));
        // Once the showing is over the component is idle, though the finished copies remain in
        // ghostListDict.
        Assert.Equal(-1, ghost.curGhostType);
        Assert.Null(ghost.curGhostList);
    }

    [Fact]
    public void A_type_shown_again_reuses_its_copies_as_baked_and_another_type_bakes_its_own()
    {
        var ghost = Ghost(out var figure, out var elbow);
        ghost.ShowGhost(0, 2, 2, 0.25f);
        // 20 frames are 1.25 s, enough for both copies to be made and for the showing to end.
        Step(20);
        // A snapshot of the list, so the identity checks below do not depend on what the component
        // does to its own list.
        var first = ghost.ghostListDict[0].ToList();
        var firstMesh = first[0].GhostObject.GetComponent<MeshFilter>()!.SharedMesh!;
        var firstTop = firstMesh.Vertices[5];

        // Bent before the second showing: if a reused copy were baked again, its top vertex would
        // move and the comparison below would fail.
        elbow.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, MathF.PI / 2);
        figure.Transform.Parent!.Position = new Vector3(3, 0, 0);
        ghost.ShowGhost(0, 2, 2, 0.25f);
        // Five frames cover the copies made at the first and the fifth; the list still holds two,
        // so none was added.
        Step(5);
        var again = ghost.ghostListDict[0];
        Assert.Equal(2, again.Count);
        Assert.Same(first[0].GhostObject, again[0].GhostObject);
        Assert.Same(firstMesh, again[0].GhostObject.GetComponent<MeshFilter>()!.SharedMesh);
        Assert.Equal(firstTop, firstMesh.Vertices[5]);
        Assert.True(again[0].GhostObject.ActiveSelf);
        Assert.Equal(new Vector3(3, 0, 0), again[0].GhostObject.Transform.Position);

        ghost.ShowGhost(1, 1, 1, 0.25f);
        // Showing another type hides the copies of the one before.
        Assert.Equal(0, Shown(again));
        Step();
        var bent = ghost.ghostListDict[1][0].GhostObject.GetComponent<MeshFilter>()!.SharedMesh!;
        Assert.NotEqual(firstTop, bent.Vertices[5]);
        // Vertex 5 rests at (-0.5, 2), which is (-0.5, 1) from the elbow. A quarter turn makes
        // that (-1, -0.5), so x is -1. The actor stands at x 3, so the baked mesh does not contain
        // its position.
        Assert.Equal(-1f, bent.Vertices[5].X, 4);
    }

    [Fact]
    public void A_type_above_the_highest_is_logged_and_changes_nothing()
    {
        var ghost = Ghost(out _, out _);
        ghost.ShowGhost(0, 5, 5, 0.25f);
        Step();
        using var log = new Core.LogCapture();
        ghost.ShowGhost(3, 5, 5, 0.25f);
        // The highest type is 2, so 3 is refused, and the showing of type 0 goes on undisturbed.
        Assert.Equal(["error ghost type, max:2 type:3"], log.Errors);
        Assert.Equal(0, ghost.curGhostType);
        Assert.False(ghost.ghostListDict.ContainsKey(3));
        Assert.Equal(1, Shown(ghost.ghostListDict[0]));
    }

    [Fact]
    public void A_stop_ends_the_showing_no_later_than_asked()
    {
        var ghost = Ghost(out _, out _);
        ghost.ShowGhost(0, 5, 5, 0.25f);
        Step();
        float end = ghost.hideGhostTime;
        // A stop can only bring the end forward: 10 s from now is later than the planned end, so
        // that end is kept.
        ghost.Stop(10);
        Assert.Equal(end, ghost.hideGhostTime);
        ghost.Stop(0);
        // Stop only moves the end time; the hiding is done by the next frame.
        Step();
        Assert.Equal(-1, ghost.curGhostType);
        Assert.Equal(0, Shown(ghost.ghostListDict[0]));
        // Idle, a stop does nothing.
        ghost.Stop(0);
        Assert.Equal(-1, ghost.curGhostType);
    }

    [Fact]
    public void Without_fading_the_copies_stay_opaque_until_the_showing_ends()
    {
        var ghost = Ghost(out _, out _);
        // A speed factor of 0 switches the fading off, so only the end of the showing can hide the
        // copies.
        ghost.SetSpeedFactor(0);
        ghost.ShowGhost(2, 3, 3, 0.125f);
        // With two frames per interval the copies come at frames 1, 3 and 5, so all three exist
        // after seven.
        Step(7);
        var list = ghost.ghostListDict[2];
        Assert.Equal(3, list.Count);
        Assert.All(list, g => Assert.Equal(1f, Alpha(g)));
        Step(2);
        Assert.Equal(0, Shown(list));
    }

    [Fact]
    public void A_new_source_renderer_and_the_components_end_destroy_every_copy()
    {
        var ghost = Ghost(out _, out _);
        var parent = new SceneObject("Ghosts").Transform;
        ghost.Root = parent;
        ghost.ShowGhost(0, 2, 2, 0.125f);
        Step(4);
        // The objects are kept in a list of their own, because the dictionary is emptied when the
        // renderer changes.
        var copies = ghost.ghostListDict[0].Select(g => g.GhostObject).ToList();
        Assert.All(copies, c => Assert.Same(parent, c.Transform.Parent));
        var other = Figure("Other", out _);
        ghost.SetSkinnedMeshRenderer(other);
        // No frame is run in between, so the copies must be destroyed within the call itself.
        Assert.All(copies, c => Assert.False(c.IsAlive));
        Assert.Empty(ghost.ghostListDict);

        ghost.ShowGhost(1, 1, 1, 0.125f);
        Step();
        var copy = ghost.ghostListDict[1][0].GhostObject;
        var mesh = copy.GetComponent<MeshFilter>()!.SharedMesh!;
        VexaObject.Destroy(ghost);
        // Destroy takes effect during the frame, so a step is needed before the check. The baked
        // mesh is an asset apart from the copy's object and has to be destroyed as well.
        Step();
        Assert.False(copy.IsAlive || mesh.IsAlive);
    }
}
