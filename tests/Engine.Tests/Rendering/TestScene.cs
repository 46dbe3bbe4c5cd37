/*
 * Gives rendering tests a disposable scene. The camera, renderer and light helpers create their
 * objects through Add, which records them in one list, and Dispose destroys what that list holds.
 * Dispose also clears the global pipeline and render settings, so a test should dispose its scene
 * even when an assertion fails, for example with a using declaration.
 */
using System.Numerics;
using Vexa;
using Vexa.Rendering;

namespace Engine.Tests.Rendering;

/// <summary>Builds small scenes and tears them down after each test, so no camera or renderer leaks into the next.</summary>
public sealed class TestScene : IDisposable
{
    readonly List<SceneObject> objects = new();

    public Camera Camera(string name = "Camera", Vector3? position = null, CameraClearMode clear = CameraClearMode.Color, Color? background = null)
    {
        var o = Add(name);
        o.Transform.Position = position ?? new Vector3(0, 0, -5);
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

    public Light Light(string name, Quaternion rotation, float intensity = 1f, LightType type = LightType.Directional)
    {
        var o = Add(name);
        o.Transform.Rotation = rotation;
        var l = o.AddComponent<Light>();
        l.Type = type;
        l.Intensity = intensity;
        return l;
    }

    public SceneObject Add(string name)
    {
        var o = new SceneObject(name);
        // An object created without Add is not in this list, so Dispose would leave it alive.
        objects.Add(o);
        return o;
    }

    public static Material Unlit(Color color, int queue = -1)
    {
        var m = new Material(EngineShaders.Unlit) { Name = "Unlit" };
        m.SetColor("_Color", color);
        m.RenderQueue = queue;
        return m;
    }

    public void Dispose()
    {
        // Immediate destruction takes effect before Dispose returns, not at some later frame.
        foreach (var o in objects)
            VexaObject.DestroyImmediate(o);
        objects.Clear();
        // These settings are static and would otherwise carry over into the next test.
        GraphicsSettings.PipelineAsset = null;
        QualitySettings.PipelineAsset = null;
        RenderSettings.Reset();
    }
}
