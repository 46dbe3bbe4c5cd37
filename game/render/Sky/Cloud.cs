/*
 * Draws a cloud dome by keeping a hidden MeshRenderer supplied with a mesh and a material.
 * Enabling the component prepares both through SkyDomeSteps; OnFrame then pushes the current
 * fields into the material and switches the renderer on, creating it on first use. Disabling
 * destroys the material and hides the renderer, which stays for reuse until the component is
 * destroyed. Without a mesh or material, OnFrame only hides the renderer.
 */
using System.Numerics;
using Vexa;
using Vexa.Rendering;

namespace Glimr;

/// <summary>A cloud layer drawn on a dome mesh every frame, for every camera, without shadows.</summary>
public sealed class Cloud : Behaviour, IFrameHandler
{
    public SceneObject? SkyDome;
    public Shader? CloudShader;
    public Texture? CloudTexture;
    public int CloudTextureTiling = 1;
    public float AlphaSaturation = 1.5f;
    public float RotateSpeed = 0.5f;
    public Color SkyColor = Color.White;
    public bool EnableLightColor;
    public Color LightColor = new(0.8f, 1f, 1f, 1f);
    public float LightStep = 0.002f;
    public float LightStrength = 0.4f;
    public Transform? LightTransform;
    public int DrawLayer;
    public Mesh? _mesh;
    public Material? _material;
    /// <summary>
    /// Sits on a scene object of its own, so this component has to hide and destroy it explicitly.
    /// </summary>
    MeshRenderer? submit;

    static readonly int texTilingId = Shader.PropertyId("_TexTiling");
    static readonly int alphaSaturationId = Shader.PropertyId("_AlphaSaturation");
    static readonly int rotateSpeedId = Shader.PropertyId("_RotateSpeed");
    static readonly int skyColorId = Shader.PropertyId("_SkyColor");
    static readonly int lightColorId = Shader.PropertyId("_LightColor");
    static readonly int lightStepId = Shader.PropertyId("_LightStep");
    static readonly int lightStrengthId = Shader.PropertyId("_LightStrength");
    static readonly int lightDirId = Shader.PropertyId("_LightDir");

    protected override void OnEnabled()
    {
        if (SkyDomeSteps.TryMesh(SkyDome, ref _mesh) && TryMaterial())
            Refresh();
    }

    protected override void OnDisabled()
    {
        // The material belongs to this component and is dropped here; TryMaterial supplies another
        // on the next enable.
        if (_material != null)
            VexaObject.DestroyImmediate(_material);
        _material = null;
        // The renderer would otherwise keep drawing, as its object is not tied to this component's
        // enabled state.
        if (submit != null)
            submit.Enabled = false;
    }

    public void OnValidate()
    {
        if (!IsActiveAndEnabled)
            return;
        // Runs before TryMaterial, which works on the same _material field, so that an edited
        // shader or texture can take effect.
        SkyDomeSteps.DropStale(ref _material, CloudShader, CloudTexture);
        if (SkyDomeSteps.TryMesh(SkyDome, ref _mesh) && TryMaterial())
            Refresh();
    }

    bool TryMaterial() => SkyDomeSteps.TryMaterial(ref _material, CloudShader, CloudTexture, "Cloud");

    public void OnFrame()
    {
        // Covers a failed setup as well as the time after disabling, when _material is null.
        if (_mesh == null || _material == null)
        {
            if (submit != null)
                submit.Enabled = false;
            return;
        }
        // Pushed every frame, so changed fields and a turning LightTransform show without a
        // separate dirty flag.
        Refresh();
        // Submitted for this frame: a hidden renderer at the origin on layer 0, drawn while this frame says so.
        if (submit == null)
        {
            var o = new SceneObject("CloudLayer") { HideFlags = HideFlags.HideInHierarchy | HideFlags.DontSave, Layer = 0 };
            submit = o.AddComponent<MeshRenderer>();
            submit.CastShadows = false;
            submit.ReceiveShadows = false;
        }
        // Placement, mesh and material are set again each frame, which undoes outside changes and
        // picks up a rebuilt material.
        submit.Transform.Position = Vector3.Zero;
        submit.Transform.Rotation = Quaternion.Identity;
        submit.Mesh = _mesh;
        submit.SharedMaterial = _material;
        submit.Enabled = true;
    }

    protected override void OnDestroyed()
    {
        // Destroys the whole helper object, not just its renderer, since it was created for this
        // purpose alone.
        if (submit != null)
            VexaObject.Destroy(submit.SceneObject);
        submit = null;
    }

    void Refresh()
    {
        // Callers must have a material by now: each one checks TryMaterial or _material first.
        var m = _material!;
        m.SetFloat(texTilingId, CloudTextureTiling);
        m.SetFloat(alphaSaturationId, AlphaSaturation);
        m.SetFloat(rotateSpeedId, RotateSpeed);
        m.SetColor(skyColorId, SkyColor);
        if (EnableLightColor)
        {
            m.EnableKeyword("LIGHT_COLOR");
            m.SetColor(lightColorId, LightColor);
            m.SetFloat(lightStepId, LightStep);
            m.SetFloat(lightStrengthId, LightStrength);
            // Forward is negated, so the vector points back towards the light; w is 0 because it
            // is a direction. Without a transform the material keeps its last value.
            if (LightTransform != null)
                m.SetVector(lightDirId, new Vector4(-LightTransform.Forward, 0));
        }
        else
            m.DisableKeyword("LIGHT_COLOR");
    }
}
