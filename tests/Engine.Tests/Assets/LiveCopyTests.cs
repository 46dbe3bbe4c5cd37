/*
 * Builds live object trees in code, copies them with SceneObject.Instantiate and compares the
 * components of both. Two kinds of result matter: settings that belong to a component must be
 * separate in the copy, while meshes, materials, clips and controllers stay the same shared
 * objects. References to transforms follow a third rule, being redirected when the target lies
 * inside the copied tree. The test runner makes a new instance for each test, so the constructor
 * and Dispose give each one a freshly started engine.
 */
using System.Numerics;
using Vexa;
using Vexa.Animation;
using Vexa.Assets;
using Vexa.Particles;
using Vexa.Rendering;

namespace Engine.Tests.Assets;

/// <summary>Copies of live objects keep the settings of the engine's own components, which have no writers.</summary>
public sealed class LiveCopyTests : IDisposable
{
    public LiveCopyTests() => HeadlessEngine.Start();

    public void Dispose() => HeadlessEngine.Stop();

    [Fact]
    public void A_copied_effect_keeps_its_particle_renderer_mesh_and_clip_settings_as_settings_of_its_own()
    {
        var root = new SceneObject("fx");
        // Kept inactive during setup, so that nothing plays before the copy is made.
        root.SetActive(false);
        var ps = root.AddComponent<ParticleSystem>();
        ps.Duration = 2;
        ps.Looping = false;
        ps.PlayOnEnable = false;
        ps.StartSize = RangeCurve.Between(0.2f, 0.4f);
        ps.RateOverTime = new RangeCurve(70);
        ps.StartColor = new RangeColor(new Color(1, 0.5f, 0, 1));
        ps.Shape = EmitterShape.Sphere;
        ps.ShapeRadius = 0.3f;
        ps.SizeOverLifetime = Curve.Linear(0, 1, 1, 0);
        // These 12 particles would blur the rate measured at the end, which is why the copy's
        // bursts are cleared before it plays.
        ps.Bursts.Add(new ParticleBurst(0, 12, 1, 0));
        var material = new Material(EngineShaders.Particle) { Name = "spark" };
        var pr = root.AddComponent<ParticleSystemRenderer>();
        pr.SharedMaterials = [material];
        pr.SortingOrder = 7;
        pr.LengthScale = 3;

        var body = new SceneObject("body");
        // The body is the root's only child, so the copy's counterpart is found at child index 0.
        body.Transform.SetParent(root.Transform, false);
        var mr = body.AddComponent<MeshRenderer>();
        mr.Mesh = Mesh.CreateCube();
        mr.SharedMaterials = [material];
        mr.CastShadows = false;
        var clip = new AnimationClip { Name = "spin", WrapMode = AnimationWrapMode.Loop };
        clip.SetCurve("", AnimatedProperty.Position, 1, AnimationCurve.Linear(0, 0, 1, 1));
        var player = body.AddComponent<LegacyAnimation>();
        player.PlayAutomatically = false;
        player.AddClip(clip, "spin");
        // Speed is set on the player's own entry for the clip, not on the clip, so copying the
        // clip reference alone would lose it.
        player["spin"]!.Speed = 2;
        player.Clip = clip;
        var controller = new AnimatorController { Name = "ring" };
        controller.AddLayer("Base").AddState("spin", clip);
        var animator = body.AddComponent<Animator>();
        animator.RuntimeAnimatorController = controller;
        animator.Speed = 0.5f;

        var copy = SceneObject.Instantiate(root);
        var cps = copy.GetComponent<ParticleSystem>()!;
        // Each value was set explicitly on the source, so that a copy made with default settings
        // does not pass. A constant rate is read back through Max.
        Assert.Equal((2f, false, false, 70f, EmitterShape.Sphere, 0.3f), (cps.Duration, cps.Looping, cps.PlayOnEnable, cps.RateOverTime.Max, cps.Shape, cps.ShapeRadius));
        Assert.Equal((RangeMode.TwoConstants, 0.2f, 0.4f), (cps.StartSize.Mode, cps.StartSize.Min, cps.StartSize.Max));
        Assert.Equal(new Color(1, 0.5f, 0, 1), cps.StartColor.ColorMax);
        // The curve object is shared between both systems, unlike the size range and the burst
        // list, which are the copy's own.
        Assert.Same(ps.SizeOverLifetime, cps.SizeOverLifetime);
        Assert.Equal(12, Assert.Single(cps.Bursts).Count);
        // Settings of its own: changing the copy leaves the original alone.
        cps.StartSize.Max = 9;
        cps.Bursts.Clear();
        Assert.Equal(0.4f, ps.StartSize.Max);
        Assert.Single(ps.Bursts);

        var cpr = copy.GetComponent<ParticleSystemRenderer>()!;
        Assert.Equal((7, 3f), (cpr.SortingOrder, cpr.LengthScale));
        Assert.Same(material, cpr.SharedMaterial);
        var cbody = copy.Transform.GetChild(0).SceneObject;
        var cmr = cbody.GetComponent<MeshRenderer>()!;
        Assert.Same(mr.Mesh, cmr.Mesh);
        Assert.False(cmr.CastShadows);
        var cplayer = cbody.GetComponent<LegacyAnimation>()!;
        Assert.Same(clip, cplayer.Clip);
        Assert.Equal((false, 2f), (cplayer.PlayAutomatically, cplayer["spin"]!.Speed));
        var canimator = cbody.GetComponent<Animator>()!;
        Assert.Same(controller, canimator.RuntimeAnimatorController);
        Assert.Equal(0.5f, canimator.Speed);

        // Emitting at its rate: 70 a second over 0.1 s (its burst was cleared above).
        copy.SetActive(true);
        // PlayOnEnable was copied as false, so activating the object is not enough to start it.
        cps.Play();
        HeadlessEngine.Step(1, 0.1f);
        // 70 a second for 0.1 s gives 7; one either way allows for rounding in the emitter.
        Assert.InRange(cps.ParticleCount, 6, 8);

        // A template captured from the live tree is as before: the copy-only field is not written.
        var captured = ObjectTrees.Capture([root]);
        // Copying may carry settings under the key "(copy)", but a captured tree is meant for
        // encoding, so that key must not appear in it.
        foreach (var o in captured)
            foreach (var c in o.Components)
                for (int i = 0; i < c.Fields.Count; i++)
                    Assert.NotEqual("(copy)", c.Fields[i].Key);
    }

    /// <summary>
    /// Covers the three cases for a bone slot: a transform inside the copied tree, one outside it,
    /// and an empty slot.
    /// </summary>
    [Fact]
    public void A_copied_skinned_figure_keeps_its_mesh_and_materials_and_is_posed_by_its_own_bones()
    {
        var root = new SceneObject("figure");
        var hip = new SceneObject("hip");
        hip.Transform.SetParent(root.Transform, false);
        // Given no parent, so it is not part of what Instantiate copies.
        var outside = new SceneObject("outside");
        var skin = new SceneObject("skin");
        skin.Transform.SetParent(root.Transform, false);
        var smr = skin.AddComponent<SkinnedMeshRenderer>();
        var material = new Material(EngineShaders.Particle) { Name = "skin" };
        smr.SharedMesh = Mesh.CreateCube();
        smr.SharedMaterials = [material];
        smr.Bones = [hip.Transform, outside.Transform, null];
        smr.RootBone = hip.Transform;
        smr.CastShadows = false;

        var copy = SceneObject.Instantiate(root);
        // Children keep their order, so hip is at 0 and skin at 1 in the copy as well.
        var chip = copy.Transform.GetChild(0);
        var csmr = copy.Transform.GetChild(1).SceneObject.GetComponent<SkinnedMeshRenderer>()!;
        Assert.Same(smr.SharedMesh, csmr.SharedMesh);
        Assert.Same(material, csmr.SharedMaterial);
        Assert.False(csmr.CastShadows);
        // Bones inside the copied tree are the copy's own; one outside it stays the same object.
        Assert.Equal(3, csmr.Bones.Length);
        Assert.Same(chip, csmr.Bones[0]);
        Assert.NotSame(hip.Transform, csmr.Bones[0]);
        Assert.Same(outside.Transform, csmr.Bones[1]);
        Assert.Null(csmr.Bones[2]);
        Assert.Same(chip, csmr.RootBone);
    }
}
