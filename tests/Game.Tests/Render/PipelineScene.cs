/*
 * Sets up and tears down everything a render test needs around one device: the render loop, the
 * engine driver, the static registries and a default pipeline asset. Tests add cameras, lights and
 * renderers through the helpers, call `Frame`, and read results from the device or from
 * `Pipeline`. Objects made by the helpers go through `Add`, which records them for `Dispose`. The
 * state behind it is static, so only one scene should be alive at a time.
 */
using System.Numerics;
using Glimr;
using Vexa;
using Vexa.Rendering;

namespace Game.Tests.Render;

/// <summary>
/// A fresh pipeline over a fresh engine driver and registries, plus helpers that build small scenes;
/// everything is torn down (pipeline disposed, objects destroyed) at the end of the test.
/// </summary>
public sealed class PipelineScene : IDisposable
{
    readonly List<SceneObject> objects = new();

    /// <summary>
    /// The registries are reset before the driver starts, because the engine's modules register
    /// during start-up and a later reset would remove them. With `startDriver` false the asset is
    /// still set, so frames run on a pipeline that can't initialise yet.
    /// </summary>
    public PipelineScene(IRenderDevice device, bool startDriver = true)
    {
        Device = device;
        RenderLoop.Install(device);
        GlimrTestAccess.Reset();
        RenderPipelineHooks.Install();
        if (startDriver)
            global::Glimr.Glimr.StartUpEngine();
        Asset = ZefRenderPipelineAsset.CreateDefault();
        GraphicsSettings.PipelineAsset = Asset;
        Lit = Shader.Find(PipelineShaders.PhongLit)!;
        Effect = Shader.Find(PipelineShaders.Effect)!;
    }

    public IRenderDevice Device { get; }

    public ZefRenderPipelineAsset Asset { get; }

    public Shader Lit { get; }

    public Shader Effect { get; }

    /// <summary>
    /// Looked up on each access, so it follows a change of asset. It is null while no pipeline is
    /// active or the active one is of another type.
    /// </summary>
    public ZefRenderPipeline? Pipeline => RenderLoop.ActivePipeline as ZefRenderPipeline;

    /// <summary>
    /// Throws an `InvalidCastException` when the scene was built on another device.
    /// </summary>
    public NullDevice Null => (NullDevice)Device;

    public void Frame(int count = 1)
    {
        for (int i = 0; i < count; i++)
            RenderLoop.Render();
    }

    /// <summary>
    /// Left unrotated, so it looks along +Z at the origin. The default tag makes it a main camera;
    /// give a second camera another tag, as the pipeline reports two main ones.
    /// </summary>
    public Camera Camera(string name, string tag = "MainCamera", Vector3? position = null, CameraClearMode clear = CameraClearMode.Color, Color? background = null)
    {
        var o = Add(name);
        o.Tag = tag;
        o.Transform.Position = position ?? new Vector3(0, 0, -6);
        var c = o.AddComponent<Camera>();
        c.ClearMode = clear;
        c.BackgroundColor = background ?? Color.Black;
        return c;
    }

    public MeshRenderer Renderer(string name, Mesh mesh, Material material, Vector3 position, float scale = 1f)
    {
        var o = Add(name);
        o.Transform.Position = position;
        o.Transform.LocalScale = new Vector3(scale);
        var r = o.AddComponent<MeshRenderer>();
        r.Mesh = mesh;
        r.SharedMaterial = material;
        return r;
    }

    public Light Sun(Quaternion rotation, float intensity = 1f, Color? color = null)
    {
        var o = Add("Sun");
        o.Transform.Rotation = rotation;
        var l = o.AddComponent<Light>();
        l.Type = LightType.Directional;
        l.Intensity = intensity;
        l.Color = color ?? Color.White;
        return l;
    }

    public Material LitMaterial(Color color, int queue = -1)
    {
        var m = new Material(Lit) { Name = "Lit" };
        m.SetColor("_BaseColor", color);
        m.RenderQueue = queue;
        return m;
    }

    /// <summary>The engine's unlit shader in one flat colour.</summary>
    public static Material UnlitMaterial(Color color)
    {
        var m = new Material(EngineShaders.Unlit) { Name = "Unlit" };
        m.SetColor("_Color", color);
        return m;
    }

    public Material EffectMaterial(Color tint)
    {
        var m = new Material(Effect) { Name = "Effect" };
        m.SetColor("_TintColor", tint);
        return m;
    }

    /// <summary>
    /// Objects created with `new SceneObject` or `Instantiate` bypass this list, and the test has
    /// to destroy them itself.
    /// </summary>
    public SceneObject Add(string name)
    {
        var o = new SceneObject(name);
        objects.Add(o);
        return o;
    }

    public void Dispose()
    {
        foreach (var o in objects)
            VexaObject.DestroyImmediate(o);
        objects.Clear();
        // One more frame without the asset disposes the pipeline while this test's registries are still in place.
        GraphicsSettings.PipelineAsset = null;
        // Tests may have set a quality asset, which takes precedence; left in place it would keep
        // a pipeline alive through the last frame.
        QualitySettings.PipelineAsset = null;
        RenderLoop.Render();
        // The settings and registries are reset last, since the frame above still uses them while
        // it disposes the pipeline.
        RenderSettings.Reset();
        GlimrTestAccess.Reset();
    }
}
