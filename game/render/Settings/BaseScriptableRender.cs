using Vexa;

namespace Glimr;

/// <summary>A render feature configured on the pipeline asset; registers itself when the asset's list changes.</summary>
public abstract class BaseScriptableRender : VexaObject, IFeature
{
    public CameraTagFlag cameraTagFlag = CameraTagFlag.MainCamera;
    public PassEvent passEvent = PassEvent.AfterRenderingOpaques;
    public bool isExecuteInEditMode;
    protected bool isDirty = true;

    public bool IsDirty() => isDirty;

    /// <summary>Clears this feature's own dirty mark.</summary>
    public void ClearDirty() => isDirty = false;

    public void MarkDirty() => isDirty = true;

    /// <summary>Re-registers with <see cref="Features"/>: removed, then added with its own mask and event.</summary>
    public virtual void Startup()
    {
        Features.Instance.RemoveFeature(this);
        Features.Instance.AddFeature(this, cameraTagFlag, passEvent, isExecuteInEditMode, null, false);
    }

    public abstract void Execute(ProcessStep step, PipelineContext context);

    public abstract void Execute(PassEvent passEvent, PipelineContext context);

    public virtual AttributeFlag GetAttributeFlag(PipelineContext context) => AttributeFlag.None;
}
