using System.Numerics;
using Vexa.UI;

namespace Vexa.Rendering;

/// <summary>
/// A view of the scene. Looks along its object's +Z with +Y up (left-handed); the projection maps view depth
/// near..far to -1..1 with w = view depth, so no axis is flipped anywhere between world and screen.
/// </summary>
public sealed class Camera : Behaviour, IUICamera
{
    readonly List<ICameraRenderHandler> hooks = new();
    Matrix4x4? cullingMatrix;
    internal int RegistryIndex = -1;
    internal long Sequence;
    float fieldOfView = 60f;
    float near = 0.3f;
    float far = 1000f;
    float orthographicSize = 5f;
    float? aspectOverride;
    Rect rect = new(0, 0, 1, 1);

    public float FieldOfView
    {
        get => fieldOfView;
        set
        {
            if (!float.IsFinite(value) || value <= 0 || value >= 180)
                throw new ArgumentOutOfRangeException(nameof(FieldOfView), value, "Field of view must be between 0 and 180 degrees.");
            fieldOfView = value;
        }
    }

    public float NearPlane
    {
        get => near;
        set
        {
            if (!float.IsFinite(value) || value <= 0)
                throw new ArgumentOutOfRangeException(nameof(NearPlane), value, "Near plane must be positive.");
            near = value;
        }
    }

    public float FarPlane
    {
        get => far;
        set
        {
            if (!float.IsFinite(value) || value <= 0)
                throw new ArgumentOutOfRangeException(nameof(FarPlane), value, "Far plane must be positive.");
            far = value;
        }
    }

    public bool IsOrthographic { get; set; }

    public float OrthoSize
    {
        get => orthographicSize;
        set
        {
            if (!float.IsFinite(value) || value <= 0)
                throw new ArgumentOutOfRangeException(nameof(OrthoSize), value, "IsOrthographic size must be positive.");
            orthographicSize = value;
        }
    }

    /// <summary>Width over height; from the pixel rectangle unless set.</summary>
    public float Aspect
    {
        get
        {
            if (aspectOverride is { } a)
                return a;
            int h = PixelHeight;
            return h > 0 ? PixelWidth / (float)h : 1f;
        }
        set => aspectOverride = float.IsFinite(value) && value > 0 ? value : throw new ArgumentOutOfRangeException(nameof(Aspect));
    }

    public void ResetAspect() => aspectOverride = null;

    /// <summary>Cameras render in ascending depth.</summary>
    public float Depth { get; set; }

    public CameraClearMode ClearMode { get; set; } = CameraClearMode.Sky;

    public Color BackgroundColor { get; set; } = new(0.19f, 0.3f, 0.47f, 1f);

    /// <summary>Layers the camera sees (bit per layer).</summary>
    public int LayerMask { get; set; } = -1;

    /// <summary>Where the camera draws; null means the window.</summary>
    public RenderTexture? OutputTexture { get; set; }

    /// <summary>Viewport in 0..1 of the target.</summary>
    public Rect Rect
    {
        get => rect;
        set => rect = value;
    }

    public int TargetWidth => OutputTexture?.Width ?? (RenderLoop.Device?.BackBufferWidth ?? Screen.Width);

    public int TargetHeight => OutputTexture?.Height ?? (RenderLoop.Device?.BackBufferHeight ?? Screen.Height);

    /// <summary>The viewport in pixels, origin bottom left.</summary>
    public IntRect PixelRect
    {
        get
        {
            int tw = TargetWidth, th = TargetHeight;
            int x0 = (int)MathF.Round(Math.Clamp(rect.X, 0, 1) * tw);
            int y0 = (int)MathF.Round(Math.Clamp(rect.Y, 0, 1) * th);
            int x1 = (int)MathF.Round(Math.Clamp(rect.XMax, 0, 1) * tw);
            int y1 = (int)MathF.Round(Math.Clamp(rect.YMax, 0, 1) * th);
            return new IntRect(x0, y0, Math.Max(0, x1 - x0), Math.Max(0, y1 - y0));
        }
    }

    public int PixelWidth => PixelRect.Width;

    public int PixelHeight => PixelRect.Height;

    /// <summary>World to view: the inverse of the camera's position and rotation (scale ignored).</summary>
    public Matrix4x4 ViewMatrix
    {
        get
        {
            var t = Transform;
            var world = Matrix4x4.CreateFromQuaternion(t.Rotation) * Matrix4x4.CreateTranslation(t.Position);
            return Matrix4x4.Invert(world, out var inv) ? inv : Matrix4x4.Identity;
        }
    }

    /// <summary>The matrix culling uses: view times projection unless a pass overrode it (mirrored views).</summary>
    public Matrix4x4 CullingMatrix
    {
        get => cullingMatrix ?? ViewMatrix * ProjectionMatrix;
        set => cullingMatrix = value;
    }

    public void ResetCullingMatrix() => cullingMatrix = null;

    /// <summary>
    /// The projection with its near plane replaced by <paramref name="clipPlane"/> (view space, normal towards what stays):
    /// geometry behind a mirror plane is clipped by the depth test itself, the far plane tilts as little as it can.
    /// </summary>
    public Matrix4x4 CalculateObliqueMatrix(Vector4 clipPlane)
    {
        var m = ProjectionMatrix;
        if (!Matrix4x4.Invert(m, out var inv))
            return m;
        // The clip-space corner opposite the plane, taken back to view space.
        var q = Vector4.Transform(new Vector4(MathF.Sign(clipPlane.X), MathF.Sign(clipPlane.Y), 1f, 1f), inv);
        float d = Vector4.Dot(clipPlane, q);
        if (MathF.Abs(d) < 1e-12f)
            return m;
        var c = clipPlane * (2f / d);
        // Row vectors: clip z is column 3; z + w = c makes the near plane the clip plane.
        m.M13 = c.X - m.M14;
        m.M23 = c.Y - m.M24;
        m.M33 = c.Z - m.M34;
        m.M43 = c.W - m.M44;
        return m;
    }

    /// <summary>Calls the camera's own behaviours that take the before-render hook (the pipeline calls this per camera).</summary>
    public void CallBeforeRender() => CallRenderHooks(true);

    public void CallAfterRender() => CallRenderHooks(false);

    void CallRenderHooks(bool before)
    {
        hooks.Clear();
        SceneObject.GetComponents(hooks);
        for (int i = 0; i < hooks.Count; i++)
        {
            var h = hooks[i];
            // The after-render call also reaches disabled behaviours: what they switched on must go off again.
            if (h is Behaviour b && !b.IsActiveAndEnabled && before)
                continue;
            if (before)
                h.OnBeforeCameraRender(this);
            else
                h.OnAfterCameraRender(this);
        }
        hooks.Clear();
    }

    public Matrix4x4 ViewToWorldMatrix => Matrix4x4.CreateFromQuaternion(Transform.Rotation) * Matrix4x4.CreateTranslation(Transform.Position);

    public Matrix4x4 ProjectionMatrix => IsOrthographic
        ? Ortho(orthographicSize, Aspect, near, far)
        : Perspective(fieldOfView, Aspect, near, far);

    /// <summary>Left-handed perspective (row vectors): view z in near..far goes to clip z / w in -1..1.</summary>
    public static Matrix4x4 Perspective(float fovDegrees, float aspect, float near, float far)
    {
        float ys = 1f / MathF.Tan(fovDegrees * MathF.PI / 360f);
        float xs = ys / aspect;
        return new Matrix4x4(
            xs, 0, 0, 0,
            0, ys, 0, 0,
            0, 0, (far + near) / (far - near), 1,
            0, 0, -2f * far * near / (far - near), 0);
    }

    /// <summary>Left-handed orthographic projection; <paramref name="size"/> is half the view height.</summary>
    public static Matrix4x4 Ortho(float size, float aspect, float near, float far) => new(
        1f / (size * aspect), 0, 0, 0,
        0, 1f / size, 0, 0,
        0, 0, 2f / (far - near), 0,
        0, 0, -(far + near) / (far - near), 1);

    /// <summary>The first running camera tagged "MainCamera", or null.</summary>
    public static Camera? MainCamera
    {
        get
        {
            var list = RenderRegistry.Cameras;
            Camera? best = null;
            for (int i = 0; i < list.Count; i++)
                if (list[i].Tag == "MainCamera" && (best == null || list[i].Sequence < best.Sequence))
                    best = list[i];
            return best;
        }
    }

    public static int AllCamerasCount => RenderRegistry.Cameras.Count;

    /// <summary>The six frustum planes (left, right, bottom, top, near, far), normals pointing inwards.</summary>
    public void GetFrustumPlanes(Span<Plane> planes) => ExtractPlanes(ViewMatrix * ProjectionMatrix, planes);

    public static void ExtractPlanes(in Matrix4x4 vp, Span<Plane> planes)
    {
        if (planes.Length < 6)
            throw new ArgumentException("Six planes are needed.", nameof(planes));
        // Row-vector clip = v * M: clip component i is column i of M.
        var c1 = new Vector4(vp.M11, vp.M21, vp.M31, vp.M41);
        var c2 = new Vector4(vp.M12, vp.M22, vp.M32, vp.M42);
        var c3 = new Vector4(vp.M13, vp.M23, vp.M33, vp.M43);
        var c4 = new Vector4(vp.M14, vp.M24, vp.M34, vp.M44);
        planes[0] = Make(c4 + c1);
        planes[1] = Make(c4 - c1);
        planes[2] = Make(c4 + c2);
        planes[3] = Make(c4 - c2);
        planes[4] = Make(c4 + c3);
        planes[5] = Make(c4 - c3);
    }

    static Plane Make(Vector4 p)
    {
        var n = new Vector3(p.X, p.Y, p.Z);
        float len = n.Length();
        return len > 0 ? new Plane(n / len, p.W / len) : new Plane(Vector3.UnitY, 0);
    }

    /// <summary>World point to pixel coordinates of the camera's rectangle (z = view depth).</summary>
    public Vector3 WorldToPixel(Vector3 world)
    {
        var clip = Vector4.Transform(new Vector4(world, 1), ViewMatrix * ProjectionMatrix);
        if (clip.W == 0)
            return Vector3.Zero;
        var r = PixelRect;
        return new Vector3(r.X + (clip.X / clip.W * 0.5f + 0.5f) * r.Width, r.Y + (clip.Y / clip.W * 0.5f + 0.5f) * r.Height, clip.W);
    }

    /// <summary>The ray from the near plane through a pixel of the target (origin bottom left).</summary>
    public Ray ScreenPointToRay(Vector2 screenPoint)
    {
        var r = PixelRect;
        float nx = r.Width > 0 ? (screenPoint.X - r.X) / r.Width * 2f - 1f : 0f;
        float ny = r.Height > 0 ? (screenPoint.Y - r.Y) / r.Height * 2f - 1f : 0f;
        if (!Matrix4x4.Invert(ViewMatrix * ProjectionMatrix, out var inv))
            return new Ray(Transform.Position, Transform.Forward);
        var near = Vector4.Transform(new Vector4(nx, ny, -1f, 1f), inv);
        var far = Vector4.Transform(new Vector4(nx, ny, 1f, 1f), inv);
        var a = new Vector3(near.X, near.Y, near.Z) / near.W;
        var b = new Vector3(far.X, far.Y, far.Z) / far.W;
        var d = b - a;
        return new Ray(a, d.LengthSquared() > 0 ? Vector3.Normalize(d) : Transform.Forward);
    }

    /// <summary>Pixels of the target (x, y from the bottom left) and view depth (z).</summary>
    public Vector3 WorldToScreenPoint(Vector3 world) => WorldToPixel(world);

    bool IUICamera.Orthographic => IsOrthographic;

    float IUICamera.OrthographicSize => OrthoSize;

    Rect IUICamera.PixelRect
    {
        get
        {
            var r = PixelRect;
            return new Rect(r.X, r.Y, r.Width, r.Height);
        }
    }

    protected override void OnEnabled()
    {
        Sequence = RenderRegistry.NextSequence();
        RenderRegistry.Add(RenderRegistry.Cameras, this, ref RegistryIndex);
    }

    protected override void OnDisabled() =>
        RenderRegistry.Remove(RenderRegistry.Cameras, this, ref RegistryIndex, static (c, i) => c.RegistryIndex = i);
}
