using System.Numerics;
using Vexa;
using Vexa.Rendering;
using Vexa.Script;

namespace Glimr;

/// <summary>
/// A soft projected shadow for one character without the pipeline's shadow maps: a light camera on this object
/// draws only the shadow-casting layer into a texture, which the projector on the same object throws onto the
/// ground. The object follows its target and keeps the direction of the scene's hero light. Scripts call
/// <see cref="SetTarget"/>.
/// </summary>
// The scripts set the target; the replacement switch is the owner's.
[LuaBind(Exclude = ["HeroLightPath", "SetIsReplaceShadow"])]
public sealed class ShadowProjector : Behaviour, ILateFrameHandler
{
    public const string HeroLightPath = "Main/Hero light";
    const int shadowTextureSize = 1024;
    static readonly int shadowTexId = Shader.PropertyId("_ShadowTex");

    [LuaHide]
    public Transform? target;
    [LuaHide]
    public Shader? shadowReplaceShader;
    [LuaHide]
    public float offset;
    [LuaHide]
    public Camera? lightCamera;
    [LuaHide]
    public RenderTexture? shadowRt;
    [LuaHide]
    public bool isReplaceShadow = true;

    [LuaHide]
    public ShadowProjector()
    {
    }

    public void SetTarget(Transform? target) => this.target = target;

    public void SetIsReplaceShadow(bool isReplaceShadow) => this.isReplaceShadow = isReplaceShadow;

    protected override void OnFirstRun()
    {
        var projector = GetComponent<Projector>();
        if (lightCamera == null)
        {
            shadowRt = RenderTexture.Rent(shadowTextureSize, shadowTextureSize, 0, TargetFormat.ARGB32);
            shadowRt.Name = "ShadowProjector";
            shadowRt.FilterMode = FilterMode.Bilinear;
            var cam = SceneObject.AddComponent<Camera>();
            cam.IsOrthographic = true;
            int layer = GameLayers.CastShadow;
            cam.LayerMask = layer >= 0 ? 1 << layer : 0;
            cam.ClearMode = CameraClearMode.Color;
            cam.BackgroundColor = new Color(0, 0, 0, 0);
            // Before the scene's cameras, so the ground takes this frame's shadow.
            cam.Depth = -100;
            if (projector != null)
            {
                cam.FarPlane = projector.FarClipPlane;
                cam.NearPlane = projector.NearClipPlane;
                cam.FieldOfView = projector.FieldOfView;
                cam.Aspect = projector.AspectRatio;
                cam.OrthoSize = projector.OrthographicSize;
            }
            cam.OutputTexture = shadowRt;
            if (isReplaceShadow)
                cam.SetReplacementShader(shadowReplaceShader, "RenderType");
            lightCamera = cam;
            projector?.Material?.SetTexture(shadowTexId, shadowRt);
        }
        var heroLight = SceneObject.Find(HeroLightPath);
        if (heroLight != null)
            Transform.Rotation = Mathf.LookRotation(heroLight.Transform.Forward, Vector3.UnitY);
        else
            Log.Error("not found Hero light");
    }

    [LuaHide]
    public void OnLateFrame()
    {
        var t = target;
        if (t == null || !t.IsAlive)
            return;
        var self = Transform;
        self.LookAt(self.Position + self.Forward, t.Up);
        self.Position = t.Position + offset * self.Forward;
    }

    protected override void OnDestroyed()
    {
        RenderTexture.Return(shadowRt);
        shadowRt = null;
        if (lightCamera != null)
            DestroyImmediate(lightCamera);
        lightCamera = null;
    }
}
