using Vexa;
using Vexa.Rendering;
using Vexa.Script;

/// <summary>
/// A camera's own distance table for the scene culler, handed over when the component first runs and on each
/// <see cref="UpdateDistances"/>. The culler indexes the array itself, so later edits through
/// <see cref="SetDistance"/> take effect at once. Scripts see only <see cref="UpdateDistances"/>.
/// </summary>
[LuaBind(Exclude = ["New"])]
public sealed class CameraCullingDistance : Behaviour
{
    [AuthoredField]
    [LuaHide]
    public float[] cullDistances = new float[32];

    Camera? _camera;

    protected override void OnFirstRun()
    {
        _camera = GetComponent<Camera>();
        UpdateDistances();
    }

    public void UpdateDistances() => SceneOptimizeMgr.SetCullDistances(cullDistances);

    /// <summary>Sets the distance of one class (the table index); out-of-range indices and negative distances are ignored.</summary>
    [LuaHide]
    public void SetDistance(int layer, float distance)
    {
        if (layer < 0 || distance < 0 || layer >= cullDistances.Length)
            return;
        cullDistances[layer] = distance;
        UpdateDistances();
    }
}
