using System.Numerics;
using Engine.Tests.Rendering;
using Glimr;
using Vexa;
using Vexa.Animation;
using Vexa.Rendering;

namespace Game.Tests.Render;

/// <summary>
/// A skinned actor built by the content builder, drawn on real GL through the pipeline over engine frames: with a
/// sword worn on its top bone and an afterimage left where it stood, and half way through a fade-out.
/// </summary>
public sealed class ActorPixelTests
{
    const int W = GLTestHost.Width;
    const int H = GLTestHost.Height;
    static readonly (int R, int G, int B) skin = (230, 153, 51);
    static readonly (int R, int G, int B) background = (0, 0, 102);

    static readonly Lazy<string> bundlePath = BuiltBundles.Hero;

    /// <summary>Engine frames on real GL with the figure loaded, posed by hand (its clip held still); all torn down after.</summary>
    static void WithActor(Action<PipelineScene, SceneObject, Camera> body) => GLTestHost.Run(() =>
    {
        HeadlessEngine.Start();
        SRPTime.Reset();
        // Real time since start-up is far from zero in a running game.
        Time.AdvanceManualClock(100);
        var bundle = AssetBundle.LoadFromFile(bundlePath.Value, "models/hero")!;
        try
        {
            using var scene = new PipelineScene(GLTestHost.Device);
            var figure = bundle.LoadAsset<TemplateAsset>("hero")!.Instantiate();
            try
            {
                figure.GetComponent<LegacyAnimation>()!["hero_bend"]!.Speed = 0;
                var camera = scene.Camera("main", position: new Vector3(0.75f, 0.75f, -5), background: new Color(0, 0, 0.4f, 1));
                body(scene, figure, camera);
                Assert.Equal(0, GLTestHost.Device.ErrorCount);
            }
            finally
            {
                VexaObject.DestroyImmediate(figure);
            }
        }
        finally
        {
            bundle.Unload(true);
            HeadlessEngine.Stop();
            SRPTime.Reset();
        }
    });

    /// <summary>Frames as the engine driver runs them: its frame counter moves first, then the engine steps and draws.</summary>
    static byte[] Frames(int count, float dt, string name)
    {
        for (int i = 0; i < count; i++)
        {
            SRPTime.frameCount++;
            HeadlessEngine.Step(1, dt);
        }
        var px = RenderLoop.ReadBackBuffer(out int w, out int h);
        Png.Write(name, px, w, h);
        return px;
    }

    static void Pose(SceneObject figure, float time)
    {
        var player = figure.GetComponent<LegacyAnimation>()!;
        player["hero_bend"]!.Time = time;
        player.Sample();
    }

    static (int X, int Y) Screen(Camera camera, Vector3 world)
    {
        var p = camera.WorldToScreenPoint(world);
        return ((int)MathF.Round(p.X), H - 1 - (int)MathF.Round(p.Y));
    }

    /// <summary>The middle of the top segment, in the world.</summary>
    static Vector3 Top(SceneObject figure) => figure.Transform.Find("Bone0/Bone1/Bone2")!.TransformPoint(new Vector3(0, 0.25f, 0));

    static void AssertNear(byte[] px, (int X, int Y) at, (int R, int G, int B) c, int tolerance, string what)
    {
        var p = GLTestHost.Pixel(px, at.X, at.Y);
        bool ok = Math.Abs(p.R - c.R) <= tolerance && Math.Abs(p.G - c.G) <= tolerance && Math.Abs(p.B - c.B) <= tolerance;
        Assert.True(ok, $"{what} at {at}: ({p.R}, {p.G}, {p.B}), expected about {c}");
    }

    [GLFact]
    public void A_worn_sword_rides_the_top_bone_and_an_afterimage_stays_where_the_actor_stood()
    {
        WithActor((s, figure, camera) =>
        {
            // A green sword on the top bone, placed by the wearer's profession.
            var sword = s.Renderer("Sword", Mesh.CreateCube(), PipelineScene.UnlitMaterial(Color.Green), Vector3.Zero);
            var worn = sword.SceneObject.AddComponent<AttachObject>();
            worn.physiqueConfig =
            [
                new AttachObject.PhysiqueConfig { Prof = 2, Position = new Vector3(0.35f, 0.2f, 0), Rotation = Vector3.Zero, Scale = new Vector3(0.25f, 0.6f, 0.25f) },
            ];
            worn.SetTransform(2);
            var top = figure.Transform.Find("Bone0/Bone1/Bone2")!;
            worn.SetAttached(top);

            // Afterimages in flat cyan, no rim, of the bent pose.
            var ghostMaterial = new Material(Shader.Find("QzSRP/Standard/QzRole_Ghost")!) { Name = "Ghost" };
            ghostMaterial.SetColor("_Color", new Color(0.2f, 0.9f, 1f, 1));
            ghostMaterial.SetColor("_RimColor", new Color(1, 1, 1, 0));
            var ghost = CharacterGhost.Bind(figure)!;
            ghost.Material = ghostMaterial;
            Pose(figure, 0.25f);
            var bentTop = Top(figure);
            var px = Frames(1, 1f / 16, "actor-bent");
            AssertNear(px, Screen(camera, bentTop), skin, 10, "the bent top");
            AssertNear(px, Screen(camera, sword.Transform.Position), (0, 255, 0), 10, "the sword on the bent top");

            // One copy in a showing of half a second: made at the first late frame, where the actor stands bent.
            ghost.ShowGhost(0, 1, 1, 0.25f);
            Frames(1, 1f / 16, "actor-ghost-made");
            Assert.Single(ghost.ghostListDict[0]);

            // The actor straightens and steps aside; the copy stays, bent, at two thirds of its alpha or more.
            figure.Transform.Position = new Vector3(1.5f, 0, 0);
            Pose(figure, 0);
            px = Frames(1, 1f / 16, "actor-ghost");
            var ghostAt = Screen(camera, bentTop);
            var g = GLTestHost.Pixel(px, ghostAt.X, ghostAt.Y);
            Assert.True(g.R < 80 && g.G > 150 && g.B > 170, $"the afterimage at {ghostAt} should be cyan, got {g}");
            AssertNear(px, Screen(camera, Top(figure)), skin, 10, "the actor where it went");
            var swordAt = Screen(camera, sword.Transform.Position);
            Assert.True(swordAt.X > ghostAt.X + 20, $"the sword went with the actor: {swordAt}");
            AssertNear(px, swordAt, (0, 255, 0), 10, "the sword on the moved actor");

            // Faded out well before its showing ends: the background shows through again.
            px = Frames(6, 1f / 16, "actor-ghost-faded");
            AssertNear(px, ghostAt, background, 8, "the faded afterimage");
        });
    }

    [GLFact]
    public void Half_way_through_a_fade_out_the_actor_is_half_see_through()
    {
        WithActor((s, figure, camera) =>
        {
            Pose(figure, 0);
            var renderer = figure.GetComponentInChildren<SkinnedMeshRenderer>()!;
            var own = renderer.SharedMaterial!;
            var fadeMaterial = new Material(Shader.Find("QzSRP/Standard/QzRole_Fade")!) { Name = "Fade" };
            fadeMaterial.SetColor("_BaseColor", own.GetColor(Shader.PropertyId("_Color")));
            figure.SetActive(false);
            var fade = figure.AddComponent<ActorFadeout>();
            fade.renderList = [new ActorFadeout.RenderItem { renderer = renderer, materal = fadeMaterial }];
            figure.SetActive(true);
            var top = Screen(camera, Top(figure));
            var px = Frames(1, 0.1f, "actor-fade-before");
            AssertNear(px, top, skin, 10, "the actor before the fade");

            int done = 0;
            fade.Fadeout(1, () => done++);
            // The sixth frame draws at alpha 0.5.
            px = Frames(6, 0.1f, "actor-fade-half");
            var half = ((skin.R + background.R) / 2, (skin.G + background.G) / 2, (skin.B + background.B) / 2);
            AssertNear(px, top, half, 12, "the actor half way");
            Assert.Same(fadeMaterial, renderer.SharedMaterial);

            px = Frames(6, 0.1f, "actor-fade-done");
            Assert.Equal(1, done);
            Assert.Same(own, renderer.SharedMaterial);
            AssertNear(px, top, skin, 10, "the actor back on its own material");
        });
    }
}
