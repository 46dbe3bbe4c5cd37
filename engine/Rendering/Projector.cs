using System.Numerics;

namespace Vexa.Rendering;

/// <summary>
/// Throws its material onto the renderers inside its frustum (looking along its object's +Z), layers in
/// <see cref="IgnoreLayers"/> excepted. The material's first pass draws each receiver again with "vx_Projector"
/// (world to the projector's clip space) set; the pipeline calls <see cref="RenderContext.DrawProjectors"/>.
/// </summary>
public sealed class Projector : Behaviour
{
    internal int RegistryIndex = -1;
    float near = 0.1f;
    float far = 100f;
    float fieldOfView = 60f;
    float aspect = 1f;
    float orthographicSize = 10f;

    public float NearClipPlane
    {
        get => near;
        set => near = float.IsFinite(value) && value > 0 ? value : throw new ArgumentOutOfRangeException(nameof(NearClipPlane));
    }

    public float FarClipPlane
    {
        get => far;
        set => far = float.IsFinite(value) && value > 0 ? value : throw new ArgumentOutOfRangeException(nameof(FarClipPlane));
    }

    public float FieldOfView
    {
        get => fieldOfView;
        set => fieldOfView = float.IsFinite(value) && value > 0 && value < 180 ? value : throw new ArgumentOutOfRangeException(nameof(FieldOfView));
    }

    public float AspectRatio
    {
        get => aspect;
        set => aspect = float.IsFinite(value) && value > 0 ? value : throw new ArgumentOutOfRangeException(nameof(AspectRatio));
    }

    public bool Orthographic { get; set; }

    /// <summary>Half the height of an orthographic projector's box.</summary>
    public float OrthographicSize
    {
        get => orthographicSize;
        set => orthographicSize = float.IsFinite(value) && value > 0 ? value : throw new ArgumentOutOfRangeException(nameof(OrthographicSize));
    }

    public Material? Material { get; set; }

    /// <summary>Layers (bit per layer) that receive nothing.</summary>
    public int IgnoreLayers { get; set; }

    /// <summary>World to the projector's clip space (row vectors, as the camera's matrices).</summary>
    public Matrix4x4 ViewProjection
    {
        get
        {
            var t = Transform;
            var world = Matrix4x4.CreateFromQuaternion(t.Rotation) * Matrix4x4.CreateTranslation(t.Position);
            var view = Matrix4x4.Invert(world, out var inv) ? inv : Matrix4x4.Identity;
            var proj = Orthographic ? Camera.Ortho(orthographicSize, aspect, near, far) : Camera.Perspective(fieldOfView, aspect, near, far);
            return view * proj;
        }
    }

    protected override void OnEnabled() => RenderRegistry.Add(RenderRegistry.Projectors, this, ref RegistryIndex);

    protected override void OnDisabled() =>
        RenderRegistry.Remove(RenderRegistry.Projectors, this, ref RegistryIndex, static (p, i) => p.RegistryIndex = i);
}
