using System.Numerics;
using Vexa;
using Vexa.Rendering;
using Vexa.Script;

namespace Corvane;

/// <summary>
/// The orthographic camera above a scene that says how the map picture covers the world: world positions to map
/// coordinates ((0, 0) at the view's centre, ±0.5 at its edges before the picture's aspect) and back, with the map
/// turned by its yaw. The camera is switched off at wake-up; its placement is read then, once.
/// Script-bound: <see cref="Instance"/>, <see cref="MapTexture"/>, <see cref="TransformWorldToUV"/>, <see cref="TransformUVToWorld"/>.
/// </summary>
[LuaBind]
public sealed class MinimapCamera : Behaviour
{
    static MinimapCamera? instance;

    object? mapTexture;

    [AuthoredField]
    internal int mapTextureWidth = 512;

    [AuthoredField]
    internal int mapTextureHeight = 512;

    [AuthoredField]
    internal float snapEulerAnglesY;

    Camera? mapCamera;
    Vector2 cameraOrigin;
    float cameraOrthSize;
    float cameraOrthRadio = 1;

    public static MinimapCamera? Instance => instance;

    /// <summary>The map picture the scripts keep here, in whatever form their UI shows it; the component does not use it.</summary>
    public object? MapTexture
    {
        get => mapTexture;
        set => mapTexture = value;
    }

    [LuaHide]
    public int MapTextureWidth => mapTextureWidth;

    [LuaHide]
    public int MapTextureHeight => mapTextureHeight;

    [LuaHide]
    public float SnapEulerAnglesY => snapEulerAnglesY;

    [LuaHide]
    public Camera? MapCamera => mapCamera;

    protected override void OnCreated()
    {
        if (instance != null && Alive(instance) && !ReferenceEquals(instance, this))
            Log.Error($"[MinimapCamera] another map camera is current: {instance.Name}; {Name} takes its place");
        instance = this;
        mapCamera = GetComponent<Camera>();
        if (mapCamera == null)
        {
            Log.Error($"[MinimapCamera] {Name} has no camera");
            return;
        }
        if (!mapCamera.IsOrthographic)
            Log.Error($"[MinimapCamera] the camera of {Name} is not orthographic");
        mapCamera.Enabled = false;
        cameraOrthSize = mapCamera.OrthoSize;
        cameraOrthRadio = mapTextureHeight / (float)mapTextureWidth;
        var p = Transform.Position;
        cameraOrigin = new Vector2(p.X - cameraOrthSize, p.Z - cameraOrthSize);
        if (Application.IsPlaying && snapEulerAnglesY == 0)
            snapEulerAnglesY = Mathf.Repeat360(Transform.EulerAngles.Y);
    }

    protected override void OnDestroyed()
    {
        if (ReferenceEquals(instance, this))
            instance = null;
    }

    // R(θ)(x, y, z) = (x cos θ + z sin θ, y, −x sin θ + z cos θ), θ in degrees.
    static Vector3 Turn(float degrees, Vector3 v)
    {
        float t = degrees * Mathf.Deg2Rad;
        float c = MathF.Cos(t), s = MathF.Sin(t);
        return new Vector3(v.X * c + v.Z * s, v.Y, -v.X * s + v.Z * c);
    }

    public Vector2 TransformWorldToUV(Vector3 pos)
    {
        float a = (pos.X - cameraOrigin.X) / (2 * cameraOrthSize) - 0.5f;
        float b = (pos.Z - cameraOrigin.Y) / (2 * cameraOrthSize) - 0.5f;
        var r = Turn(-snapEulerAnglesY, new Vector3(a, pos.Y, b));
        return new Vector2(r.X * cameraOrthRadio, r.Z);
    }

    public Vector3 TransformUVToWorld(Vector2 uv)
    {
        var r = Turn(snapEulerAnglesY, new Vector3(uv.X / cameraOrthRadio, 0, uv.Y));
        return new Vector3(cameraOrigin.X + cameraOrthSize * (r.X + 0.5f) * 2, r.Y, cameraOrigin.Y + cameraOrthSize * (r.Z + 0.5f) * 2);
    }
}
