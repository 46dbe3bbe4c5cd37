/*
 * Creates, fills and deletes the GL objects behind engine textures. UploadTexture keeps a
 * GLTexture in Texture.Native, does nothing while that exists and the texture is not dirty, and
 * hands new render textures to CreateRenderTexture for storage. ReleaseTexture undoes this and
 * also clears the names from the framebuffer cache, the unit shadow and stencilTextures, because
 * GL may give a deleted name to a new object. SupportsFormat answers format queries by building a
 * small framebuffer and caches the result. Edits bind through BindTextureForEdit, which keeps them
 * on a reserved unit.
 */
using Silk.NET.OpenGL;

namespace Vexa.Rendering;

/// <summary>Textures: uploads, render-texture storage, format probes and release.</summary>
public sealed unsafe partial class GLDevice
{
    /// <summary>
    /// GL names belonging to one engine texture, reached through Texture.Native. It lives from the
    /// first upload until ReleaseTexture.
    /// </summary>
    sealed class GLTexture
    {
        public uint Tex;
        /// <summary>
        /// Depth storage of a render texture, or 0 if it has none. For a depth-only texture this is
        /// the same name as Tex, so code that deletes or compares must expect both to match.
        /// </summary>
        public uint DepthTex;
        public TextureTarget Target;
        /// <summary>
        /// Stays 1 except for render textures with a chain; mipmaps generated for a Texture2D are
        /// not counted here.
        /// </summary>
        public int Levels = 1;
    }

    public void UploadTexture(Texture texture)
    {
        if (texture.Native is GLTexture && !texture.Dirty)
            return;
        var t = texture.Native as GLTexture;
        // Remembered before the record is created, since t is no longer null when the switch runs.
        bool fresh = t == null;
        if (t == null)
        {
            t = new GLTexture { Target = texture.Dimension == TextureKind.Cube ? TextureTarget.TextureCubeMap : TextureTarget.Texture2D };
            texture.Native = t;
        }
        switch (texture)
        {
            case Texture2D t2:
                // A dirty texture is refilled under its existing name, so whatever refers to that
                // name stays valid.
                if (t.Tex == 0)
                    t.Tex = gl.GenTexture();
                BindTextureForEdit(t.Target, t.Tex);
                // Rows are tightly packed: an RGB24 row of width 5 has 15 bytes, and the default
                // alignment of 4 would step 16.
                gl.PixelStore(PixelStoreParameter.UnpackAlignment, 1);
                var (ifmt, fmt, type) = t2.Format switch
                {
                    TexelFormat.RGB24 => (InternalFormat.Rgb8, PixelFormat.Rgb, PixelType.UnsignedByte),
                    TexelFormat.Alpha8 => (InternalFormat.R8, PixelFormat.Red, PixelType.UnsignedByte),
                    TexelFormat.RFloat => (InternalFormat.R32f, PixelFormat.Red, PixelType.Float),
                    TexelFormat.RGBAHalf => (InternalFormat.Rgba16f, PixelFormat.Rgba, PixelType.HalfFloat),
                    TexelFormat.RGBA4444 => (InternalFormat.Rgba4, PixelFormat.Rgba, PixelType.UnsignedShort4444),
                    _ => (InternalFormat.Rgba8, PixelFormat.Rgba, PixelType.UnsignedByte),
                };
                fixed (byte* p = t2.PixelData)
                    gl.TexImage2D(TextureTarget.Texture2D, 0, ifmt, (uint)t2.Width, (uint)t2.Height, 0, fmt, type, p);
                if (t2.Format == TexelFormat.Alpha8)
                {
                    // One coverage byte per pixel samples as white with that alpha (glyph atlases).
                    gl.TexParameter(TextureTarget.Texture2D, TextureParameterName.TextureSwizzleR, (int)GLEnum.One);
                    gl.TexParameter(TextureTarget.Texture2D, TextureParameterName.TextureSwizzleG, (int)GLEnum.One);
                    gl.TexParameter(TextureTarget.Texture2D, TextureParameterName.TextureSwizzleB, (int)GLEnum.One);
                    gl.TexParameter(TextureTarget.Texture2D, TextureParameterName.TextureSwizzleA, (int)GLEnum.Red);
                }
                // The lower levels are computed from level 0, so they are rebuilt after each
                // upload of new pixels.
                if (texture.FilterMode == FilterMode.Trilinear)
                    gl.GenerateMipmap(TextureTarget.Texture2D);
                break;
            case CubeTexture cube:
                if (t.Tex == 0)
                    t.Tex = gl.GenTexture();
                BindTextureForEdit(t.Target, t.Tex);
                gl.PixelStore(PixelStoreParameter.UnpackAlignment, 1);
                // GL numbers the six face targets consecutively as +X, -X, +Y, -Y, +Z, -Z, so
                // CubeFace values 0 to 5 are taken in that order.
                for (int f = 0; f < 6; f++)
                    fixed (byte* p = cube.GetFaceData((CubeFace)f))
                        gl.TexImage2D(TextureTarget.TextureCubeMapPositiveX + f, 0, InternalFormat.Rgba8, (uint)cube.Width, (uint)cube.Height, 0, PixelFormat.Rgba, PixelType.UnsignedByte, p);
                break;
            // Storage is made once. A render texture that is merely dirty keeps its contents and
            // only has its filter and wrap settings applied again; new storage takes a
            // ReleaseTexture first.
            case RenderTexture rt when fresh:
                CreateRenderTexture(rt, t);
                break;
        }
        if (t.Tex != 0)
        {
            // Bound again because CreateRenderTexture may have left the depth texture on the edit
            // unit, and the parameters below are meant for Tex.
            BindTextureForEdit(t.Target, t.Tex);
            // Only a Texture2D gets a generated chain. A mipmap filter on a texture lacking its
            // lower levels would make it incomplete, so a trilinear cube map falls back to linear.
            bool mips = texture.FilterMode == FilterMode.Trilinear && texture is Texture2D;
            var min = texture.FilterMode == FilterMode.Point ? GLEnum.Nearest : mips ? GLEnum.LinearMipmapLinear : GLEnum.Linear;
            // A render texture with a chain samples its levels by explicit level of detail.
            if (t.Levels > 1)
                min = texture.FilterMode == FilterMode.Point ? GLEnum.NearestMipmapNearest : GLEnum.LinearMipmapNearest;
            var mag = texture.FilterMode == FilterMode.Point ? GLEnum.Nearest : GLEnum.Linear;
            var wrap = texture.WrapMode switch { WrapMode.Clamp => GLEnum.ClampToEdge, WrapMode.Mirror => GLEnum.MirroredRepeat, _ => GLEnum.Repeat };
            gl.TexParameter(t.Target, TextureParameterName.TextureMinFilter, (int)min);
            gl.TexParameter(t.Target, TextureParameterName.TextureMagFilter, (int)mag);
            gl.TexParameter(t.Target, TextureParameterName.TextureWrapS, (int)wrap);
            gl.TexParameter(t.Target, TextureParameterName.TextureWrapT, (int)wrap);
            if (t.Target == TextureTarget.TextureCubeMap)
                gl.TexParameter(t.Target, TextureParameterName.TextureWrapR, (int)wrap);
        }
        texture.Dirty = false;
        Check("UploadTexture", texture.Name);
    }

    /// <summary>
    /// Allocates storage without initial contents and fills in t; UploadTexture then sets filter
    /// and wrap on t.Tex.
    /// </summary>
    void CreateRenderTexture(RenderTexture rt, GLTexture t)
    {
        var desc = rt.Descriptor;
        int levels = desc.Levels;
        if (!rt.IsDepthOnly)
        {
            t.Tex = gl.GenTexture();
            BindTextureForEdit(TextureTarget.Texture2D, t.Tex);
            // Each level halves the size, never below 1: a 256 x 2 target gets 256 x 2, 128 x 1,
            // 64 x 1.
            var (ifmt, fmt, type) = GLColorFormat(desc.Format);
            // Every level is made up front: passes render into single levels of a chain (pyramids).
            for (int level = 0; level < levels; level++)
                gl.TexImage2D(TextureTarget.Texture2D, level, ifmt, (uint)Math.Max(1, desc.Width >> level), (uint)Math.Max(1, desc.Height >> level), 0, fmt, type, null);
            gl.TexParameter(TextureTarget.Texture2D, TextureParameterName.TextureBaseLevel, 0);
            // GL's default maximum level is 1000, so a shorter chain would count as incomplete
            // under a mipmap filter.
            gl.TexParameter(TextureTarget.Texture2D, TextureParameterName.TextureMaxLevel, levels - 1);
        }
        // A depth-only texture must have depth storage, so 0 bits becomes 24. Otherwise 0 means no
        // depth texture at all.
        int bits = desc.DepthBits;
        if (rt.IsDepthOnly && bits == 0)
            bits = 24;
        if (bits > 0)
        {
            t.DepthTex = gl.GenTexture();
            BindTextureForEdit(TextureTarget.Texture2D, t.DepthTex);
            // Values other than 16 and 32 get 24-bit depth with stencil; only the 16-bit format
            // lacks a stencil part.
            var (ifmt, fmt, type) = bits switch
            {
                16 => (InternalFormat.DepthComponent16, PixelFormat.DepthComponent, PixelType.UnsignedShort),
                32 => (InternalFormat.Depth32fStencil8, PixelFormat.DepthStencil, PixelType.Float32UnsignedInt248Rev),
                _ => (InternalFormat.Depth24Stencil8, PixelFormat.DepthStencil, PixelType.UnsignedInt248),
            };
            gl.TexImage2D(TextureTarget.Texture2D, 0, ifmt, (uint)desc.Width, (uint)desc.Height, 0, fmt, type, null);
            // GetFramebuffer looks the name up here to choose between the depth-stencil and the
            // depth-only attachment point.
            if (bits != 16)
                stencilTextures.Add(t.DepthTex);
            // These settings last for depth that accompanies color. For a depth-only texture
            // UploadTexture overwrites filter and wrap afterwards, as Tex is then the same name.
            gl.TexParameter(TextureTarget.Texture2D, TextureParameterName.TextureMinFilter, (int)GLEnum.Nearest);
            gl.TexParameter(TextureTarget.Texture2D, TextureParameterName.TextureMagFilter, (int)GLEnum.Nearest);
            gl.TexParameter(TextureTarget.Texture2D, TextureParameterName.TextureWrapS, (int)GLEnum.ClampToEdge);
            gl.TexParameter(TextureTarget.Texture2D, TextureParameterName.TextureWrapT, (int)GLEnum.ClampToEdge);
            // Shadow maps answer a depth comparison: with bilinear filtering the sampler returns a 2 x 2 filtered result.
            gl.TexParameter(TextureTarget.Texture2D, TextureParameterName.TextureCompareMode,
                (int)(rt.IsShadowmap ? GLEnum.CompareRefToTexture : GLEnum.None));
            gl.TexParameter(TextureTarget.Texture2D, TextureParameterName.TextureCompareFunc, (int)GLEnum.Lequal);
            if (rt.IsDepthOnly)
                t.Tex = t.DepthTex;
        }
        t.Levels = levels;
    }

    /// <summary>
    /// Shared by storage creation and the SupportsFormat probe, so both use the same GL format.
    /// Formats without a case of their own become RGBA8.
    /// </summary>
    static (InternalFormat, PixelFormat, PixelType) GLColorFormat(TargetFormat f) => f switch
    {
        TargetFormat.ARGBHalf or TargetFormat.DefaultHDR => (InternalFormat.Rgba16f, PixelFormat.Rgba, PixelType.HalfFloat),
        TargetFormat.RGB111110Float => (InternalFormat.R11fG11fB10f, PixelFormat.Rgb, PixelType.Float),
        TargetFormat.RGB565 => (InternalFormat.Rgb565, PixelFormat.Rgb, PixelType.UnsignedShort565),
        TargetFormat.RHalf => (InternalFormat.R16f, PixelFormat.Red, PixelType.HalfFloat),
        TargetFormat.RFloat => (InternalFormat.R32f, PixelFormat.Red, PixelType.Float),
        _ => (InternalFormat.Rgba8, PixelFormat.Rgba, PixelType.UnsignedByte),
    };

    /// <summary>
    /// Handed to DeviceCapabilities as its format query. The first question about a format touches
    /// GL, so it needs the context current; later ones come from the dictionary.
    /// </summary>
    bool SupportsFormat(TargetFormat f)
    {
        if (formatSupport.TryGetValue(f, out bool ok))
            return ok;
        // Depth textures sampled by comparison are core since GL 3.0.
        if (f == TargetFormat.Shadowmap)
            return formatSupport[f] = true;
        // Ask by trying: a tiny texture in an FBO must be complete.
        Drain();
        // Older errors were drained just before, so the GetError below reports on this probe
        // alone.
        uint tex = gl.GenTexture();
        BindTextureForEdit(TextureTarget.Texture2D, tex);
        var (ifmt, fmt, type) = GLColorFormat(f);
        gl.TexImage2D(TextureTarget.Texture2D, 0, ifmt, 4, 4, 0, fmt, type, null);
        uint fbo = gl.GenFramebuffer();
        gl.BindFramebuffer(FramebufferTarget.Framebuffer, fbo);
        gl.FramebufferTexture2D(FramebufferTarget.Framebuffer, FramebufferAttachment.ColorAttachment0, TextureTarget.Texture2D, tex, 0);
        // Depth is answered with false, as the probe attaches its texture as color.
        ok = f != TargetFormat.Depth && gl.CheckFramebufferStatus(FramebufferTarget.Framebuffer) == GLEnum.FramebufferComplete && gl.GetError() == GLEnum.NoError;
        // The probe bound its framebuffer without touching currentFbo, so restoring that one keeps
        // the shadow true.
        gl.BindFramebuffer(FramebufferTarget.Framebuffer, currentFbo);
        gl.DeleteFramebuffer(fbo);
        gl.DeleteTexture(tex);
        Drain();
        formatSupport[f] = ok;
        return ok;
    }

    public void ReleaseTexture(Texture texture)
    {
        if (texture.Native is not GLTexture t)
            return;
        if (framebuffers.Count > 0)
        {
            List<(uint, uint, int)>? dead = null;
            // The test against 0 matters: a color-only texture has DepthTex 0 and would otherwise
            // match each cached key without depth, such as (7, 0, 0).
            foreach (var kv in framebuffers)
                if ((t.Tex != 0 && kv.Key.Color == t.Tex) || (kv.Key.Depth != 0 && (kv.Key.Depth == t.DepthTex || kv.Key.Depth == t.Tex)))
                    (dead ??= new()).Add(kv.Key);
            if (dead != null)
                foreach (var k in dead)
                {
                    uint fbo = framebuffers[k];
                    // Going through BindFramebuffer moves currentFbo to 0, so the shadow does not
                    // keep a deleted name that GL may hand out again.
                    if (currentFbo == fbo)
                        BindFramebuffer(0);
                    gl.DeleteFramebuffer(fbo);
                    framebuffers.Remove(k);
                }
        }
        // The marker InvalidateState also uses for an unknown binding; a new texture given the
        // same name cannot be mistaken for one already bound.
        for (int i = 0; i < textureUnits; i++)
            if (boundTextures[i] == t.Tex || boundTextures[i] == t.DepthTex)
                boundTextures[i] = uint.MaxValue;
        if (t.Tex != 0)
            gl.DeleteTexture(t.Tex);
        // Skipped for depth-only textures, whose single name was deleted above.
        if (t.DepthTex != 0 && t.DepthTex != t.Tex)
            gl.DeleteTexture(t.DepthTex);
        // A leftover entry would make a later 16-bit depth texture with a reused name attach as
        // depth-stencil.
        stencilTextures.Remove(t.DepthTex);
        // With Native null, the next UploadTexture counts as fresh and builds everything anew.
        texture.Native = null;
        texture.Dirty = true;
        Check("ReleaseTexture");
    }

    /// <summary>
    /// Uploads and parameter changes go through a unit no sampler uses: a texture made while a draw or dispatch binds
    /// its samplers must not replace one already bound for it.
    /// </summary>
    void BindTextureForEdit(TextureTarget target, uint tex)
    {
        // The edit unit stays active on return, so the caller's TexImage2D and TexParameter calls
        // act on this texture.
        gl.ActiveTexture(TextureUnit.Texture0 + editUnit);
        gl.BindTexture(target, tex);
        boundTextures[editUnit] = tex;
        boundTargets[editUnit] = target;
    }
}
