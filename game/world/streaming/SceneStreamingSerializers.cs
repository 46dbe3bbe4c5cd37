using Vexa;
using Vexa.Assets;
using Vexa.Rendering;

/// <summary>
/// The scene culler's components for scenes from bundles, and the mesh filter that streamed scenery carries: the
/// streamer strips and fills filters, and the mesh renderer on the same object shows the filter's mesh.
/// </summary>
public static class SceneStreamingSerializers
{
    static int registered;

    public static void Register()
    {
        if (Interlocked.Exchange(ref registered, 1) == 1)
            return;
        ComponentSerializers.RegisterAuthored<SceneOptimize>();
        ComponentSerializers.RegisterAuthored<CameraCullingDistance>();
        ComponentSerializers.RegisterAuthored<LimitSceneEffects>();
        if (!ComponentSerializers.TryGet(nameof(MeshFilter), out _))
        {
            ComponentSerializers.Register<MeshFilter>(nameof(MeshFilter))
                .Field("mesh", static (f, v, ctx) => f.SharedMesh = ctx.ResolveAsset<MeshAsset>(v) is { } m ? RuntimeAssets.MeshOf(m) : null);
        }
    }
}
