/*
 * Directs drawing to a texture-backed framebuffer or to framebuffer 0, and clears or reads what is
 * bound there. BindTarget uploads the binding's textures so that their GL names exist, then takes
 * a framebuffer from the cache that GetFramebuffer fills. Framebuffer, viewport and scissor are
 * shadowed in fields, and a request that repeats the known value makes no GL call. Clear consults
 * the binding stored by BindTarget, so the target is bound first.
 */
using System.Numerics;
using Silk.NET.OpenGL;

namespace Vexa.Rendering;

/// <summary>Framebuffers, viewport, scissor, clears and read-back.</summary>
public sealed unsafe partial class GLDevice
{
    /// <summary>
    /// Resets the viewport to the whole target, so a caller that wants a smaller one sets it
    /// afterwards. The scissor stays as it was.
    /// </summary>
    public void BindTarget(in TargetBinding binding, string label)
    {
        currentBinding = binding;
        uint fbo = 0;
        // Depth given beside a back-buffer color is not used: fbo stays 0.
        if (binding.Color != null || (!binding.ColorIsBackBuffer && binding.Depth != null))
        {
            uint color = 0, depth = 0;
            if (binding.Color != null)
            {
                // The upload fills Native, which the cast below relies on.
                UploadTexture(binding.Color);
                var ct = (GLTexture)binding.Color.Native!;
                if (binding.Color.IsDepthOnly)
                    depth = ct.DepthTex;
                else
                {
                    color = ct.Tex;
                    if (!binding.NoDepth)
                        depth = ct.DepthTex;
                }
            }
            // A separate depth texture replaces the one that came with the color texture.
            if (binding.Depth != null && !binding.NoDepth)
            {
                UploadTexture(binding.Depth);
                depth = ((GLTexture)binding.Depth.Native!).DepthTex;
            }
            fbo = GetFramebuffer(color, depth, binding.ColorMip, label);
        }
        BindFramebuffer(fbo);
        int w = binding.Width(this), h = binding.Height(this);
        SetViewport(new IntRect(0, 0, w, h));
    }

    uint GetFramebuffer(uint color, uint depth, int mip, string label)
    {
        if (framebuffers.TryGetValue((color, depth, mip), out uint fbo))
            return fbo;
        fbo = gl.GenFramebuffer();
        gl.BindFramebuffer(FramebufferTarget.Framebuffer, fbo);
        // The bind above bypasses BindFramebuffer, so the shadow is set by hand; BindTarget's bind
        // of the same name then returns at once.
        currentFbo = fbo;
        if (color != 0)
        {
            gl.FramebufferTexture2D(FramebufferTarget.Framebuffer, FramebufferAttachment.ColorAttachment0, TextureTarget.Texture2D, color, mip);
            gl.DrawBuffer(DrawBufferMode.ColorAttachment0);
            gl.ReadBuffer(ReadBufferMode.ColorAttachment0);
        }
        else
        {
            // Draw and read buffers that name an absent color attachment can make a framebuffer
            // incomplete.
            gl.DrawBuffer(DrawBufferMode.None);
            gl.ReadBuffer(ReadBufferMode.None);
        }
        if (depth != 0)
            gl.FramebufferTexture2D(FramebufferTarget.Framebuffer,
                stencilTextures.Contains(depth) ? FramebufferAttachment.DepthStencilAttachment : FramebufferAttachment.DepthAttachment,
                TextureTarget.Texture2D, depth, 0);
        var status = gl.CheckFramebufferStatus(FramebufferTarget.Framebuffer);
        if (status != GLEnum.FramebufferComplete)
            Log.Error($"[GLDevice] framebuffer for {label} is incomplete: {status}");
        // An incomplete framebuffer is cached too, so its error is logged once and not at each
        // bind.
        framebuffers[(color, depth, mip)] = fbo;
        Check("GetFramebuffer " + label);
        return fbo;
    }

    void BindFramebuffer(uint fbo)
    {
        if (fbo == currentFbo)
            return;
        gl.BindFramebuffer(FramebufferTarget.Framebuffer, fbo);
        currentFbo = fbo;
    }

    public void SetViewport(IntRect rect)
    {
        if (viewportKnown && rect == viewport)
            return;
        viewport = rect;
        viewportKnown = true;
        // GL rejects negative sizes, so they become 0; the shadow keeps the rectangle as
        // requested, so a repeat still matches.
        gl.Viewport(rect.X, rect.Y, (uint)Math.Max(0, rect.Width), (uint)Math.Max(0, rect.Height));
    }

    public void SetScissor(IntRect? rect)
    {
        // Null means off but is also the field's initial value, so equality alone could not tell
        // "off" from "not yet set".
        if (scissorKnown && rect == scissor)
            return;
        scissorKnown = true;
        scissor = rect;
        if (rect is { } r)
        {
            gl.Enable(EnableCap.ScissorTest);
            gl.Scissor(r.X, r.Y, (uint)Math.Max(0, r.Width), (uint)Math.Max(0, r.Height));
        }
        else
            gl.Disable(EnableCap.ScissorTest);
    }

    public void Clear(ClearFlag flags, Vector4 color, float depth)
    {
        if (flags == ClearFlag.None)
            return;
        uint mask = 0;
        if ((flags & ClearFlag.Color) != 0 && (currentBinding.Color == null || !currentBinding.Color.IsDepthOnly))
        {
            gl.ClearColor(color.X, color.Y, color.Z, color.W);
            // glClear obeys the color mask, so one left narrower by a draw would keep old
            // channels. Updating applied keeps the shadow true for later comparisons.
            if (!stateKnown || applied.ColorMask != ColorMask.All)
            {
                gl.ColorMask(true, true, true, true);
                applied.ColorMask = ColorMask.All;
            }
            mask |= (uint)ClearBufferMask.ColorBufferBit;
        }
        if ((flags & ClearFlag.Depth) != 0)
        {
            gl.ClearDepth(depth);
            if (!stateKnown || !applied.DepthWrite)
            {
                gl.DepthMask(true);
                applied.DepthWrite = true;
            }
            // The depth flag resets stencil to 0 as well, which needs its write mask fully open.
            gl.ClearStencil(0);
            SetStencilWriteMask(255);
            mask |= (uint)(ClearBufferMask.DepthBufferBit | ClearBufferMask.StencilBufferBit);
        }
        // The scissor rectangle, when on, limits the clear (cameras drawing into part of a target rely on it).
        gl.Clear(mask);
        Check("Clear");
    }

    public void ReadPixels(IntRect rect, Span<byte> rgba)
    {
        int row = rect.Width * 4;
        if (rgba.Length < row * rect.Height)
            throw new ArgumentException("Buffer too small for the rectangle.", nameof(rgba));
        // No row padding: an alignment of 8 would stretch a 12-byte row (width 3) to 16 and
        // overrun tmp.
        gl.PixelStore(PixelStoreParameter.PackAlignment, 1);
        var tmp = new byte[row * rect.Height];
        fixed (byte* p = tmp)
            gl.ReadPixels(rect.X, rect.Y, (uint)rect.Width, (uint)rect.Height, PixelFormat.Rgba, PixelType.UnsignedByte, p);
        // GL reads bottom row first; callers get top row first, as images are stored.
        for (int y = 0; y < rect.Height; y++)
            tmp.AsSpan((rect.Height - 1 - y) * row, row).CopyTo(rgba.Slice(y * row, row));
        Check("ReadPixels");
    }
}
