using System.Numerics;

namespace Vexa.Rendering;

/// <summary>Directional shadows: caster bounds, cascade matrices and culling spheres, and the caster draws.</summary>
public sealed partial class RenderContext
{
    static readonly PassTag shadowCasterTag = new("ShadowCaster");
    readonly Plane[] shadowPlanes = new Plane[6];
    readonly Vector3[] sliceCorners = new Vector3[8];

    /// <summary>Bounds of every renderer that casts shadows; false when none does (or the light is not there).</summary>
    public bool GetShadowCasterBounds(CullResult result, int lightIndex, out Bounds bounds)
    {
        ArgumentNullException.ThrowIfNull(result);
        bounds = default;
        if ((uint)lightIndex >= (uint)result.VisibleLights.Count)
            return false;
        bool any = false;
        var renderers = RenderRegistry.Renderers;
        for (int i = 0; i < renderers.Count; i++)
        {
            var r = renderers[i];
            if (!r.CastShadows || !r.IsActiveAndEnabled || r.DrawMesh == null)
                continue;
            if (!any)
                bounds = r.Bounds;
            else
                bounds.Encapsulate(r.Bounds);
            any = true;
        }
        return any;
    }

    /// <summary>
    /// View and orthographic projection of cascade <paramref name="splitIndex"/> of <paramref name="splitCount"/> for a
    /// directional light, fitted around a sphere enclosing that slice of the camera's view up to the shadow distance.
    /// The volume reaches back towards the light far enough to hold every caster; its centre is snapped to whole
    /// shadow texels, so that shadows do not crawl as the camera moves.
    /// </summary>
    public bool ComputeDirectionalShadowMatricesAndCullingPrimitives(CullResult result, int lightIndex, int splitIndex, int splitCount,
        Vector3 splitRatio, int resolution, float nearPlaneOffset, out Matrix4x4 view, out Matrix4x4 projection, out ShadowSplitData split)
    {
        ArgumentNullException.ThrowIfNull(result);
        view = projection = Matrix4x4.Identity;
        split = default;
        var cam = result.Camera;
        if (cam == null || (uint)lightIndex >= (uint)result.VisibleLights.Count || resolution < 1
            || splitCount < 1 || splitCount > 4 || (uint)splitIndex >= (uint)splitCount)
            return false;
        var light = result.VisibleLights[lightIndex];
        if (light.Type != LightType.Directional)
            return false;
        float distance = MathF.Min(result.Params.ShadowDistance > 0 ? result.Params.ShadowDistance : QualitySettings.ShadowDistance, cam.FarPlane);
        if (distance <= cam.NearPlane)
            return false;
        float near = splitIndex == 0 ? cam.NearPlane : distance * SplitRatio(splitRatio, splitCount, splitIndex - 1);
        float far = splitIndex == splitCount - 1 ? distance : distance * SplitRatio(splitRatio, splitCount, splitIndex);
        near = MathF.Max(near, cam.NearPlane);
        if (far <= near)
            return false;
        SliceCorners(cam, near, far);
        var center = Vector3.Zero;
        for (int i = 0; i < 8; i++)
            center += sliceCorners[i];
        center /= 8f;
        float radius = 0;
        for (int i = 0; i < 8; i++)
            radius = MathF.Max(radius, Vector3.Distance(center, sliceCorners[i]));
        // A radius that only grows in steps keeps the texel size, and so the snapping below, steady.
        radius = MathF.Ceiling(radius * 16f) / 16f;
        var rotation = light.LocalToWorld;
        rotation.Translation = Vector3.Zero;
        var dir = Vector3.Normalize(new Vector3(rotation.M31, rotation.M32, rotation.M33));
        Matrix4x4.Invert(rotation, out var toLight);
        var lc = Vector3.Transform(center, toLight);
        float texel = 2f * radius / resolution;
        lc.X = MathF.Floor(lc.X / texel) * texel;
        lc.Y = MathF.Floor(lc.Y / texel) * texel;
        center = Vector3.Transform(lc, rotation);
        float back = radius;
        if (GetShadowCasterBounds(result, lightIndex, out var casters))
        {
            var min = casters.Min;
            var max = casters.Max;
            for (int i = 0; i < 8; i++)
            {
                var corner = new Vector3((i & 1) != 0 ? max.X : min.X, (i & 2) != 0 ? max.Y : min.Y, (i & 4) != 0 ? max.Z : min.Z);
                back = MathF.Max(back, Vector3.Dot(center - corner, dir));
            }
        }
        back += MathF.Max(0, nearPlaneOffset);
        var eye = center - dir * back;
        var world = rotation * Matrix4x4.CreateTranslation(eye);
        Matrix4x4.Invert(world, out view);
        projection = Camera.Ortho(radius, 1f, 0f, back + radius);
        split.CullingSphere = new Vector4(center, radius);
        return true;
    }

    static float SplitRatio(Vector3 ratios, int count, int i) => count == 2 ? ratios.X : i switch { 0 => ratios.X, 1 => ratios.Y, _ => ratios.Z };

    void SliceCorners(Camera cam, float near, float far)
    {
        var toWorld = cam.ViewToWorldMatrix;
        for (int k = 0; k < 2; k++)
        {
            float z = k == 0 ? near : far;
            float hh = cam.IsOrthographic ? cam.OrthoSize : z * MathF.Tan(cam.FieldOfView * MathF.PI / 360f);
            float hw = hh * cam.Aspect;
            for (int c = 0; c < 4; c++)
                sliceCorners[k * 4 + c] = Vector3.Transform(new Vector3((c & 1) != 0 ? hw : -hw, (c & 2) != 0 ? hh : -hh, z), toWorld);
        }
    }

    /// <summary>
    /// Draws the "ShadowCaster" passes of the renderers that cast shadows and lie in the current view and projection
    /// (set to the cascade's before the call), with the settings' depth bias.
    /// </summary>
    public void DrawShadows(ref ShadowDrawSettings settings)
    {
        var result = settings.CullResult ?? throw new ArgumentException("The settings need culling results.", nameof(settings));
        if ((uint)settings.LightIndex >= (uint)result.VisibleLights.Count)
            return;
        var light = result.VisibleLights[settings.LightIndex].Light;
        uint lightMask = light?.RenderingLayerMask ?? uint.MaxValue;
        Camera.ExtractPlanes(ShaderGlobals.ViewProjection, shadowPlanes);
        var globals = ShaderGlobals.Keywords;
        var renderers = RenderRegistry.Renderers;
        for (int i = 0; i < renderers.Count; i++)
        {
            var r = renderers[i];
            if (!r.CastShadows || !r.IsActiveAndEnabled)
                continue;
            if (settings.UseRenderingLayerMaskTest && (r.RenderingLayerMask & lightMask) == 0)
                continue;
            var mesh = r.DrawMesh;
            var mats = r.SharedMaterials;
            if (mesh == null || mats.Length == 0)
                continue;
            var b = r.Bounds;
            // The cascade's volume (fitted around its culling sphere) culls; casters between the light and it still
            // throw shadows into it, so its near plane does not.
            if (!InShadowVolume(b.Center, b.Extents))
                continue;
            // Skinned casters throw the shadow of their pose, as they are drawn.
            var bones = r.SkinPalette(out int boneCount);
            int subs = Math.Min(mesh.SubMeshCount, mats.Length);
            for (int s = 0; s < subs; s++)
            {
                var mat = mats[s];
                if (mat == null || !mat.IsAlive)
                    continue;
                int passIndex = mat.Shader.FindPassByTag(shadowCasterTag);
                if (passIndex < 0)
                    continue;
                var pass = mat.Shader.GetPass(passIndex);
                var state = pass.State;
                state.DepthBiasSlope = settings.DepthBiasSlope;
                state.DepthBiasUnits = settings.DepthBiasUnits;
                var call = new DrawCall
                {
                    Mesh = mesh,
                    SubMesh = s,
                    Variant = bones != null ? pass.GetVariant(mat.Keywords, globals).Skinned : pass.GetVariant(mat.Keywords, globals),
                    Bones = bones,
                    BoneCount = boneCount,
                    State = Culled(state),
                    Material = mat,
                    Block = r.BlockSheet,
                    ObjectToWorld = r.LocalToWorld,
                    InstanceCount = 1,
                    Source = r.SceneObject.Name,
                    Queue = mat.RenderQueue,
                };
                Device.Draw(in call);
            }
        }
    }

    bool InShadowVolume(Vector3 center, Vector3 extents)
    {
        for (int i = 0; i < 6; i++)
        {
            if (i == 4)
                continue;
            var n = shadowPlanes[i].Normal;
            var far = center + new Vector3(n.X >= 0 ? extents.X : -extents.X, n.Y >= 0 ? extents.Y : -extents.Y, n.Z >= 0 ? extents.Z : -extents.Z);
            if (shadowPlanes[i].GetDistanceToPoint(far) < 0)
                return false;
        }
        return true;
    }
}
