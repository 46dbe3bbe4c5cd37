/*
 * Picks the shadow map format, rents the map and computes where cascades lie in it.
 * GetShadowTransform takes world positions to 0..1 texture space, and ApplySliceTransform then
 * narrows that range to a slice's tile.
 */
using System.Numerics;
using Vexa.Rendering;

namespace Glimr;

/// <summary>Cascade and atlas arithmetic of the main-light shadows.</summary>
public static class ShadowUtils
{
    public static readonly TargetFormat m_ShadowmapFormat;
    public static readonly bool m_ForceShadowPointSampling;

    static ShadowUtils()
    {
        // Falls back to a plain depth format where the device has no Shadowmap format.
        m_ShadowmapFormat = RenderTextures.SupportsRenderTextureFormat(TargetFormat.Shadowmap) ? TargetFormat.Shadowmap : TargetFormat.Depth;
        m_ForceShadowPointSampling = false;
    }

    public static RenderTexture GetTemporaryShadowTexture(int width, int height, int bits)
    {
        var rt = RenderTexture.Rent(new TextureDesc(width, height, m_ShadowmapFormat, bits));
        rt.Name = "ShadowMap";
        rt.FilterMode = m_ForceShadowPointSampling ? FilterMode.Point : FilterMode.Bilinear;
        rt.WrapMode = WrapMode.Clamp;
        return rt;
    }

    /// <summary>
    /// Halves the tile from the shorter atlas side until enough fit. For four tiles in 2048x2048,
    /// 2048 fits one and 1024 fits four, so 1024 is returned. The search ends at 1 even if that is
    /// too few, which also keeps r from reaching 0 as a divisor.
    /// </summary>
    public static int GetMaxTileResolutionInAtlas(int atlasWidth, int atlasHeight, int tileCount)
    {
        int r = Math.Min(atlasWidth, atlasHeight);
        while (r > 1 && (atlasWidth / r * atlasHeight) / r < tileCount)
            r >>= 1;
        return r;
    }

    /// <summary>World to shadow texture space: clip −1..1 on x, y and z mapped to 0..1 (row vectors: applied after proj × view).</summary>
    public static Matrix4x4 GetShadowTransform(Matrix4x4 proj, Matrix4x4 view)
    {
        var worldToShadow = view * proj;
        var s = Matrix4x4.Identity;
        s.M11 = s.M22 = s.M33 = 0.5f;
        s.M41 = s.M42 = s.M43 = 0.5f;
        return worldToShadow * s;
    }

    /// <summary>
    /// Multiplies into the existing shadowTransform, so apply it once per fresh matrix. A 1024 tile
    /// at offsetX 1024 in a 2048 atlas maps x from 0..1 to 0.5..1.
    /// </summary>
    public static void ApplySliceTransform(ShadowSliceData slice, int atlasWidth, int atlasHeight)
    {
        var t = Matrix4x4.Identity;
        t.M11 = slice.resolution / (float)atlasWidth;
        t.M22 = slice.resolution / (float)atlasHeight;
        t.M41 = slice.offsetX / (float)atlasWidth;
        t.M42 = slice.offsetY / (float)atlasHeight;
        slice.shadowTransform *= t;
    }
}
