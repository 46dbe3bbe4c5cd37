using System.Numerics;
using Vexa;
using Vexa.Rendering;
using Vexa.Script;

namespace Glimr;

/// <summary>
/// Replaces the skybox with a textured dome mesh, registered as the pipeline's override sky while enabled. Scripts see
/// only "Draw", "Shader" and "texture".
/// </summary>
[LuaBind]
public sealed class BackgroundDome : Behaviour, ISkybox
{
    static readonly int mainTexId = Shader.PropertyId("_MainTex");
    static readonly int mainTexStId = Shader.PropertyId("_MainTex_ST");

    [LuaHide]
    public SceneObject? SkyDome;
    public Shader? Shader;
    public Texture? texture;
    [LuaHide]
    public Vector4 MainTexST = new(1, 1, 0, 0);
    [LuaHide]
    public int DrawLayer;
    [LuaHide]
    public Mesh? _mesh;
    [LuaHide]
    public Material? _material;

    protected override void OnEnabled()
    {
        if (SkyDomeSteps.TryMesh(SkyDome, ref _mesh) && TryMaterial())
        {
            Refresh();
            Features.Instance.SetOverrideSkybox(this);
        }
    }

    protected override void OnDisabled()
    {
        if (_material != null)
            VexaObject.DestroyImmediate(_material);
        _material = null;
        // Only the dome that is registered gives up the override: another dome may have taken it since.
        if (ReferenceEquals(Features.Instance.GetOVerrideSkybox(), this))
            Features.Instance.SetOverrideSkybox(null);
    }

    /// <summary>Called when the component is edited in the editor.</summary>
    [LuaHide]
    public void OnValidate()
    {
        if (!IsActiveAndEnabled)
            return;
        SkyDomeSteps.DropStale(ref _material, Shader, texture);
        if (SkyDomeSteps.TryMesh(SkyDome, ref _mesh) && TryMaterial())
            Refresh();
    }

    bool TryMaterial() => SkyDomeSteps.TryMaterial(ref _material, Shader, texture, "BackgroundDome");

    void Refresh()
    {
        _material!.SetTexture(mainTexId, texture);
        _material.SetVector(mainTexStId, MainTexST);
    }

    public void Draw(PipelineContext context)
    {
        if (_mesh == null || _material == null)
            return;
        var cmd = CommandPool.Get("DrawSkybox");
        cmd.DrawMesh(_mesh, Matrix4x4.Identity, _material);
        context.Context.Execute(cmd);
        CommandPool.Release(cmd);
    }
}
