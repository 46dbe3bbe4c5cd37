using System.Numerics;
using Vexa;
using Vexa.Rendering;

namespace Glimr;

/// <summary>The mesh step shared by the dome and the cloud layer.</summary>
public static class SkyDomeSteps
{
    /// <summary>Takes the dome object's shared mesh and gives it bounds too large ever to be culled.</summary>
    public static bool TryMesh(SceneObject? dome, ref Mesh? mesh)
    {
        if (mesh != null)
            return true;
        var filter = dome?.GetComponent<MeshFilter>();
        if (filter?.SharedMesh == null)
            return false;
        mesh = filter.SharedMesh;
        mesh.Bounds = new Bounds(Vector3.Zero, new Vector3(2e9f));
        return true;
    }
}
