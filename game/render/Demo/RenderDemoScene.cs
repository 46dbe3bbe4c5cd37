/*
 * Builds the demo in one call to Build, which prepares the global pipeline state first and then
 * creates the objects under one root. The order matters: the hooks and asset come first, then the
 * shaders are loaded, and only then are materials made from them. Child parents an object, Box
 * adds a mesh renderer on top of that, and Lit makes a coloured material. Sphere and SkyTexture
 * generate the dome's mesh and picture, and both place the horizon at v = 0.5. The pipeline asset,
 * sky, ambient light and sun are set globally, outside the returned root.
 */
using System.Numerics;
using Corvane;
using Glimr.Feature;
using Vexa;
using Vexa.Rendering;

namespace Glimr;

/// <summary>
/// A small lit scene drawn through the pipeline: ground, coloured boxes casting the sun's shadows, a glass pane, a
/// reflecting water plane, a sky dome, height fog and a point light.
/// </summary>
public static class RenderDemoScene
{
    /// <summary>
    /// Installs the pipeline asset (when none is set) and the driver hooks, then builds the scene under one root object.
    /// The pipeline draws once the engine driver runs; until then frames are cleared to black.
    /// </summary>
    public static SceneObject Build()
    {
        RenderPipelineHooks.Install();
        // An asset of another pipeline type is replaced too. An existing asset of this type is
        // kept, but the shadow values below are written into it.
        if (GraphicsSettings.PipelineAsset is not ZefRenderPipelineAsset asset)
            GraphicsSettings.PipelineAsset = asset = ZefRenderPipelineAsset.CreateDefault();
        asset.shadow.isSupportShadow = true;
        asset.shadow.isSupportSoftShadow = true;
        asset.shadow.shadowCascades = ShadowCascadesOption.TwoCascades;
        asset.shadow.csSplit1 = 25f;
        asset.shadow.shadowDistance = 30f;
        var profile = asset.srpFeaturesSetting ??= new SrpFeaturesProfile { Name = "SrpFeaturesProfile" };
        // The feature and its setting are added as a pair, and only when the setting is absent, so
        // a second Build on the same asset does not register them twice.
        if (profile.GetSetting<SRPSceneReflectionSetting>() == null)
        {
            profile.Add(typeof(SRPScenePlanarReflections), true);
            profile.settings.Add(new SRPSceneReflectionSetting());
        }
        // Must come before the Shader.Find calls, whose results are used below without a null
        // check.
        PipelineShaders.EnsureLoaded();
        var lit = Shader.Find(PipelineShaders.PhongLit)!;
        var root = new SceneObject("RenderDemo");

        var camObj = Child(root, "Main Camera");
        camObj.Tag = "MainCamera";
        camObj.Transform.Position = new Vector3(3.5f, 4.5f, -8.5f);
        // Aimed after the position is set, because the direction is worked out from where the
        // camera stands.
        camObj.Transform.LookAt(new Vector3(0, 0.6f, 0));
        var cam = camObj.AddComponent<Camera>();
        cam.ClearMode = CameraClearMode.Sky;
        cam.FieldOfView = 55;
        var fog = camObj.AddComponent<VerticalFog>();
        fog.color = new Color(0.62f, 0.7f, 0.8f, 1f);
        fog.density = 0.55f;
        fog.top = 0.6f;
        fog.bottom = -0.6f;

        var sky = new Material(EngineShaders.Sky) { Name = "Sky" };
        RenderSettings.Sky = sky;
        RenderSettings.AmbientLight = new Color(0.28f, 0.3f, 0.36f, 1f);

        var sunObj = Child(root, "Sun");
        // Angles are in radians: a yaw of about 115 degrees and a pitch of about 43 degrees.
        sunObj.Transform.Rotation = Quaternion.CreateFromYawPitchRoll(2.0f, 0.75f, 0);
        var sun = sunObj.AddComponent<Light>();
        sun.Type = LightType.Directional;
        sun.Color = new Color(1f, 0.95f, 0.85f, 1f);
        sun.Intensity = 0.9f;
        sun.Shadows = ShadowMode.Soft;
        sun.ShadowStrength = 0.8f;
        RenderSettings.Sun = sun;

        var lampObj = Child(root, "Lamp");
        lampObj.Transform.Position = new Vector3(-2.5f, 1.5f, -1.5f);
        var lamp = lampObj.AddComponent<Light>();
        lamp.Type = LightType.Point;
        lamp.Color = new Color(1f, 0.45f, 0.2f, 1f);
        lamp.Intensity = 1.2f;
        lamp.Range = 5f;

        var cube = Mesh.CreateCube();
        // With a unit cube centred on its origin, a centre at -0.1 and a height of 0.2 put the top
        // of the ground at y = 0, the level on which the boxes stand.
        Box(root, "Ground", cube, Lit(lit, new Color(0.55f, 0.57f, 0.5f, 1f)), new Vector3(0, -0.1f, 0), new Vector3(16, 0.2f, 16), 0);
        var colors = new[]
        {
            new Color(0.85f, 0.25f, 0.2f, 1f), new Color(0.2f, 0.6f, 0.85f, 1f), new Color(0.95f, 0.8f, 0.25f, 1f),
            new Color(0.35f, 0.8f, 0.4f, 1f), new Color(0.7f, 0.4f, 0.85f, 1f),
        };
        for (int i = 0; i < colors.Length; i++)
        {
            // Spreads the boxes evenly on a circle of radius 3 and makes each 0.35 taller than the
            // last. Box 1 has an angle of 72 degrees and a height of 0.95, so it stands at about
            // (2.85, 0.475, 0.93). The centre is lifted by half the height to rest the box on the
            // ground, and using the same angle as yaw turns its local Z axis away from the middle.
            float a = i / (float)colors.Length * MathF.PI * 2f;
            float h = 0.6f + 0.35f * i;
            Box(root, "Box" + i, cube, Lit(lit, colors[i]), new Vector3(MathF.Sin(a) * 3f, h * 0.5f, MathF.Cos(a) * 3f), new Vector3(1, h, 1), a);
        }
        Box(root, "Centre", cube, Lit(lit, new Color(0.9f, 0.9f, 0.92f, 1f)), new Vector3(0, 0.75f, 0), new Vector3(1.5f), 0.6f);

        var glass = new Material(Shader.Find(PipelineShaders.Effect)!) { Name = "Glass" };
        glass.SetColor("_TintColor", new Color(0.3f, 0.8f, 1f, 0.45f));
        Box(root, "Glass", Mesh.CreateQuad(), glass, new Vector3(1.2f, 1.2f, -2.2f), new Vector3(1.6f, 1.6f, 1f), 0.3f);

        // A pool in front: a flat mirror whose reflection the planar-reflection feature renders each frame.
        var water = new Material(Shader.Find(PipelineShaders.Water)!) { Name = "Water" };
        // Spans y = 0.01 to 0.03 with a unit cube, just above the ground's top, so the two
        // surfaces do not fight for depth.
        var pool = Box(root, "Water", Mesh.CreateCube(), water, new Vector3(-2.2f, 0.02f, -3.6f), new Vector3(3.2f, 0.02f, 2.4f), 0);
        // Box puts its objects in the shadow caster layer, so the pool has to be switched off as a
        // caster separately.
        pool.GetComponent<MeshRenderer>()!.CastShadows = false;
        var mirrors = Child(root, "PlanarReflections").AddComponent<SRPScenePlanarReflections>();
        mirrors.planars.Add(pool);

        var dome = Child(root, "SkyDome");
        dome.AddComponent<MeshFilter>().SharedMesh = Sphere(400f, 24, 12);
        var background = Child(root, "Background").AddComponent<BackgroundDome>();
        // Disabled while its fields are filled, so that it is enabled with dome, shader and
        // texture already in place.
        background.Enabled = false;
        background.SkyDome = dome;
        background.Shader = Shader.Find(PipelineShaders.SkyDome);
        background.texture = SkyTexture();
        background.Enabled = true;
        return root;
    }

    /// <summary>A vertical sky ramp with a band of light clouds near the horizon (row 0 is the bottom).</summary>
    static Texture2D SkyTexture()
    {
        const int h = 64;
        // Clamping stops filtering at the top row from mixing in the bottom row. Four columns are
        // enough because the colour depends on the row alone.
        var t = new Texture2D(4, h) { Name = "DomeSky", WrapMode = WrapMode.Clamp };
        for (int y = 0; y < h; y++)
        {
            // Divides by h - 1 so that the last row reaches exactly 1 and gets the pure top
            // colour.
            float v = y / (float)(h - 1);
            var top = new Vector4(0.18f, 0.36f, 0.72f, 1f);
            var horizon = new Vector4(0.78f, 0.85f, 0.92f, 1f);
            var ground = new Vector4(0.42f, 0.44f, 0.42f, 1f);
            // The powers keep the light horizon band narrow. Halfway up the lower half, 0.5 to the
            // 4th is 0.06, still almost ground colour; halfway up the upper half, 0.5 to the 0.6th
            // is 0.66, already mostly top colour.
            var c = v < 0.5f ? Vector4.Lerp(ground, horizon, MathF.Pow(v / 0.5f, 4f)) : Vector4.Lerp(horizon, top, MathF.Pow((v - 0.5f) / 0.5f, 0.6f));
            for (int x = 0; x < 4; x++)
                t.SetPixel(x, y, c);
        }
        t.Apply();
        return t;
    }

    /// <summary>A UV sphere seen from inside (its triangles face inwards).</summary>
    static Mesh Sphere(float radius, int segments, int rings)
    {
        var verts = new List<Vector3>();
        var uvs = new List<Vector2>();
        var tris = new List<int>();
        for (int r = 0; r <= rings; r++)
        {
            float v = r / (float)rings;
            // Runs from -90 degrees at ring 0, the bottom pole, to +90 degrees at the last ring,
            // so v = 0.5 is the equator and meets the texture's horizon.
            float phi = (v - 0.5f) * MathF.PI;
            // Inclusive bound: the last column repeats the first one's position with u = 1 instead
            // of 0, otherwise the final strip would squeeze the whole texture backwards. 24
            // segments and 12 rings give 25 * 13 = 325 vertices.
            for (int sgm = 0; sgm <= segments; sgm++)
            {
                float u = sgm / (float)segments;
                float theta = u * MathF.PI * 2f;
                verts.Add(new Vector3(MathF.Cos(phi) * MathF.Sin(theta), MathF.Sin(phi), MathF.Cos(phi) * MathF.Cos(theta)) * radius);
                uvs.Add(new Vector2(u, v));
            }
        }
        for (int r = 0; r < rings; r++)
            for (int sgm = 0; sgm < segments; sgm++)
            {
                // A row holds segments + 1 vertices, so b lies directly above a. With 24 segments,
                // r = 1 and sgm = 2 give a = 27 and b = 52, and the triangles 27, 28, 52 and 28,
                // 53, 52.
                int a = r * (segments + 1) + sgm, b = a + segments + 1;
                // The index order makes the faces point inwards; swapping two indices of a
                // triangle would turn it away from a camera inside the dome.
                tris.AddRange([a, a + 1, b, a + 1, b + 1, b]);
            }
        return new Mesh { Name = "SkyDome", Vertices = verts.ToArray(), Uv = uvs.ToArray(), Triangles = tris.ToArray() };
    }

    /// <summary>
    /// Makes a new material per call, so colouring one box leaves the others unchanged.
    /// </summary>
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

    static SceneObject Box(SceneObject root, string name, Mesh mesh, Material material, Vector3 position, Vector3 scale, float yaw)
    {
        var o = Child(root, name);
        o.Transform.Position = position;
        // Yaw is in radians about the vertical axis.
        o.Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, yaw);
        o.Transform.LocalScale = scale;
        var r = o.AddComponent<MeshRenderer>();
        r.Mesh = mesh;
        r.SharedMaterial = material;
        // Seen in mirrors and casting the sun's shadows.
        r.RenderingLayerMask = (uint)(RenderingLayerMask.Default | RenderingLayerMask.Reflection | RenderingLayerMask.ShadowCaster);
        return o;
    }
}
