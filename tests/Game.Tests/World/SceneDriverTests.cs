/*
 * Checks how SceneDriver behaves beside a start-up object, with nothing to load, and with
 * templates to load, plus the fixed answers of the editor stubs. The WalkFixture supplies the
 * world and its frames, and Driver() places a driver in it. The driver loads its rig and character
 * while it is being added, so a test that wants them must call ProvideTemplates first. That hook,
 * EditorResourceMgr.Source, is static and is cleared again in Dispose. After that, tests set key
 * states or call the driver directly, run frames and read the character's transform.
 */
using System.Numerics;
using Corvane;
using Game.Tests.Bindings;
using Game.Tests.Core;
using Vexa;
using Vexa.Assets;
using Vexa.Physics;
using Vexa.Rendering;

namespace Game.Tests.World;

/// <summary>The scene preview driver and the editor stubs: standing down beside the game, the fixed answers, and its walk.</summary>
public sealed class SceneDriverTests : IDisposable
{
    readonly WalkFixture world = new();

    public SceneDriverTests() => WorldComponentSerializers.Register();

    public void Dispose()
    {
        // Source is static, so templates left here would still be served to whichever test runs
        // next.
        EditorResourceMgr.Source = null;
        world.Dispose();
    }

    static SceneDriver Driver(Vector3 at)
    {
        // The position has to be set before AddComponent, because the driver uses it while being
        // added: the walking test finds its character already placed when this returns.
        var o = new SceneObject("SceneDriver");
        o.Transform.Position = at;
        return o.AddComponent<SceneDriver>();
    }

    [Fact]
    public void Beside_the_start_up_object_the_driver_removes_itself()
    {
        // The start-up object sets the process's log level as a build would: put it back afterwards.
        var (enabled, level) = (Log.Enabled, Log.Level);
        var root = new SceneObject("GameRoot").AddComponent<GameRoot>();
        try
        {
            var d = Driver(Vector3.Zero);
            // The removal is checked after one frame, with the start-up object already present
            // when the driver was added.
            WalkFixture.Frames(1);
            Assert.False(VexaObject.Alive(d.SceneObject));
        }
        finally
        {
            VexaObject.DestroyImmediate(root.SceneObject);
            (Log.Enabled, Log.Level) = (enabled, level);
        }
    }

    [Fact]
    public void With_nothing_to_load_the_driver_logs_once_and_stays_inert()
    {
        // Capture starts before the driver exists, so an error logged while it is being added is
        // counted too.
        using var log = new LogCapture();
        var d = Driver(Vector3.Zero);
        // Holding W for three frames sends input to a driver without a character. Assert.Single
        // then proves that the error is not repeated per frame.
        Input.SetKeyState(KeyCode.W, true);
        WalkFixture.Frames(3);
        Input.SetKeyState(KeyCode.W, false);
        Assert.Single(log.Errors, e => e.StartsWith("[SceneDriver] nothing to instantiate"));
        Assert.Null(d.Player);
        Assert.Null(d.Moveable);
    }

    /// <summary>
    /// The last three digits are dropped, not rounded: 1101001 gives 1101 and 2203999 gives 2203.
    /// The extension is optional, and the second argument is appended as it is, so an empty one
    /// leaves the path ending in "Controller".
    /// </summary>
    [Theory]
    [InlineData("1101001.prefab", "2", "TestController/Role/1101_ Controller2")]
    [InlineData("2203999", "", "TestController/Role/2203_ Controller")]
    public void Controller_paths_come_from_the_model_number(string asset, string single, string path)
    {
        var d = Driver(Vector3.Zero);
        Assert.Equal(path, d.GetAnimatorOCPath(asset, single));
        Assert.Throws<FormatException>(() => d.GetAnimatorOCPath("hero.prefab", "2"));
    }

    [Fact]
    public void The_editor_services_give_their_fixed_answers()
    {
        using var lua = new LuaGame();
        // Seven answers are joined into one string and compared in call order. Lua cannot
        // concatenate booleans or nil, hence the tostring calls; the game speed is a number and
        // joins directly.
        Assert.Equal("true,nil,false,nil,true,false,-1", lua.Eval(
            "tostring(EditorResourceMgr.IsExistsAsset('a', 'b')) .. ',' .. tostring(EditorResourceMgr.LoadObject('a', 'b', nil)) .. ',' .. " +
            "tostring(EditorResourceMgr.LoadLevelSync('a', 'b', 0)) .. ',' .. tostring(EditorResourceMgr.LoadLevelAsync('a', 'b', 0)) .. ',' .. " +
            "tostring(EditorResourceMgr.IsCanLoadAssetInGameObj(nil, 'a', 'b')) .. ',' .. tostring(RuntimeGUIMgr.Instance:IsGUIOpening()) .. ',' .. " +
            "RuntimeGUIMgr.Instance:GetGameSpeed()"));
        Assert.Null(EditorResourceMgr.LoadGameObject("a", "b"));

        // The unique name keeps parallel or repeated runs apart. Neither the folder nor "sub"
        // exists yet, so InsureDirectory must create both levels while treating the last segment
        // as a file name.
        string folder = Path.Combine(Path.GetTempPath(), "vexa-insure-" + Guid.NewGuid().ToString("N"));
        RuntimeAssetHelper.InsureDirectory(Path.Combine(folder, "sub", "file.txt"));
        Assert.True(Directory.Exists(Path.Combine(folder, "sub")));
        Directory.Delete(folder, true);

        int steps = 0;
        // The iterator never ends by itself, so only Stop can freeze the step count.
        System.Collections.IEnumerator Task()
        {
            while (true)
            {
                steps++;
                yield return null;
            }
        }
        var handle = new RuntimeAssetHelper.WriteHandle(Task());
        WalkFixture.Frames(3);
        handle.Stop();
        int seen = steps;
        WalkFixture.Frames(3);
        Assert.Equal(seen, steps);
        // Stopping an already stopped handle must not throw.
        handle.Stop();

        var gizmo = new SceneObject("Gizmo").AddComponent<DrawColorBoxColider>();
        WalkFixture.Frames(1);
        Assert.False(VexaObject.Alive(gizmo));

        using var log = new LogCapture();
        var details = new SceneObject("Details").AddComponent<SceneDetails>();
        Assert.False(details.IsLoaded(new AssetID("scenes", "Nowhere.scene")));
        Assert.Contains(log.Lines, l => l.Text == "[SceneDetails] False, False");
    }

    /// <summary>An asset source with a rig (and its main camera) and a test character, as an editor build has.</summary>
    static void ProvideTemplates()
    {
        // The live objects exist only to be captured as templates. The camera is a child of the
        // rig, so it comes along when the rig is instantiated.
        var rig = new SceneObject("Rig");
        rig.AddComponent<CameraFollow>();
        var cam = new SceneObject("Main Camera") { Tag = "MainCamera" };
        cam.Transform.SetParent(rig.Transform, false);
        cam.AddComponent<Camera>();
        var rigTemplate = TemplateAsset.FromObject(rig);
        // Destroying the source object leaves the driver's own copy as the scene's rig; otherwise
        // a second camera tagged MainCamera would remain beside it.
        VexaObject.DestroyImmediate(rig);
        var hero = new SceneObject("Hero") { Layer = WalkFixture.Role };
        hero.AddComponent<CapsuleCollider>();
        var heroTemplate = TemplateAsset.FromObject(hero);
        VexaObject.DestroyImmediate(hero);
        // Any asset name in the misc bundle yields the rig, while the character needs its exact
        // bundle and asset name. Everything else answers null.
        EditorResourceMgr.Source = (bundle, asset) =>
            bundle == SceneDriver.MiscBundle ? rigTemplate : bundle == "prefabs/role/1101001" && asset == "1101001.prefab" ? heroTemplate : null;
    }

    [Fact]
    public void With_templates_the_driver_walks_its_character_by_keys_and_taps()
    {
        ProvideTemplates();
        var d = Driver(new Vector3(1, 5, 1));
        var hero = d.Player!;
        // The driver stands at height 5, but the character is put on the ground below it: x and z
        // are kept, y becomes 0.
        Assert.True(Vector3.Distance(new Vector3(1, 0, 1), hero.Transform.Position) < 1e-3f);
        Assert.Equal(0f, d.CurrentFlyHeight, 3);
        var rig = d.Rig!;
        Assert.Same(hero.Transform, rig.Target);

        // The rig looks along +z from behind; holding W then D in one frame: D, the last of the four, wins.
        WalkFixture.Frames(1);
        rig.ChangeAngle(new Vector2(30, 0));
        WalkFixture.Frames(100);
        Input.SetKeyState(KeyCode.W, true);
        Input.SetKeyState(KeyCode.D, true);
        // The keys are down for a single frame, yet the character goes from x = 1 past 4.5 during
        // the next 200, so one press starts a walk that outlasts it. An unchanged z shows that W
        // added nothing.
        WalkFixture.Frames(1);
        Input.SetKeyState(KeyCode.W, false);
        Input.SetKeyState(KeyCode.D, false);
        WalkFixture.Frames(200);
        var p = hero.Transform.Position;
        Assert.True(p.X > 4.5f && MathF.Abs(p.Z - 1) < 1e-3f, $"{p}");

        // Toward a point with no ground the character turns but stays.
        hero.Transform.Position = new Vector3(4, 0, 0);
        d.JoystickStep(1, 0);
        WalkFixture.Frames(50);
        Assert.Equal(4f, hero.Transform.Position.X, 3);
        Assert.True(Vector3.Distance(Vector3.UnitX, hero.Transform.Forward) < 1e-3f);

        // A tap walks to the ground under the finger, unless a flight state is set.
        var cam = Camera.MainCamera!;
        // Projecting a known ground point to the screen gives a tap whose expected destination is
        // exactly (0, 0, 2).
        var at = cam.WorldToScreenPoint(new Vector3(0, 0, 2));
        // One flight state out of three is enough to refuse the tap, so the character is still at
        // x = 4 after 50 frames.
        d.FlightStates = (true, false, false);
        d.Tap(new Vector2(at.X, at.Y));
        WalkFixture.Frames(50);
        Assert.Equal(4f, hero.Transform.Position.X, 3);
        d.FlightStates = (false, false, false);
        // The screen point is computed again because the camera may have moved during those
        // frames.
        at = cam.WorldToScreenPoint(new Vector3(0, 0, 2));
        d.Tap(new Vector2(at.X, at.Y));
        WalkFixture.Frames(100);
        // The walk from (4, 0, 0) is about 4.47 long and must finish within 100 frames; the
        // tolerance of 0.05 allows for stopping slightly off the point.
        Assert.True(Vector3.Distance(new Vector3(0, 0, 2), hero.Transform.Position) < 0.05f, $"{hero.Transform.Position}");
    }
}
