using Vexa;
using Vexa.Rendering;

namespace Glimr;

/// <summary>
/// A render feature configured on the pipeline asset, with its camera roles, pass event and extra needs authored.
/// The asset registers it when its list is dirty; the feature stays dirty until it refreshed its own data.
/// </summary>
public abstract class BaseScriptableRender : VexaObject, IFeature
{
    public CameraTagFlag cameraTagFlag = CameraTagFlag.MainCamera;
    public PassEvent passEvent = PassEvent.AfterRenderingOpaques;
    public bool isExecuteInEditMode;
    public AttributeFlag attributeFlag;
    protected bool isDirty = true;

    public bool IsDirty() => isDirty;

    /// <summary>Clears this feature's own dirty mark.</summary>
    public void ClearDirty() => isDirty = false;

    public void MarkDirty() => isDirty = true;

    /// <summary>The editor changed the asset.</summary>
    public virtual void OnValidate() => isDirty = true;

    public virtual void OnEnable() => isDirty = true;

    public virtual void OnDisable() => Features.Instance.RemoveFeature(this);

    /// <summary>Re-registers with <see cref="Features"/>: removed, then added with its own mask and event, quality check on.</summary>
    public virtual void Startup()
    {
        Features.Instance.RemoveFeature(this);
        Features.Instance.AddFeature(this, cameraTagFlag, passEvent, isExecuteInEditMode, null, false);
    }

    public void Stop() => Features.Instance.RemoveFeature(this);

    public virtual void Execute(PassEvent passEvent, PipelineContext context)
    {
    }

    public virtual void Execute(ProcessStep step, PipelineContext context)
    {
    }

    public virtual AttributeFlag GetAttributeFlag(PipelineContext context) => attributeFlag;

    /// <summary>
    /// The pass of a material by name; a name the shader lacks is warned about once per refresh, and the caller
    /// skips its step rather than handing on the not-found index.
    /// </summary>
    protected int FindPass(Material material, string passName, ref bool warned)
    {
        int index = material.FindPass(passName);
        if (index < 0 && !warned)
        {
            warned = true;
            Log.Warning($"[{GetType().Name}] {Name}: material {material.Name} has no pass \"{passName}\"; its step is skipped");
        }
        return index;
    }
}
