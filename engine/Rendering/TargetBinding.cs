namespace Vexa.Rendering;

/// <summary>What a bind asks of the device: a colour buffer (a texture or the window's back buffer) and a depth buffer.</summary>
public struct TargetBinding
{
    /// <summary>The colour texture; null with <see cref="ColorIsBackBuffer"/> means the window, null without means no colour.</summary>
    public RenderTexture? Color;

    /// <summary>A separate depth texture; null means the colour texture's own depth (or the window's).</summary>
    public RenderTexture? Depth;

    public bool ColorIsBackBuffer;

    /// <summary>Mip level of the colour texture drawn into.</summary>
    public int ColorMip;

    /// <summary>No depth buffer at all.</summary>
    public bool NoDepth;

    public LoadAction ColorLoad;
    public StoreAction ColorStore;
    public LoadAction DepthLoad;
    public StoreAction DepthStore;

    /// <summary>Pixel size of what is bound.</summary>
    public readonly int Width(IRenderDevice d) => Color != null ? Math.Max(1, Color.Width >> ColorMip) : Depth?.Width ?? d.BackBufferWidth;

    public readonly int Height(IRenderDevice d) => Color != null ? Math.Max(1, Color.Height >> ColorMip) : Depth?.Height ?? d.BackBufferHeight;

    public readonly string ColorName => Color?.Name ?? (ColorIsBackBuffer ? "BackBuffer" : "None");

    public readonly string DepthName => NoDepth ? "None" : Depth?.Name ?? (Color != null ? Color.Name : "BackBuffer");
}
