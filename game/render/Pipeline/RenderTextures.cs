/*
 * Chooses formats and sizes for the pipeline's textures and wraps renting and returning them. The
 * descriptor methods turn a percentage of the camera size into pixels, pick a supported format and
 * build a single-sample description. Format support is asked of the device once per format and
 * kept in a shared dictionary.
 */
using Vexa.Rendering;

namespace Glimr;

/// <summary>Descriptors, formats and temporaries of the pipeline's targets.</summary>
public static class RenderTextures
{
    /// <summary>
    /// Filled on demand by SupportsRenderTextureFormat; unsupported formats are remembered too, as
    /// false.
    /// </summary>
    public static readonly Dictionary<TargetFormat, bool> m_RenderTextureFormatSupport = new();

    public static bool SupportsRenderTextureFormat(TargetFormat format)
    {
        if (!m_RenderTextureFormatSupport.TryGetValue(format, out bool ok))
        {
            ok = SystemCapabilities.SupportsRenderTextureFormat(format);
            m_RenderTextureFormatSupport[format] = ok;
        }
        return ok;
    }

    /// <summary>
    /// Maps the quality setting to a format the device can use, first swapping formats that lack
    /// alpha when it is needed. For example, RGB111110Float with alpha becomes ARGBHalf, and
    /// Default if the device has no ARGBHalf.
    /// </summary>
    public static TargetFormat GetRenderTextureFormat(ColorRtForamt colorFormat, bool isNeedAlpha)
    {
        var f = colorFormat;
        if (isNeedAlpha)
        {
            if (f is ColorRtForamt.DefaultHDR or ColorRtForamt.RGB111110Float)
                f = ColorRtForamt.ARGBHalf;
            else if (f == ColorRtForamt.RGB565)
                f = ColorRtForamt.Default;
        }
        // Converts by number, so the members of ColorRtForamt must keep the same values as their
        // TargetFormat counterparts.
        var format = (TargetFormat)(int)f;
        if (SupportsRenderTextureFormat(format))
            return format;
        // The substitutes are not checked for support themselves, and a format without one is
        // returned unchanged.
        return f switch
        {
            ColorRtForamt.ARGBHalf or ColorRtForamt.RGB565 => TargetFormat.Default,
            ColorRtForamt.RGB111110Float => TargetFormat.DefaultHDR,
            ColorRtForamt.RHalf => TargetFormat.RFloat,
            _ => format,
        };
    }

    /// <summary>
    /// The enum's number is a percentage. The result is truncated: 50 percent of a 1279-pixel width
    /// gives 639.
    /// </summary>
    public static void GetRenderTextureSize(RtDimensionSize rtDimensionSize, out int width, out int height)
    {
        float s = (int)rtDimensionSize * 0.01f;
        width = (int)(s * Cameras.cameraWidth);
        height = (int)(s * Cameras.camerHeight);
    }

    static TextureDesc Color2D(int w, int h, TargetFormat format) =>
        new(w, h, format, 0) { Samples = 1, VolumeDepth = 1, Mipmaps = false, AutoMipmaps = false, DynamicScale = false };

    public static TextureDesc GetColorRtDescriptor(PipelineContext context, RtDimensionSize size, bool needAlpha)
    {
        GetRenderTextureSize(size, out int w, out int h);
        return Color2D(w, h, GetRenderTextureFormat(context.quality.colorFormat, needAlpha));
    }

    /// <summary>
    /// Takes hdrColorFormat only when HDR is on in the quality settings, otherwise the same format
    /// as GetColorRtDescriptor.
    /// </summary>
    public static TextureDesc GetHDRColorRtDescriptor(PipelineContext context, RtDimensionSize size, bool needAlpha)
    {
        GetRenderTextureSize(size, out int w, out int h);
        var q = context.quality;
        return Color2D(w, h, GetRenderTextureFormat(q.isHDR ? q.hdrColorFormat : q.colorFormat, needAlpha));
    }

    public static TextureDesc GetDepthRtDescriptor(PipelineContext context, int depthBufferBits) =>
        GetDepthRtDescriptor(context, Cameras.cameraWidth, Cameras.camerHeight, depthBufferBits);

    public static TextureDesc GetDepthRtDescriptor(PipelineContext context, RtDimensionSize size, int depthBufferBits)
    {
        GetRenderTextureSize(size, out int w, out int h);
        return GetDepthRtDescriptor(context, w, h, depthBufferBits);
    }

    public static TextureDesc GetDepthRtDescriptor(PipelineContext context, int width, int height, int depthBufferBits) =>
        new(width, height, TargetFormat.Depth, depthBufferBits) { Samples = 1, VolumeDepth = 1, DynamicScale = false };

    public static TextureDesc GetGPUDepthRtDescriptor(PipelineContext context, RtDimensionSize size, int depthBufferBits)
    {
        GetRenderTextureSize(size, out int w, out int h);
        return GetGPUDepthRtDescriptor(context, w, h, depthBufferBits);
    }

    /// <summary>
    /// Keeps depth as a plain RFloat colour with RandomWrite, which lets compute shaders write it.
    /// </summary>
    public static TextureDesc GetGPUDepthRtDescriptor(PipelineContext context, int width, int height, int depthBufferBits) =>
        new(width, height, TargetFormat.RFloat, depthBufferBits) { Samples = 1, VolumeDepth = 1, RandomWrite = true, DynamicScale = false };

    /// <summary>
    /// The caller owns the texture and gives it back through ReleaseTemporary.
    /// </summary>
    public static RenderTexture GetTemporary(RtDimensionSize size, int depthBufferBits, TargetFormat colorFormat)
    {
        GetRenderTextureSize(size, out int w, out int h);
        return RenderTexture.Rent(new TextureDesc(w, h, colorFormat, depthBufferBits));
    }

    /// <summary>
    /// Accepts null, so ResetFrame can pass slots that were never filled.
    /// </summary>
    public static void ReleaseTemporary(RenderTexture? texture)
    {
        if (texture != null)
            RenderTexture.Return(texture);
    }

    /// <summary>
    /// The main camera setting wins over the UI one; other cameras, and a setting of 0, get 32.
    /// </summary>
    public static int GetDepthBit(PipelineContext context)
    {
        int bits = context.isMainCamera ? (int)context.quality.mainCameraDepthBit : context.isUIcamera ? (int)context.quality.uiCameraDepthBit : 32;
        if (bits == 0)
            bits = 32;
        // The bits pass through a descriptor so that the result is the value a descriptor reports,
        // which PushIntermediate compares with that of the existing texture.
        var desc = new TextureDesc(1, 1) { DepthBits = bits };
        return desc.DepthBits;
    }
}
