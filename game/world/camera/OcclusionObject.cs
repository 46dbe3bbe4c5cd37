using Vexa;
using Vexa.Rendering;
using Vexa.Script;

/// <summary>Authored pairs of an object and the material it shows when it hides the actor; only the scripts read them.</summary>
[LuaBind]
public sealed class OcclusionObject : Behaviour
{
    [AuthoredField]
    internal OcclusionItme[] items = [];

    public OcclusionItme[] Items => items;

    /// <summary>One authored pair.</summary>
    [LuaBind]
    public struct OcclusionItme
    {
        public SceneObject? renderer;
        public Material? occlusionMaterial;
    }
}
