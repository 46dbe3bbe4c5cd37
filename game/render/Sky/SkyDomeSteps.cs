using System.Numerics;
using Vexa;
using Vexa.Rendering;

namespace Glimr;

/// <summary>The mesh and material steps shared by the dome and the cloud layer.</summary>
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

    static readonly int mainTexId = Shader.PropertyId("_MainTex");

    /// <summary>A material of that shader with that main texture, made once and never saved with the scene.</summary>
    public static bool TryMaterial(ref Material? material, Shader? shader, Texture? texture, string name)
    {
        if (material != null)
            return true;
        if (shader == null || texture == null)
            return false;
        material = new Material(shader) { Name = name, HideFlags = HideFlags.DontSave };
        material.SetTexture(mainTexId, texture);
        return true;
    }

    /// <summary>Drops a material whose shader or main texture is no longer the authored one (edited in the editor).</summary>
    public static void DropStale(ref Material? material, Shader? shader, Texture? texture)
    {
        if (material != null && (material.Shader != shader || material.GetTexture(mainTexId) != texture))
        {
            VexaObject.DestroyImmediate(material);
            material = null;
        }
    }
}
