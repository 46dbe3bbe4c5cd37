/*
 * Builds small "Main" scenes with models at known distances, runs cull passes by hand and reads
 * the verdict from ForceRenderingOff on the renderers. A test adds its models to a Scenery, calls
 * Wake with the baked classes, sets a centre and then calls UpdateCull, whose argument bounds how
 * far one pass gets through the list. The constructor and Dispose set and restore process-wide
 * state around each test: engine, layer names and bundle mode. Further tests cover the size rule,
 * the manager and the names of mesh bundles.
 */
using System.Numerics;
using Game.Tests.Core;
using Glimr;
using Vexa;
using Vexa.Rendering;

namespace Game.Tests.World;

/// <summary>The scene culler: collection below "Main", distance classes, the per-frame window and the verdicts.</summary>
public sealed class SceneOptimizeTests : IDisposable
{
    readonly LogCapture log = new();
    readonly Mesh unitBox = Box(Vector3.One);

    // The layers the size rule reads, named only while a test runs: other tests expect them unknown.
    static readonly string[] cullingLayers = ["ImportantCullingDec1", "ImportantCullingDec2", "ImportantCullingInc1", "ImportantCullingInc2", "ImportantCullingMax"];
    /// <summary>
    /// The five names take the layers from 21 to 25, in the order of the array.
    /// </summary>
    const int FirstCullingLayer = 21;

    public SceneOptimizeTests()
    {
        HeadlessEngine.Start();
        for (int i = 0; i < cullingLayers.Length; i++)
            Layers.SetLayerName(FirstCullingLayer + i, cullingLayers[i]);
        // Reset after the names are set, so that GameLayers starts afresh against the table as it
        // now stands; Dispose keeps the same order when it clears them.
        GameLayers.ResetForTests();
        // In bundle mode the culler takes its classes from the baked cullingDisTypes, which is
        // what Wake supplies. The test of measured bounds switches this off again before waking.
        SystemInfos.SetIsAssetBundle(true);
    }

    public void Dispose()
    {
        HeadlessEngine.Stop();
        for (int i = 0; i < cullingLayers.Length; i++)
            Layers.SetLayerName(FirstCullingLayer + i, string.Empty);
        GameLayers.ResetForTests();
        SystemInfos.SetIsAssetBundle(false);
        log.Dispose();
        Log.ResetErrorCount();
    }

    /// <summary>
    /// Two opposite corners are enough to give the mesh bounds of exactly the size asked for: a
    /// size of 100 puts them at -50 and 50 on each axis. The single triangle has no area and only
    /// refers to both corners.
    /// </summary>
    static Mesh Box(Vector3 size)
    {
        var h = size / 2;
        return new Mesh { Vertices = [-h, h], Triangles = [0, 1, 0] };
    }

    /// <summary>"Main" with its groups, inactive until <see cref="Wake"/> so that baked fields are in place first.</summary>
    sealed class Scenery
    {
        public readonly SceneObject Main = new("Main");
        public readonly SceneObject Models = new("Models");
        public readonly SceneOptimize Culler;

        public Scenery()
        {
            // Activation is what makes the culler collect, so models and classes can be added in
            // any order until Wake.
            Main.SetActive(false);
            Models.Transform.SetParent(Main.Transform);
            Culler = Main.AddComponent<SceneOptimize>();
        }

        /// <summary>
        /// With one renderer it sits on the model itself; with more, each gets a child "Part0",
        /// "Part1" and so on. Call it before Wake, since collection happens there.
        /// </summary>
        public SceneObject Model(Vector3 at, Mesh mesh, int renderers = 1)
        {
            var m = new SceneObject("Model");
            m.Transform.SetParent(Models.Transform);
            m.Transform.Position = at;
            for (int i = 0; i < renderers; i++)
            {
                var host = m;
                if (renderers > 1)
                {
                    host = new SceneObject("Part" + i);
                    host.Transform.SetParent(m.Transform);
                    // Puts the part exactly at its model, so both start at the same distance from
                    // the centre.
                    host.Transform.LocalPosition = Vector3.Zero;
                }
                host.AddComponent<MeshRenderer>().Mesh = mesh;
            }
            return m;
        }

        /// <summary>
        /// The classes form one flat run in model order: the model's own class, then one for each
        /// of its renderers. A model with three renderers therefore takes four entries, and 450
        /// models of one renderer take 900. They must be assigned before activation, which reads
        /// them.
        /// </summary>
        public SceneOptimize Wake(params CameraCullingDisType[] classes)
        {
            Culler.cullingDisTypes = classes;
            Main.SetActive(true);
            return Culler;
        }
    }

    /// <summary>
    /// Looks at the first renderer only, so for a model of several parts the tests read the parts
    /// themselves.
    /// </summary>
    static bool Shown(SceneObject model) => !model.GetComponentInChildren<MeshRenderer>()!.ForceRenderingOff;

    /// <summary>
    /// Stands at the world origin, which makes a model's X coordinate its distance in metres.
    /// </summary>
    static SceneObject Centre() => new("Centre");

    /// <summary>
    /// A pass covers the start index plus 200 more, both ends included, and the next pass begins at
    /// the last one checked. From 0 that gives 0 to 200, then 200 to 400, then 400 cut short at
    /// 449, and then 0 again. All models stand at 1000 m with a 30 m class, so each one that is
    /// checked gets hidden.
    /// </summary>
    [Fact]
    public void With_450_models_the_window_runs_0_200_400_and_starts_over_overlapping_by_one()
    {
        var s = new Scenery();
        var models = new List<SceneObject>();
        for (int i = 0; i < 450; i++)
            models.Add(s.Model(new Vector3(1000, 0, 0), unitBox));
        var culler = s.Wake(Enumerable.Repeat(CameraCullingDisType.Cull30, 900).ToArray());
        Assert.Equal(450, culler.cullingList.Count);
        culler.SetCenterPoint(Centre().Transform);

        var windows = new List<(int First, int Last)>();
        for (int pass = 0; pass < 4; pass++)
        {
            // Read before the pass, because UpdateCull moves the index on.
            int first = culler.curCheckCullingIndex;
            // Clearing the flags first means that a hidden model was checked in this very pass, so
            // the first and last hidden ones mark the window's ends.
            foreach (var m in models)
                m.GetComponent<MeshRenderer>()!.ForceRenderingOff = false;
            culler.UpdateCull(200);
            int lo = models.FindIndex(m => !Shown(m));
            int hi = models.FindLastIndex(m => !Shown(m));
            Assert.Equal(first, lo);
            windows.Add((lo, hi));
        }

        Assert.Equal(new[] { (0, 200), (200, 400), (400, 449), (0, 200) }, windows);
    }

    /// <summary>
    /// The factor multiplies the class distance: 50 x 1 = 50 m falls short of 60, while 50 x 1.5 =
    /// 75 m reaches it.
    /// </summary>
    [Theory]
    [InlineData(1f, false)]
    [InlineData(1.5f, true)]
    public void A_Cull50_model_at_60_metres_shows_only_when_the_factor_stretches_its_distance(float factor, bool shown)
    {
        var s = new Scenery();
        var model = s.Model(new Vector3(60, 0, 0), unitBox);
        var culler = s.Wake(CameraCullingDisType.Cull50, CameraCullingDisType.Cull50);
        culler.SetCenterPoint(Centre().Transform);
        culler.SetCullingDistanceFactor(factor);

        culler.UpdateCull(200);

        Assert.Equal(shown, Shown(model));
        Assert.Equal(shown, culler.cullingList[0].isActive);
    }

    [Fact]
    public void A_table_entry_of_zero_and_the_class_beyond_the_table_show_at_any_distance()
    {
        var s = new Scenery();
        var zeroed = s.Model(new Vector3(5000, 0, 0), unitBox);
        var none = s.Model(new Vector3(90000, 0, 0), unitBox);
        var far = s.Model(new Vector3(5000, 0, 0), unitBox);
        var culler = s.Wake(CameraCullingDisType.Cull90, CameraCullingDisType.Cull90,
            CameraCullingDisType.CullNone, CameraCullingDisType.CullNone,
            CameraCullingDisType.Cull300, CameraCullingDisType.Cull300);
        // The class is the index into this table: Cull90 is 3 and finds the zero, which means no
        // limit. CullNone is 10, one past the last of the ten entries, and Cull300 is 9 and finds
        // 300, too short for 5000 m.
        var table = new float[] { 30, 50, 70, 0, 120, 150, 180, 220, 260, 300 };
        culler.SetCullingDistances(table);
        culler.SetCenterPoint(Centre().Transform);

        culler.UpdateCull(200);

        Assert.True(Shown(zeroed));
        Assert.True(Shown(none));
        Assert.False(Shown(far));
    }

    [Fact]
    public void Child_renderers_are_tested_on_their_own_only_when_far_enough_below_their_model()
    {
        var s = new Scenery();
        var model = s.Model(new Vector3(150, 0, 0), unitBox, renderers: 3);
        var parts = new List<MeshRenderer>();
        // Inactive objects must be included here, as Main has not been woken yet.
        model.GetComponentsInChildren(parts, true);
        parts[0].Transform.Position = new Vector3(90, 0, 0);
        // The first entry is the model's: 300 m covers its 150 m, so the model is active and the
        // verdicts below come from the parts' own classes.
        var culler = s.Wake(CameraCullingDisType.Cull300, CameraCullingDisType.Cull30, CameraCullingDisType.Cull220, CameraCullingDisType.Cull30);
        culler.SetCenterPoint(Centre().Transform);

        culler.UpdateCull(200);

        Assert.True(culler.cullingList[0].isActive);
        Assert.False(parts[0].ForceRenderingOff); // beyond its own 30 m, but within 100 m
        Assert.False(parts[1].ForceRenderingOff); // Cull220 and above always show with their model
        Assert.True(parts[2].ForceRenderingOff);  // Cull30 at 150 m
    }

    [Fact]
    public void A_Cull120_part_under_a_Cull150_model_and_a_lone_renderer_follow_their_model()
    {
        var s = new Scenery();
        var pair = s.Model(new Vector3(120, 0, 0), unitBox, renderers: 2);
        var lone = s.Model(new Vector3(120, 0, 0), unitBox);
        // The pair uses the first three entries, the lone model the last two. Both models stand at
        // 120 m, inside their 150 m.
        var culler = s.Wake(CameraCullingDisType.Cull150, CameraCullingDisType.Cull120, CameraCullingDisType.Cull30,
            CameraCullingDisType.Cull150, CameraCullingDisType.Cull30);
        culler.SetCenterPoint(Centre().Transform);

        culler.UpdateCull(200);

        var pairParts = new List<MeshRenderer>();
        pair.GetComponentsInChildren(pairParts);
        Assert.False(pairParts[0].ForceRenderingOff); // one class below: follows the model
        Assert.True(pairParts[1].ForceRenderingOff);  // five below: its own test, beyond 30 m and 100 m
        Assert.True(Shown(lone));                      // a lone Cull30 renderer takes the Cull150 model's verdict

        // Moving the centre to -100 puts both models at 220 m, beyond 150 m, so whatever follows
        // its model must now go dark with it.
        var t = new SceneObject("Centre far");
        t.Transform.Position = new Vector3(-100, 0, 0);
        culler.SetCenterPoint(t.Transform);
        culler.UpdateCull(200);
        Assert.False(Shown(lone));
        Assert.True(pairParts[0].ForceRenderingOff);
    }

    [Fact]
    public void Switching_culling_off_shows_gradually_or_at_once_when_the_streamer_exists()
    {
        var s = new Scenery();
        var models = new List<SceneObject>();
        for (int i = 0; i < 300; i++)
            models.Add(s.Model(new Vector3(1000, 0, 0), unitBox));
        var none = s.Model(new Vector3(1000, 0, 0), unitBox);
        // Two entries for each of the 300 models, then two for the one that is not to be culled.
        var classes = Enumerable.Repeat(CameraCullingDisType.Cull30, 600).Concat([CameraCullingDisType.CullNone, CameraCullingDisType.CullNone]).ToArray();
        var culler = s.Wake(classes);
        culler.SetCenterPoint(Centre().Transform);
        // A limit beyond the list's length checks all 301 models in one pass, and the next pass
        // starts at 0.
        culler.UpdateCull(99999);
        Assert.DoesNotContain(models, Shown);

        culler.SetCullEnable(false, false);
        // With culling off a pass shows models instead of hiding them, still window by window:
        // indices 0 to 200, which is 201 models.
        culler.UpdateCull(200);
        Assert.Equal(201, models.Count(Shown));

        culler.SetCullEnable(true, false);
        culler.UpdateCull(99999); // the rest of the window that began at 200
        // The pass before it covered only 200 to the end, so models 0 to 199 need this second one
        // to be hidden again.
        culler.UpdateCull(99999);
        culler.SetCullEnable(false, true); // no streamer yet: nothing at once
        Assert.DoesNotContain(models, Shown);

        // The second argument asks for showing at once, which takes effect only when a streamer is
        // present; an empty one is enough.
        culler.sceneMeshLoader = new SceneMeshLoader();
        // Hidden by hand, so that a switch which touched CullNone models would be noticed.
        none.GetComponent<MeshRenderer>()!.ForceRenderingOff = true;
        culler.SetCullEnable(false, true);
        Assert.All(models, m => Assert.True(Shown(m)));
        Assert.False(Shown(none)); // CullNone is left alone
    }

    [Fact]
    public void Culling_waits_for_a_centre_and_takes_the_main_camera()
    {
        var s = new Scenery();
        var model = s.Model(new Vector3(1000, 0, 0), unitBox);
        var culler = s.Wake(CameraCullingDisType.Cull30, CameraCullingDisType.Cull30);
        var cam = new SceneObject("Main Camera") { Tag = "MainCamera" };
        cam.AddComponent<Camera>();

        // Without a centre this pass only picks up the main camera's transform and leaves the
        // model as it was. The next pass is the first to measure a distance.
        culler.UpdateCull(200);
        Assert.True(Shown(model));
        Assert.Same(cam.Transform, culler.centerPoint);

        culler.UpdateCull(200);
        Assert.False(Shown(model));
    }

    [Fact]
    public void Culling_off_for_the_scene_checks_nothing()
    {
        var s = new Scenery();
        var model = s.Model(new Vector3(1000, 0, 0), unitBox);
        // Set before waking. The model is at 1000 m with a 30 m class, so a single working pass
        // would have hidden it.
        s.Culler.isOffCull = true;
        var culler = s.Wake(CameraCullingDisType.Cull30, CameraCullingDisType.Cull30);
        culler.SetCenterPoint(Centre().Transform);
        culler.UpdateCull(200);
        Assert.True(Shown(model));
    }

    /// <summary>
    /// The squared diagonal picks the class, for example 5² + 8² + 5² = 114 for class 1. A low box
    /// drops one class, as the pair with heights 7 and 8 shows, and never below 0. A layer then
    /// shifts the result: from class 1, Dec1 and Dec2 both end at 0, Inc1 gives 2 and Inc2 gives 3,
    /// while Max gives CullNone even to the smallest box.
    /// </summary>
    public static TheoryData<float, float, float, string?, CameraCullingDisType> Sizes => new()
    {
        { 1, 1, 1, null, CameraCullingDisType.Cull30 },              // diagonal² 3: class 0, low, kept at 0
        { 5, 8, 5, null, CameraCullingDisType.Cull50 },              // 114: class 1
        { 5, 7, 5, null, CameraCullingDisType.Cull30 },              // 99: class 0
        { 20, 7, 5, null, CameraCullingDisType.Cull30 },             // 474: class 1, low: 0
        { 20, 8, 15, null, CameraCullingDisType.Cull70 },            // 689: class 2
        { 100, 100, 100, null, CameraCullingDisType.Cull260 },       // 30000: class 8
        { 400, 10, 0, null, CameraCullingDisType.CullNone },         // 160100: class 10
        { 5, 8, 5, "ImportantCullingDec1", CameraCullingDisType.Cull30 },
        { 5, 8, 5, "ImportantCullingDec2", CameraCullingDisType.Cull30 },
        { 5, 8, 5, "ImportantCullingInc1", CameraCullingDisType.Cull70 },
        { 5, 8, 5, "ImportantCullingInc2", CameraCullingDisType.Cull90 },
        { 1, 1, 1, "ImportantCullingMax", CameraCullingDisType.CullNone },
    };

    [Theory]
    [MemberData(nameof(Sizes))]
    public void The_size_rule_gives_classes_by_diagonal_height_and_layer(float x, float y, float z, string? layer, CameraCullingDisType expected)
    {
        // The rows carry layer names, not numbers, because the names get their numbers only in the
        // constructor of the running test.
        int l = layer == null ? 0 : Layers.NameToLayer(layer);
        Assert.Equal(expected, SceneOptimize.ClassOfSize(new Vector3(x, y, z), l));
    }

    [Fact]
    public void Without_bundle_mode_the_classes_come_from_the_renderers_bounds()
    {
        SystemInfos.SetIsAssetBundle(false);
        var s = new Scenery();
        s.Model(new Vector3(0, 0, 0), Box(new Vector3(100, 100, 100)));
        // No classes are passed: the 100 m box has a squared diagonal of 30000, class 8, and both
        // the model and its renderer get it.
        var culler = s.Wake();
        Assert.Equal(CameraCullingDisType.Cull260, culler.cullingList[0].cullingDisType);
        Assert.Equal(CameraCullingDisType.Cull260, culler.cullingList[0].cullingRenderers[0].cullingDisType);
    }

    [Fact]
    public void Mismatched_baked_classes_and_a_culler_off_the_root_are_logged_and_left_uncollected()
    {
        var s = new Scenery();
        s.Model(Vector3.Zero, unitBox);
        // One model with one renderer needs two entries. The single one goes to the model, and the
        // renderer, left without, falls back to CullNone.
        var culler = s.Wake(CameraCullingDisType.Cull30);
        Assert.Equal(CameraCullingDisType.Cull30, culler.cullingList[0].cullingDisType);
        Assert.Equal(CameraCullingDisType.CullNone, culler.cullingList[0].cullingRenderers[0].cullingDisType);
        Assert.Contains("[SceneOptimize] CalcCullDistance失败, Model  1 1", log.Errors);

        // It has a "Models" child like the real root, so the name of the root is the only thing
        // that keeps it from collecting.
        var elsewhere = new SceneObject("NotMain");
        elsewhere.SetActive(false);
        new SceneObject("Models").Transform.SetParent(elsewhere.Transform);
        var wrong = elsewhere.AddComponent<SceneOptimize>();
        elsewhere.SetActive(true);
        Assert.Empty(wrong.cullingList);
        Assert.Contains("请将SceneOptimize脚本挂在Main节点上，当前节点名称：NotMain", log.Errors);
    }

    [Fact]
    public void The_manager_finds_the_culler_of_the_scene_and_a_camera_table_replaces_its_distances()
    {
        var s = new Scenery();
        s.Model(Vector3.Zero, unitBox);
        var culler = s.Wake(CameraCullingDisType.Cull30, CameraCullingDisType.Cull30);
        Assert.Same(culler, SceneOptimizeMgr.Current);

        var cam = new SceneObject("Cam").AddComponent<CameraCullingDistance>();
        HeadlessEngine.Step(1, 0.1f); // first run hands the table over
        Assert.Same(cam.cullDistances, culler.cullingDistance);

        // A negative index, a negative distance and index 32 are each ignored without an
        // exception, leaving the table all zero.
        cam.SetDistance(-1, 50);
        cam.SetDistance(3, -5);
        cam.SetDistance(32, 5);
        Assert.All(cam.cullDistances, d => Assert.Equal(0, d));
        cam.SetDistance(3, 40);
        // Set through the camera and read through the culler: both hold the same array.
        Assert.Equal(40, culler.cullingDistance[3]);

        SceneOptimizeMgr.SetCullDistanceFactor(2);
        SceneOptimizeMgr.SetCullEnable(false);
        Assert.Equal(2, culler.cullingDistanceFactor);
        Assert.False(culler.isCullEnable);
    }

    [Fact]
    public void Starting_mesh_streaming_without_a_culler_reports_false()
    {
        bool? heard = null;
        SceneOptimizeMgr.StartLoadVexaMeshs("world/none_main", ok => heard = ok);
        // An uncalled callback would leave null, which Assert.False rejects, so this also proves
        // that the answer came before the call returned.
        Assert.False(heard);
        Assert.Contains("[SceneOptimizeMgr] StartLoadVexaMeshs Fail, 未找到SceneOptimize  world/none_main", log.Errors);
    }

    [Fact]
    public void The_mesh_folder_reads_main_as_the_scene_meshes_folder()
    {
        // A name ending in "_main" turns that ending into "/scenemeshs"; another name is used as
        // it is.
        Assert.Equal("scene/city/scenemeshs", SceneOptimize.MeshFolderOf("scene/city_main"));
        Assert.Equal("world/demo", SceneOptimize.MeshFolderOf("world/demo"));
        // Size type 0 shares one "base" bundle whatever the mesh id, while other types get a
        // bundle for each id. The asset name inside carries both numbers in either case.
        Assert.Equal("world/demo/base", SceneMeshLoader.BundleNameOf("world/demo", 0, 57));
        Assert.Equal("world/demo/2_57", SceneMeshLoader.BundleNameOf("world/demo", 2, 57));
        Assert.Equal("0_57.asset", SceneMeshLoader.AssetNameOf(0, 57));
        Assert.Equal("2_57.asset", SceneMeshLoader.AssetNameOf(2, 57));
    }
}
