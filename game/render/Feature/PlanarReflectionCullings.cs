/*
 * Keeps a list of mirrors with their boxes and decides for one camera at a time which are worth
 * rendering. AddPlanar stores an entry, FrustumCulling writes its active flag for the camera of
 * the given context, and IsEnableReflection only reads that flag back. Culling therefore has to
 * come before the query, and the answer holds for the camera culled last.
 */
using System.Numerics;
using Glimr.Culling;
using Vexa;
using Vexa.Rendering;

namespace Glimr.Feature;

/// <summary>Which mirrors the camera can see: active objects whose box lies inside its frustum.</summary>
public sealed class PlanarReflectionCullings
{
    public sealed class PlanarReflectionInfo
    {
        public int id;
        public Transform? transform;
        public Vector3 center;
        public Vector3 extents;
        public bool active;
    }

    public static int planarReflectionId;
    public readonly List<PlanarReflectionInfo> planarReflectionInfos = new();

    public void AddPlanar(Transform? transform, Vector3 normal, float clipPlaneOffset)
    {
        var renderer = transform?.SceneObject.GetComponent<MeshRenderer>();
        if (transform == null || renderer == null)
            return;
        // Removing first keeps one entry per transform: adding a mirror again replaces its box,
        // gives it a new id and leaves it inactive until the next culling.
        RemovePlanar(transform);
        var b = renderer.Bounds;
        planarReflectionInfos.Add(new PlanarReflectionInfo { id = planarReflectionId++, transform = transform, center = b.Center, extents = b.Extents });
    }

    public void RemovePlanar(Transform transform) => planarReflectionInfos.RemoveAll(i => ReferenceEquals(i.transform, transform));

    public void RemoveAllPlanars() => planarReflectionInfos.Clear();

    public void TryCulling(PipelineContext context) => FrustumCulling(context);

    public void FrustumCulling(PipelineContext context)
    {
        var planes = Cameras.GetFrustumFloatPlanes(context);
        // Walking from the end lets RemoveAt drop an entry without skipping another: removing
        // index 2 of 4 shifts only index 3, which was already visited.
        for (int i = planarReflectionInfos.Count - 1; i >= 0; i--)
        {
            var info = planarReflectionInfos[i];
            if (info.transform == null || !info.transform.IsAlive)
            {
                planarReflectionInfos.RemoveAt(i);
                continue;
            }
            info.active = info.transform.SceneObject.ActiveInHierarchy && CPUCullingUtility.TestPlanesAABB(planes, info.center, info.extents);
        }
    }

    public bool IsEnableReflection(Transform transform)
    {
        for (int i = planarReflectionInfos.Count - 1; i >= 0; i--)
            if (ReferenceEquals(planarReflectionInfos[i].transform, transform))
                return planarReflectionInfos[i].active;
        return false;
    }
}
