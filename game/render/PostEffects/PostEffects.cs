/*
 * Draws the camera image from source to destination through a chain of blits. The Enable
 * properties all go through SetEffect, which marks the resources stale and sets Enabled; OnEnabled
 * then runs CheckSupport before SetupResources, because the latter relies on unusable bloom
 * shaders having been ruled out. RenderImage rebuilds stale resources first, makes the bloom
 * texture, merges bloom, curve, saturation and vignette in a single combine draw, and leaves
 * blur-and-wave and motion blur to passes of their own. Materials and the curve texture live as
 * long as the component, while render textures are rented and returned within one call.
 */
using System.Numerics;
using Vexa;
using Vexa.Rendering;
using Vexa.Tweening;

namespace Glimr;

/// <summary>
/// Full-screen effects of a camera, each switchable: bloom, a colour curve, saturation, vignette, a blur-and-wave
/// distortion and motion blur. With every effect off the component disables itself and costs nothing; turning one
/// on enables it again and checks that the device and the effect's shaders can run it.
/// </summary>
public sealed class PostEffects : Behaviour, ICameraImageEffect
{
    /// <summary>
    /// Minus one means the id has not been looked up yet; Id fills it on first use, for every
    /// instance at once.
    /// </summary>
    static int ThreshholdID = -1;
    static int OffsetsID = -1;
    static int WaveStrengthID = -1;
    static int BloomTexID = -1;
    static int BloomIntensityID = -1;
    static int SaturationID = -1;
    static int CurveTexID = -1;
    static int VignetteIntensityID = -1;
    static int MotionBlurDistID = -1;
    static int MotionBlurStrengthID = -1;

    public Shader? downSampleShader;
    public Shader? brightPassShader;
    public Shader? blurPassShader;
    public Shader? combinePassShader;
    public Shader? wavePassShader;
    public Shader? motionBlurPassShader;
    /// <summary>
    /// Assigning the switch fields directly skips SetEffect, so no support check, rebuild or change
    /// of Enabled follows; the Enable properties do all three.
    /// </summary>
    public bool enableBloom;
    /// <summary>
    /// Read only in SetupResources, where it picks a shader keyword, so a new value shows after the
    /// next rebuild.
    /// </summary>
    public BloomBlendMode bloomBlendMode = BloomBlendMode.Add;
    public float bloomIntensity = 0.5f;
    /// <summary>
    /// Multiplied per channel by bloomThresholdColor: 0.5 with a channel of 0.8 gives a threshold
    /// of 0.4.
    /// </summary>
    public float bloomThreshold = 0.5f;
    public Color bloomThresholdColor = Color.White;
    public float bloomBlurSpread = 2.5f;
    public bool enableColorCurve;
    /// <summary>
    /// The three curves are baked into curveTex in SetupResources, not evaluated per frame.
    /// </summary>
    public Curve? redChannelCurve = Curve.Linear(0, 0, 1, 1);
    public Curve? greenChannelCurve = Curve.Linear(0, 0, 1, 1);
    public Curve? blueChannelCurve = Curve.Linear(0, 0, 1, 1);
    public bool enableSaturation;
    public float saturation = 1f;
    public bool enableVignette;
    public float vignetteIntensity = 0.375f;
    public bool enableBlur;
    public bool enableMotionBlur;
    public float motionBlurDist = 0.3f;
    public float motionBlurStrength = 3.5f;
    public float blurSpread = 2.5f;
    public float waveStrength = 0.02f;

    Camera? camera;
    /// <summary>
    /// True while materials or keywords may not match the switches; RenderImage then rebuilds
    /// before drawing.
    /// </summary>
    bool rebuildResource = true;
    Texture2D? curveTex;
    Material? downSampleMaterial;
    Material? brightPassMaterial;
    Material? blurPassMaterial;
    Material? combinePassMaterial;
    Material? wavePassMaterial;
    Material? motionBlurPassMaterial;
    CommandBuffer? pending;

    /// <summary>A component whose shaders are the pipeline's own post-effect shaders.</summary>
    public void UsePipelineShaders()
    {
        // Has to come before the lookups by name below.
        PipelineShaders.EnsureLoaded();
        downSampleShader = Shader.Find(PipelineShaders.DownSample);
        brightPassShader = Shader.Find(PipelineShaders.BrightPass);
        blurPassShader = Shader.Find(PipelineShaders.BlurPass);
        combinePassShader = Shader.Find(PipelineShaders.CombinePass);
        wavePassShader = Shader.Find(PipelineShaders.WavePass);
        motionBlurPassShader = Shader.Find(PipelineShaders.MotionBlurPass);
    }

    public bool EnableBloom { get => enableBloom; set => SetEffect(ref enableBloom, value); }

    public bool EnableColorCurve { get => enableColorCurve; set => SetEffect(ref enableColorCurve, value); }

    public bool EnableSaturation { get => enableSaturation; set => SetEffect(ref enableSaturation, value); }

    public bool EnableVignette { get => enableVignette; set => SetEffect(ref enableVignette, value); }

    public bool EnableBlur { get => enableBlur; set => SetEffect(ref enableBlur, value); }

    public bool EnableMotionBlur { get => enableMotionBlur; set => SetEffect(ref enableMotionBlur, value); }

    /// <summary>
    /// Plain numbers like this one are handed to the materials on each draw, so changing them needs
    /// no rebuild.
    /// </summary>
    public float BlurSpread { get => blurSpread; set => blurSpread = value; }

    public float WaveStrength { get => waveStrength; set => waveStrength = value; }

    public float MotionBlurDist { set => motionBlurDist = value; }

    public float MotionBlurStrength { set => motionBlurStrength = value; }

    /// <summary>
    /// Animates the number only; the blur has to be switched on separately for it to show.
    /// </summary>
    public Tween DoBlurSpread(float endValue, float duration) => Tweens.To(() => blurSpread, v => blurSpread = v, endValue, duration);

    public Tween DoWave(float endValue, float duration) => Tweens.To(() => waveStrength, v => waveStrength = v, endValue, duration);

    public Tween DoMotionBlurStrength(float endValue, float duration) => Tweens.To(() => motionBlurStrength, v => motionBlurStrength = v, endValue, duration);

    bool AnyEffect => enableBloom || enableColorCurve || enableSaturation || enableVignette || enableBlur || enableMotionBlur;

    /// <summary>
    /// The effects that share the combine shader and therefore cost one draw together.
    /// </summary>
    bool AnyCombined => enableBloom || enableSaturation || enableColorCurve || enableVignette;

    /// <summary>
    /// Turning on the first effect enables the component, and OnEnabled does the check and the
    /// build. Turning on a second one while running checks here and rebuilds in the next
    /// RenderImage. Turning off the last one disables the component.
    /// </summary>
    void SetEffect(ref bool field, bool value)
    {
        if (field == value)
            return;
        field = value;
        rebuildResource = true;
        // Taken before Enabled is assigned, since afterwards a fresh enable could not be told from
        // a component that was already running.
        bool wasRunning = IsActiveAndEnabled;
        Enabled = AnyEffect;
        // Already running, the enable callback does not come again: the newly wanted effect is checked here.
        if (value && wasRunning && IsActiveAndEnabled)
            CheckSupport();
    }

    protected override void OnCreated()
    {
        camera = GetComponent<Camera>();
        // Authored without any shader (content of this build): the pipeline's own post-effect shaders.
        if (downSampleShader == null && brightPassShader == null && blurPassShader == null && combinePassShader == null
            && wavePassShader == null && motionBlurPassShader == null)
            UsePipelineShaders();
    }

    protected override void OnEnabled()
    {
        CheckSupport();
        // CheckSupport switches the component off when it cannot run, and then nothing is built.
        if (!Enabled)
            return;
        SetupResources();
        rebuildResource = false;
        // CheckSupport may have turned bloom off; if that was the sole effect, the component goes
        // back to sleep.
        Enabled = AnyEffect;
    }

    /// <summary>
    /// The component made these objects itself and owns them; the shaders are only referenced and
    /// stay.
    /// </summary>
    protected override void OnDestroyed()
    {
        DestroyImmediate(downSampleMaterial);
        DestroyImmediate(brightPassMaterial);
        DestroyImmediate(blurPassMaterial);
        DestroyImmediate(combinePassMaterial);
        DestroyImmediate(wavePassMaterial);
        DestroyImmediate(motionBlurPassMaterial);
        DestroyImmediate(curveTex);
    }

    static bool Usable(Shader? shader) => shader != null && shader.IsAlive && shader.IsSupported;

    void CheckSupport()
    {
        if (!SystemCapabilities.SupportsImageEffects)
        {
            Log.Warning("The system does not support image effects.");
            Enabled = false;
            return;
        }
        // The combine shader is demanded whichever effects are on, so without it even a lone blur
        // does not run.
        if (!Usable(combinePassShader))
        {
            Log.Warning("The system does not support the combine pass shader.");
            Enabled = false;
            return;
        }
        if (!enableBloom)
            return;
        // Names just the first unusable shader: with both down sample and blur pass missing, the
        // warning says down sample.
        string? missing = !Usable(downSampleShader) ? "down sample" : !Usable(brightPassShader) ? "bright pass" : !Usable(blurPassShader) ? "blur pass" : null;
        if (missing == null)
            return;
        Log.Warning($"The system does not support the {missing} shader, turn off the bloom.");
        // Bloom alone is given up and the other effects go on. Writing the field rather than the
        // property avoids re-entering SetEffect, which may be the caller.
        enableBloom = false;
        // The combine material may still carry a bloom keyword, which the rebuild clears.
        rebuildResource = true;
    }

    static Material Make(Shader shader) => new(shader) { Name = shader.Name, HideFlags = HideFlags.DontSave };

    /// <summary>
    /// Can be run repeatedly: existing materials are kept and only missing ones made, while the
    /// keywords and the curve texture are brought up to date each time.
    /// </summary>
    void SetupResources()
    {
        // The null-forgiving shaders rely on CheckSupport having cleared enableBloom when one of
        // them is unusable.
        if (enableBloom)
        {
            downSampleMaterial ??= Make(downSampleShader!);
            brightPassMaterial ??= Make(brightPassShader!);
            blurPassMaterial ??= Make(blurPassShader!);
        }
        // CheckSupport does not look at these shaders for the blur; an unusable one leaves its
        // material null and BlurChain falls back to a copy.
        if (enableBlur)
        {
            if (Usable(blurPassShader))
                blurPassMaterial ??= Make(blurPassShader!);
            if (Usable(wavePassShader))
                wavePassMaterial ??= Make(wavePassShader!);
        }
        if (combinePassMaterial == null && combinePassShader != null)
            combinePassMaterial = Make(combinePassShader);
        var combine = combinePassMaterial;
        if (combine != null)
        {
            // At most one of the two bloom keywords is on, and both are off without bloom.
            SetKeyword(combine, "_BLOOM_SCREEN", enableBloom && bloomBlendMode == BloomBlendMode.Screen);
            SetKeyword(combine, "_BLOOM_ADD", enableBloom && bloomBlendMode == BloomBlendMode.Add);
            // A missing curve leaves the curve off rather than applying an unfilled texture.
            SetKeyword(combine, "_COLOR_CURVE", enableColorCurve && FillCurveTexture());
            SetKeyword(combine, "_SATURATION", enableSaturation);
            SetKeyword(combine, "_VIGNETTE_INTENSITY", enableVignette);
        }
        if (enableMotionBlur && motionBlurPassMaterial == null && Usable(motionBlurPassShader))
            motionBlurPassMaterial = Make(motionBlurPassShader!);
    }

    /// <summary>
    /// Switches off as well as on, because the material is reused and would otherwise keep the
    /// keywords of an earlier setup.
    /// </summary>
    static void SetKeyword(Material m, string keyword, bool on)
    {
        if (on)
            m.EnableKeyword(keyword);
        else
            m.DisableKeyword(keyword);
    }

    /// <summary>Rows 0 to 2: the red, green and blue curves sampled at x / 256, as grey texels; false when a curve is missing.</summary>
    bool FillCurveTexture()
    {
        // Checked before anything is created or written, so a false result leaves an existing
        // texture as it was.
        if (redChannelCurve == null || greenChannelCurve == null || blueChannelCurve == null)
            return false;
        curveTex ??= new Texture2D(256, 4) { Name = "PostEffectsCurve", WrapMode = WrapMode.Clamp, FilterMode = FilterMode.Bilinear, HideFlags = HideFlags.DontSave };
        FillRow(0, redChannelCurve);
        FillRow(1, greenChannelCurve);
        FillRow(2, blueChannelCurve);
        curveTex.Apply();
        return true;
    }

    /// <summary>
    /// Needs curveTex to exist, which FillCurveTexture ensures before calling.
    /// </summary>
    void FillRow(int row, Curve curve)
    {
        for (int x = 0; x < 256; x++)
        {
            // The last sample is taken at 255 / 256, about 0.996, not at 1. Values outside 0 to 1
            // are cut: a curve reaching 1.3 is stored as 1.
            float v = Math.Clamp(curve.Evaluate(x / 256f), 0f, 1f);
            curveTex!.SetPixel(x, row, new Vector4(v, v, v, 1f));
        }
    }

    /// <summary>
    /// Takes the static field by reference so that the id found is written back and the name is
    /// looked up once.
    /// </summary>
    static int Id(ref int id, string name)
    {
        if (id == -1)
            id = Shader.PropertyId(name);
        return id;
    }

    public void RenderImage(RenderContext context, RenderTexture source, RenderTexture destination)
    {
        // The destination still has to receive the picture, so it is copied unchanged.
        if (!AnyEffect)
        {
            Blit(context, source, destination, null);
            return;
        }
        if (rebuildResource)
        {
            SetupResources();
            rebuildResource = false;
        }
        int w = source.Width, h = source.Height;
        float aspect = w / (float)h;
        RenderTexture? bloom = null;
        var combine = combinePassMaterial;
        // Tests every material the chain uses, so bloom stays null if one is missing and the chain
        // is skipped whole.
        if (enableBloom && combine != null && downSampleMaterial != null && brightPassMaterial != null && blurPassMaterial != null)
        {
            // A 1920 x 1080 source goes to 960 x 540 and then 480 x 270, where the bright pass and
            // both blurs run. Each texture is returned once the next has been drawn from it, so no
            // more than two are held at a time.
            var t1 = Rent(w / 2, h / 2);
            Blit(context, source, t1, null);
            var t2 = Rent(w / 4, h / 4);
            Blit(context, t1, t2, downSampleMaterial);
            RenderTexture.Return(t1);
            var t = bloomThresholdColor;
            brightPassMaterial.SetVector(Id(ref ThreshholdID, "_Threshhold"), new Vector4(bloomThreshold * t.R, bloomThreshold * t.G, bloomThreshold * t.B, bloomThreshold * t.A));
            var t3 = Rent(w / 4, h / 4);
            Blit(context, t2, t3, brightPassMaterial);
            RenderTexture.Return(t2);
            // One blur material serves both directions: first an offset along y, then one along x,
            // set again before the second draw.
            blurPassMaterial.SetVector(Id(ref OffsetsID, "_Offsets"), new Vector4(0, bloomBlurSpread / 512f, 0, 0));
            var t4 = Rent(w / 4, h / 4);
            Blit(context, t3, t4, blurPassMaterial);
            RenderTexture.Return(t3);
            // Dividing by the aspect keeps both offsets equally long on a wide image: at 1920 x
            // 1080 a spread of 2.5 gives 0.0049 in y and 0.0027 in x.
            blurPassMaterial.SetVector(Id(ref OffsetsID, "_Offsets"), new Vector4(bloomBlurSpread / aspect / 512f, 0, 0, 0));
            bloom = Rent(w / 4, h / 4);
            Blit(context, t4, bloom, blurPassMaterial);
            RenderTexture.Return(t4);
            combine.SetTexture(Id(ref BloomTexID, "_BloomTex"), bloom);
            combine.SetFloat(Id(ref BloomIntensityID, "_BloomIntensity"), bloomIntensity);
        }
        // Set on every draw, so tweened or assigned values take effect without a rebuild.
        if (combine != null)
        {
            if (enableSaturation)
                combine.SetFloat(Id(ref SaturationID, "_Saturation"), saturation);
            if (enableColorCurve)
                combine.SetTexture(Id(ref CurveTexID, "_CurveTex"), curveTex);
            if (enableVignette)
                combine.SetFloat(Id(ref VignetteIntensityID, "_VignetteIntensity"), vignetteIntensity);
        }
        if (AnyCombined)
        {
            // The blur-and-wave chain is left out whenever motion blur is on.
            if (!enableBlur || enableMotionBlur)
                Blit(context, source, destination, combine);
            else
            {
                // The combined image needs a texture of its own as the chain's input, and the
                // chain needs a second one between its two draws.
                var c = Rent(w, h);
                var d = Rent(w, h);
                Blit(context, source, c, combine);
                BlurChain(context, c, d, destination, aspect);
                RenderTexture.Return(c);
                RenderTexture.Return(d);
            }
        }
        else if (!enableMotionBlur)
        {
            // Blur is the only effect that can be on here: some effect is on, none of the combined
            // ones, and not motion blur.
            var d = Rent(w, h);
            BlurChain(context, source, d, destination, aspect);
            RenderTexture.Return(d);
        }
        if (bloom != null)
        {
            // Unbound before the return, so the material does not go on pointing at a texture the
            // pool may hand to someone else. A non-null bloom implies a non-null combine.
            combine!.SetTexture(Id(ref BloomTexID, "_BloomTex"), null);
            RenderTexture.Return(bloom);
        }
        if (enableMotionBlur)
        {
            var motion = motionBlurPassMaterial;
            if (motion != null)
            {
                motion.SetFloat(Id(ref MotionBlurDistID, "_fSampleDist"), motionBlurDist);
                motion.SetFloat(Id(ref MotionBlurStrengthID, "_fSampleStrength"), motionBlurStrength);
            }
            Blit(context, source, destination, motion);
        }
    }

    /// <summary>
    /// Draws x into y with the y offset, then y into z with the x offset and the wave, so y is
    /// scratch space and must differ from both others.
    /// </summary>
    void BlurChain(RenderContext context, RenderTexture x, RenderTexture y, RenderTexture z, float aspect)
    {
        var blur = blurPassMaterial;
        var wave = wavePassMaterial;
        // Both materials are needed; with either missing the image reaches z undistorted.
        if (blur == null || wave == null)
        {
            Blit(context, x, z, null);
            return;
        }
        blur.SetVector(Id(ref OffsetsID, "_Offsets"), new Vector4(0, blurSpread / 512f, 0, 0));
        Blit(context, x, y, blur);
        wave.SetVector(Id(ref OffsetsID, "_Offsets"), new Vector4(blurSpread / aspect / 512f, 0, 0, 0));
        wave.SetVector(Id(ref WaveStrengthID, "_WaveStrength"), new Vector4(waveStrength, waveStrength, 0, 0));
        Blit(context, y, z, wave);
    }

    /// <summary>
    /// At least one texel per side: a source 3 wide gives 3 / 4 = 0, raised to 1.
    /// </summary>
    static RenderTexture Rent(int w, int h) => RenderTexture.Rent(new TextureDesc(Math.Max(1, w), Math.Max(1, h), TargetFormat.Default, 0));

    /// <summary>One draw of the source into the target with the material's first pass (a plain copy without one), done at once.</summary>
    void Blit(RenderContext context, RenderTexture source, RenderTexture target, Material? material)
    {
        // One buffer is reused for all draws, cleared before recording and again after execution
        // so no commands carry over.
        var cmd = pending ??= new CommandBuffer("PostEffects");
        cmd.Clear();
        cmd.Blit(new TargetId(source), new TargetId(target), material, 0);
        context.Execute(cmd);
        cmd.Clear();
    }
}
