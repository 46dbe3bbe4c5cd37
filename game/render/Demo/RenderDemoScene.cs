using System.Numerics;
using Vexa;
using Vexa.Rendering;

namespace Glimr;

/// <summary>A small lit scene drawn through the pipeline: ground, coloured boxes, a glass pane, sky, sun and a point light.</summary>
public static class RenderDemoScene
{
    /// <summary>
    /// Installs the pipeline asset (when none is set) and the driver hooks, then builds the scene under one root object.
    /// The pipeline draws once the engine driver runs; until then frames are cleared to black.
    /// </summary>
    public static SceneObject Build()
    {
        RenderPipelineHooks.Install();
        if (GraphicsSettings.PipelineAsset is not ZefRenderPipelineAsset)
            GraphicsSettings.PipelineAsset = ZefRenderPipelineAsset.CreateDefault();
        PipelineShaders.EnsureLoaded();
        var lit = Shader.Find(PipelineShaders.PhongLit)!;
        var root = new SceneObject("RenderDemo");

        var camObj = Child(root, "Main Camera");
        camObj.Tag = "MainCamera";
        camObj.Transform.Position = new Vector3(3.5f, 4.5f, -8.5f);
        camObj.Transform.LookAt(new Vector3(0, 0.6f, 0));
        var cam = camObj.AddComponent<Camera>();
        cam.ClearMode = CameraClearMode.Sky;
        cam.FieldOfView = 55;

        var sky = new Material(EngineShaders.Sky) { Name = "Sky" };
        RenderSettings.Sky = sky;
        RenderSettings.AmbientLight = new Color(0.28f, 0.3f, 0.36f, 1f);

        var sunObj = Child(root, "Sun");
        sunObj.Transform.Rotation = Quaternion.CreateFromYawPitchRoll(-0.5f, 0.9f, 0);
        var sun = sunObj.AddComponent<Light>();
        sun.Type = LightType.Directional;
        sun.Color = new Color(1f, 0.95f, 0.85f, 1f);
        sun.Intensity = 0.9f;
        RenderSettings.Sun = sun;

        var lampObj = Child(root, "Lamp");
        lampObj.Transform.Position = new Vector3(-2.5f, 1.5f, -1.5f);
        var lamp = lampObj.AddComponent<Light>();
        lamp.Type = LightType.Point;
        lamp.Color = new Color(1f, 0.45f, 0.2f, 1f);
        lamp.Intensity = 1.2f;
        lamp.Range = 5f;

        var cube = Mesh.CreateCube();
        Box(root, "Ground", cube, Lit(lit, new Color(0.55f, 0.57f, 0.5f, 1f)), new Vector3(0, -0.1f, 0), new Vector3(16, 0.2f, 16), 0);
        var colors = new[]
        {
            new Color(0.85f, 0.25f, 0.2f, 1f), new Color(0.2f, 0.6f, 0.85f, 1f), new Color(0.95f, 0.8f, 0.25f, 1f),
            new Color(0.35f, 0.8f, 0.4f, 1f), new Color(0.7f, 0.4f, 0.85f, 1f),
        };
        for (int i = 0; i < colors.Length; i++)
        {
            float a = i / (float)colors.Length * MathF.PI * 2f;
            float h = 0.6f + 0.35f * i;
            Box(root, "Box" + i, cube, Lit(lit, colors[i]), new Vector3(MathF.Sin(a) * 3f, h * 0.5f, MathF.Cos(a) * 3f), new Vector3(1, h, 1), a);
        }
        Box(root, "Centre", cube, Lit(lit, new Color(0.9f, 0.9f, 0.92f, 1f)), new Vector3(0, 0.75f, 0), new Vector3(1.5f), 0.6f);

        var glass = new Material(Shader.Find(PipelineShaders.Effect)!) { Name = "Glass" };
        glass.SetColor("_TintColor", new Color(0.3f, 0.8f, 1f, 0.45f));
        Box(root, "Glass", Mesh.CreateQuad(), glass, new Vector3(1.2f, 1.2f, -2.2f), new Vector3(1.6f, 1.6f, 1f), 0.3f);
        return root;
    }

    static Material Lit(Shader shader, Color color)
    {
        var m = new Material(shader) { Name = "Lit" };
        m.SetColor("_BaseColor", color);
        return m;
    }

    static SceneObject Child(SceneObject root, string name)
    {
        var o = new SceneObject(name);
        o.Transform.SetParent(root.Transform, false);
        return o;
    }

    static void Box(SceneObject root, string name, Mesh mesh, Material material, Vector3 position, Vector3 scale, float yaw)
    {
        var o = Child(root, name);
        o.Transform.Position = position;
        o.Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, yaw);
        o.Transform.LocalScale = scale;
        var r = o.AddComponent<MeshRenderer>();
        r.Mesh = mesh;
        r.SharedMaterial = material;
    }
}
