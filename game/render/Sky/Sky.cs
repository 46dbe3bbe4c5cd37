/*
 * Renders a gradient sky by baking colour keys into a small texture and feeding it to a material
 * that becomes RenderSettings.Sky. Each OnFrame makes sure the material exists, then Refresh
 * rebakes textures marked dirty and sets the sun, moon, star and blend parameters with their
 * keywords. Blending is driven from outside in the order StartBlending, UpdateBlending,
 * StopBlending, the last of which makes the second gradient the main one. The dirty flags connect
 * gradient changes to the next bake, so changing a gradient's keys directly needs its flag raised
 * as well.
 */
using System.Numerics;
using Vexa;
using Vexa.Rendering;

namespace Glimr;

/// <summary>
/// Drives a gradient skybox: bakes the colour gradient into a one-pixel-wide texture, adds an optional sun, moon and
/// star field, and can blend towards a second gradient under outside control; its material becomes the scene's sky.
/// </summary>
public sealed class Sky : Behaviour, IFrameHandler
{
    /// <summary>
    /// The numeric value is the pixel count: Refresh casts it to int and uses it as the texture
    /// height, so a new entry must keep name and value in step.
    /// </summary>
    public enum EnumTextureSize
    {
        _32x1 = 32,
        _64x1 = 64,
        _128x1 = 128,
        _256x1 = 256,
        _512x1 = 512,
        _1024x1 = 1024,
    }

    static readonly int mainTexId = Shader.PropertyId("_MainTex");
    static readonly int stretchId = Shader.PropertyId("_Stretch");
    static readonly int exposureId = Shader.PropertyId("_Exposure");
    static readonly int sunColorId = Shader.PropertyId("_SunColor");
    static readonly int sunOffsetId = Shader.PropertyId("_SunOffset");
    static readonly int moonTexId = Shader.PropertyId("_MoonTex");
    static readonly int moonDirSizeId = Shader.PropertyId("_MoonDirSize");
    static readonly int moonAlphaId = Shader.PropertyId("_MoonAlpha");
    static readonly int spaceTexId = Shader.PropertyId("_SpaceTex");
    static readonly int spaceTransId = Shader.PropertyId("_SpaceTrans");
    static readonly int spaceAlphaId = Shader.PropertyId("_SpaceAlpha");
    static readonly int blendTexId = Shader.PropertyId("_BlendTex");
    static readonly int blendFactorId = Shader.PropertyId("_BlendFactor");

    public Shader? SkyboxShader;
    public Gradient SkyGradient = DefaultGradient();
    public EnumTextureSize TextureSize = EnumTextureSize._32x1;
    public Color SunColor = new(0.51f, 0.32f, 0.03f, 1f);
    public float SunOffset;
    public Texture? MoonTex;
    public float MoonRotX = 45f;
    public float MoonRotY;
    public float MoonSize = 0.8f;
    public float MoonAlpha;
    public CubeTexture? SpaceTex;
    public float SpaceRotX;
    public float SpaceRotY;
    public float SpaceRotZ;
    public float SpaceAlpha;
    public float Stretch = 16f;
    public float Exposure = 1f;
    public bool isBlending;
    public float _blendFactor;
    public Gradient _blendGradient = new();
    public Material? _material;
    public Texture2D? _tex0;
    public Texture2D? _tex1;
    /// <summary>
    /// Tells Bake that the texture no longer matches its gradient; both flags start raised so the
    /// first use bakes.
    /// </summary>
    public bool _tex0Dirty = true;
    public bool _tex1Dirty = true;

    static Gradient DefaultGradient() =>
        new([(0f, new Color(0.94f, 0.97f, 0.83f, 1f)), (1f, new Color(0.35f, 0.45f, 0.62f, 1f))], [(0f, 1f), (1f, 1f)]);

    public void SetGradient(Gradient gradient)
    {
        ArgumentNullException.ThrowIfNull(gradient);
        // Passes the keys into the existing gradient rather than keeping the caller's object.
        SkyGradient.SetKeys(gradient.ColorKeys, gradient.AlphaKeys);
        _tex0Dirty = true;
    }

    public void StartBlending(Gradient? gradient)
    {
        // A null gradient only logs and leaves a blend already in progress untouched.
        if (gradient == null)
        {
            Log.Warning("【渐变天空盒】Gradient为null");
            return;
        }
        isBlending = true;
        _blendGradient.SetKeys(gradient.ColorKeys, gradient.AlphaKeys);
        // Each blend starts at 0, which also discards the factor left from an earlier blend.
        _blendFactor = 0;
        _tex1Dirty = true;
    }

    public void UpdateBlending(float factor)
    {
        if (!isBlending)
        {
            Log.Warning("【渐变天空盒】没有在blending状态");
            return;
        }
        // Stored as given, without clamping; it reaches the material at the next Refresh.
        _blendFactor = factor;
    }

    public void StopBlending()
    {
        if (!isBlending)
        {
            Log.Warning("【渐变天空盒】没有在blending状态");
            return;
        }
        // The blend target becomes the main gradient, so the sky stays on it once BLEND_ON goes
        // off at the next Refresh. The factor plays no part here: stopping at 0.5 still ends on
        // the full target.
        SkyGradient.SetKeys(_blendGradient.ColorKeys, _blendGradient.AlphaKeys);
        _tex0Dirty = true;
        isBlending = false;
    }

    /// <summary>Called when the component is edited in the editor.</summary>
    public void OnValidate()
    {
        // Only the gradient needs a mark, as the other values are pushed every frame.
        if (IsActiveAndEnabled)
            _tex0Dirty = true;
    }

    public void OnFrame()
    {
        if (!TryMaterial())
        {
            Log.Warning("【渐变天空盒】无法创建天空盒材质，天空盒已关闭");
            // Turning itself off keeps the warning from repeating every frame; after a shader is
            // assigned, the component has to be enabled again.
            Enabled = false;
            return;
        }
        Refresh();
    }

    protected override void OnDisabled()
    {
        if (_material != null)
        {
            // The sky slot is cleared only if it still holds this material, so a sky set by
            // someone else survives.
            if (ReferenceEquals(RenderSettings.Sky, _material))
                RenderSettings.Sky = null;
            VexaObject.DestroyImmediate(_material);
        }
        _material = null;
        // Forces both gradients to be baked again after the next enable.
        _tex0Dirty = _tex1Dirty = true;
    }

    bool TryMaterial()
    {
        if (_material == null)
        {
            if (SkyboxShader == null)
                return false;
            _material = new Material(SkyboxShader) { Name = "Sky", HideFlags = HideFlags.DontSave };
        }
        // Assigned on every frame, not only on creation, so this sky takes the slot back if
        // something else has replaced it.
        RenderSettings.Sky = _material;
        return true;
    }

    /// <summary>Row i from the bottom holds the gradient at i / (height − 1).</summary>
    static void Bake(Gradient gradient, ref Texture2D? tex, ref bool dirty, int height)
    {
        // A changed TextureSize is caught here by comparing heights, and the new, empty texture is
        // marked dirty so that it gets filled.
        if (tex == null || tex.Height != height)
        {
            tex?.Release();
            tex = new Texture2D(1, height, TexelFormat.RGB24) { Name = "SkyGradient", WrapMode = WrapMode.Clamp, FilterMode = FilterMode.Bilinear };
            dirty = true;
        }
        if (!dirty)
            return;
        var px = tex.PixelData;
        for (int i = 0; i < height; i++)
        {
            // At height 32, row 0 samples 0, row 16 about 0.516 and row 31 exactly 1. The guard
            // avoids dividing by zero at height 1.
            var c = gradient.Evaluate(height > 1 ? i / (float)(height - 1) : 0f);
            // The texture is one pixel wide with three bytes per pixel, so row i starts at byte i
            // * 3; the gradient's alpha is not stored.
            px[i * 3] = ToByte(c.R);
            px[i * 3 + 1] = ToByte(c.G);
            px[i * 3 + 2] = ToByte(c.B);
        }
        tex.Apply();
        dirty = false;
    }

    void Refresh()
    {
        var m = _material!;
        Bake(SkyGradient, ref _tex0, ref _tex0Dirty, (int)TextureSize);
        m.SetTexture(mainTexId, _tex0);
        m.SetFloat(stretchId, Stretch);
        m.SetFloat(exposureId, Exposure);
        // Weighted brightness decides whether there is a sun: the default colour gives about 0.344
        // and turns it on, black gives 0 and turns it off.
        bool sun = 0.299f * SunColor.R + 0.587f * SunColor.G + 0.114f * SunColor.B >= float.Epsilon;
        Switch(m, sun, "SUN_ON", "SUN_OFF");
        if (sun)
        {
            m.SetColor(sunColorId, SunColor);
            m.SetFloat(sunOffsetId, SunOffset);
        }
        // float.Epsilon is the smallest positive float, so any alpha above zero shows the moon.
        bool moon = MoonAlpha >= float.Epsilon;
        Switch(m, moon, "MOON_ON", "MOON_OFF");
        if (moon)
        {
            m.SetTexture(moonTexId, MoonTex);
            // Rotates the forward axis by the two moon angles; the resulting direction shares one
            // vector with the size term, which is 8 - 7.5 * 0.8 = 2 at the default size.
            var dir = Vector3.Transform(Vector3.UnitZ, Mathf.FromEuler(new Vector3(MoonRotX, MoonRotY, 0)));
            m.SetVector(moonDirSizeId, new Vector4(dir, MoonSizeTerm(MoonSize)));
            m.SetFloat(moonAlphaId, MoonAlpha);
        }
        // Hidden stars switch both keywords off, unlike the sun and moon, whose off keyword is
        // enabled; this is why Switch is not used here.
        if (SpaceAlpha < float.Epsilon)
        {
            m.DisableKeyword("SPACE_ON");
            m.DisableKeyword("SPACE_OFF");
        }
        else
        {
            m.DisableKeyword("SPACE_OFF");
            m.EnableKeyword("SPACE_ON");
            m.SetTexture(spaceTexId, SpaceTex);
            m.SetMatrix(spaceTransId, Matrix4x4.CreateFromQuaternion(Mathf.FromEuler(new Vector3(SpaceRotX, SpaceRotY, SpaceRotZ))));
            m.SetFloat(spaceAlphaId, SpaceAlpha);
        }
        if (!isBlending)
        {
            m.DisableKeyword("BLEND_ON");
            // Leaves early, so code added below this block runs only during a blend.
            return;
        }
        // The second texture is baked only while blending and uses the same height as the first.
        Bake(_blendGradient, ref _tex1, ref _tex1Dirty, (int)TextureSize);
        m.EnableKeyword("BLEND_ON");
        m.SetTexture(blendTexId, _tex1);
        m.SetFloat(blendFactorId, _blendFactor);
    }

    /// <summary>One of a pair of keywords on and the other off (the "off" one switched off first).</summary>
    static void Switch(Material m, bool on, string onKeyword, string offKeyword)
    {
        m.DisableKeyword(on ? offKeyword : onKeyword);
        m.EnableKeyword(on ? onKeyword : offKeyword);
    }

    /// <summary>
    /// Rounds and then clamps, so out-of-range colours saturate instead of wrapping: 0.94 becomes
    /// 240, 1.2 becomes 255 and -0.1 becomes 0.
    /// </summary>
    static byte ToByte(float v) => (byte)Math.Clamp((int)MathF.Round(v * 255f), 0, 255);

    /// <summary>8 at size 0 falling to 0.5 at size 1 and above; 8 for a negative size.</summary>
    public static float MoonSizeTerm(float size) => size < 0 ? 8f : 8f - 7.5f * MathF.Min(size, 1f);
}
