/*
 * Fills the ComponentSerializers table with the engine's mesh, skinning, animation and timeline
 * components when that class is first used. For each type, Register chains field readers that turn
 * a FieldValue into a property value, and most types also get a Copies step that carries state
 * straight from one live component to another. The readers run after ObjectTrees has created the
 * whole tree, so a reference may point at an object that comes later in the list. MeshOf,
 * Materials and Bones hold the conversions shared by the two mesh renderers.
 */
using Vexa.Animation;
using Vexa.Assets;
using Vexa.Rendering;
using Vexa.Timeline;

namespace Vexa;

/// <summary>
/// The engine's own components as templates and scenes author them: mesh and skinned mesh renderers (meshes and
/// materials from their assets, bones by object reference), the clip player and the animator.
/// </summary>
internal static class EngineSerializers
{
    /// <summary>
    /// Runs inside the static constructor of ComponentSerializers and calls back into that class.
    /// This works because its dictionaries are set by field initializers, which run before the
    /// constructor body. An exception here would make every later use of ComponentSerializers fail
    /// with a type initialization error.
    /// </summary>
    public static void Register()
    {
        ComponentSerializers.Register<MeshRenderer>(nameof(MeshRenderer))
            .Field("mesh", static (r, v, ctx) => r.Mesh = MeshOf(v, ctx))
            .Field("materials", static (r, v, ctx) => r.SharedMaterials = Materials(v, ctx))
            .Field("castShadows", static (r, v) => r.CastShadows = v.Bool)
            .Field("receiveShadows", static (r, v) => r.ReceiveShadows = v.Bool)
            .Field("renderingLayerMask", static (r, v) => r.RenderingLayerMask = (uint)v.Int)
            .Copies(static (from, to) =>
            {
                to.CopyRendererSettings(from);
                to.Mesh = from.Mesh;
            });
        ComponentSerializers.Register<SkinnedMeshRenderer>(nameof(SkinnedMeshRenderer))
            .Field("mesh", static (r, v, ctx) => r.SharedMesh = MeshOf(v, ctx))
            .Field("materials", static (r, v, ctx) => r.SharedMaterials = Materials(v, ctx))
            .Field("bones", static (r, v, ctx) => r.Bones = Bones(v, ctx))
            .Field("rootBone", static (r, v, ctx) => r.RootBone = ctx.ResolveObject(v)?.Transform)
            .Field("castShadows", static (r, v) => r.CastShadows = v.Bool)
            .Field("receiveShadows", static (r, v) => r.ReceiveShadows = v.Bool)
            // A copy's bones are the copy's own transforms where they lie inside the copied tree.
            .WritesLive("bones", static (r, ctx) =>
            {
                // A missing bone still takes a slot, passed on as a null object, so the array
                // keeps its length and bone i stays at index i when the Bones reader rebuilds it.
                var bones = r.Bones;
                var items = new FieldValue[bones.Length];
                for (int i = 0; i < items.Length; i++)
                    items[i] = ctx.Object(bones[i]?.SceneObject);
                return FieldValue.Of(items);
            })
            .WritesLive("rootBone", static (r, ctx) => ctx.Object(r.RootBone?.SceneObject))
            .Copies(static (from, to) =>
            {
                // Bones and root bone are left out of this step. Copied directly they would tie
                // the copy to the original's skeleton, so they go through the live writers above
                // as object references and are resolved again for the copy.
                to.CopyRendererSettings(from);
                to.SharedMesh = from.SharedMesh;
            });
        ComponentSerializers.Register<LegacyAnimation>(nameof(LegacyAnimation))
            .Field("clip", static (p, v, ctx) => p.Clip = ctx.ResolveAsset<AnimationClip>(v))
            .Field("clips", static (p, v, ctx) =>
            {
                // A value that is not an array leaves the clips already on the component alone.
                if (v.Kind != FieldKind.Array)
                    return;
                // Entries that do not resolve are passed over: [A, missing, B] adds A and then B.
                for (int i = 0; i < v.Items.Count; i++)
                    if (ctx.ResolveAsset<AnimationClip>(v.Items[i]) is { } clip)
                        p.AddClip(clip);
            })
            .Field("playAutomatically", static (p, v) => p.PlayAutomatically = v.Bool)
            .Copies(static (from, to) => to.CopyClips(from));
        // Mode numbers are clamped to the enum's range before the cast, so a cullingMode of 7
        // becomes 2 and -1 becomes 0. Speed is tested after narrowing to float: 1e39 is finite as
        // a double but infinite as a float, and so falls back to 1.
        ComponentSerializers.Register<Animator>(nameof(Animator))
            .Field("controller", static (a, v, ctx) => a.RuntimeAnimatorController = ctx.ResolveAsset<RuntimeAnimatorController>(v))
            .Field("cullingMode", static (a, v) => a.CullingMode = (AnimatorCullingMode)Math.Clamp(v.Int, 0, 2))
            .Field("updateMode", static (a, v) => a.UpdateMode = (AnimatorUpdateMode)Math.Clamp(v.Int, 0, 1))
            .Field("speed", static (a, v) => a.Speed = float.IsFinite((float)v.Float) ? (float)v.Float : 1)
            .Copies(static (from, to) =>
            {
                to.RuntimeAnimatorController = from.RuntimeAnimatorController;
                to.CullingMode = from.CullingMode;
                to.UpdateMode = from.UpdateMode;
                to.Speed = from.Speed;
            });
        // Wrap and update modes are clamped like the animator's, and an initial time that is NaN
        // or infinite becomes 0.
        ComponentSerializers.Register<PlayableDirector>(nameof(PlayableDirector))
            .Field("timeline", static (d, v, ctx) => d.PlayableAsset = ctx.ResolveAsset<TimelineAsset>(v))
            .Field("playOnAwake", static (d, v) => d.PlayOnAwake = v.Bool)
            .Field("wrapMode", static (d, v) => d.ExtrapolationMode = (DirectorWrapMode)Math.Clamp(v.Int, 0, 2))
            .Field("updateMode", static (d, v) => d.TimeUpdateMode = (DirectorUpdateMode)Math.Clamp(v.Int, 0, 1))
            .Field("initialTime", static (d, v) => d.InitialTime = double.IsFinite(v.Float) ? v.Float : 0)
            // [[track name, object], ...]: tracks found by name, depth first.
            .Field("bindings", static (d, v, ctx) =>
            {
                if (v.Kind != FieldKind.Array)
                    return;
                // The pattern takes pairs of exactly two items whose first is a string, and passes
                // over other entries without a warning. A target that does not resolve still adds
                // the binding, with a null object.
                for (int i = 0; i < v.Items.Count; i++)
                    if (v.Items[i] is { Kind: FieldKind.Array, Items: [{ Kind: FieldKind.String } name, var target] })
                        d.AddAuthoredBinding(name.String!, ctx.ResolveObject(target));
            });
    }

    /// <summary>
    /// An asset that does not resolve gives null, so the reader then clears the renderer's mesh
    /// instead of keeping the old one.
    /// </summary>
    static Mesh? MeshOf(FieldValue v, SerializationContext ctx)
        => ctx.ResolveAsset<MeshAsset>(v) is { } asset ? RuntimeAssets.MeshOf(asset) : null;

    /// <summary>
    /// Materials that do not resolve are dropped and later ones move up: [A, missing, B] gives [A,
    /// B], with B at index 1. Bones, in contrast, keeps the gaps.
    /// </summary>
    static Material[] Materials(FieldValue v, SerializationContext ctx)
    {
        if (v.Kind != FieldKind.Array)
            return [];
        var list = new List<Material>(v.Items.Count);
        for (int i = 0; i < v.Items.Count; i++)
            if (ctx.ResolveAsset<MaterialAsset>(v.Items[i]) is { } asset)
                list.Add(RuntimeAssets.MaterialOf(asset, ctx));
        return list.ToArray();
    }

    /// <summary>
    /// Item i of the value stays at index i of the result, with null where the object does not
    /// resolve, because a skinned mesh addresses its bones by index.
    /// </summary>
    static Transform?[] Bones(FieldValue v, SerializationContext ctx)
    {
        if (v.Kind != FieldKind.Array)
            return [];
        var bones = new Transform?[v.Items.Count];
        for (int i = 0; i < bones.Length; i++)
            bones[i] = ctx.ResolveObject(v.Items[i])?.Transform;
        return bones;
    }
}
