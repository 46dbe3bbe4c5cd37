/*
 * Writes a small scene and two meshes as source files, builds them into bundles on the test
 * content server, opens the scene from there and follows the streaming until the near meshes have
 * arrived. The constructor writes the sources for both tests, and the second overwrites the scene
 * with a faulty one before building. The order in the main test matters: build, register the
 * bundles in the manifest, switch to bundle mode, open, set a centre, start streaming. Counts of
 * server requests show that a shared bundle is fetched once.
 */
using Game.Tests.Assets;
using Glimr;
using Glimr.WebGL;
using Vexa;
using Vexa.Rendering;
using Vexa.Tools;

namespace Game.Tests.World;

/// <summary>
/// From authored sources to streamed scenery: the content builder strips a scene's scenery meshes into their bundles,
/// the scene opens from the content server, and its culler brings in the meshes of what is near.
/// </summary>
public sealed class SceneStreamingContentTests : DeliveryFixture
{
    string Source => Path.Combine(root, "src");

    void Write(string rel, string text)
    {
        string path = Path.Combine(Source, rel);
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        File.WriteAllText(path, text);
    }

    /// <summary>
    /// Gives the JSON of one renderer component. In this raw string doubled braces are the C# holes
    /// and single ones are JSON text.
    /// </summary>
    static string Renderer(string mesh, bool high = false) =>
        $$"""{ "type": "MeshRenderer", "fields": { "mesh": { "asset": "{{mesh}}", "type": "mesh" }{{(high ? ", \"renderingLayerMask\": 65537" : "")}} } }""";

    public SceneStreamingContentTests()
    {
        Write("bundles/world/s/box.mesh.json", """{ "kind": "box" }""");
        Write("bundles/world/s/ball.mesh.json", """{ "kind": "sphere", "segments": 12 }""");
        // "Outside" stands beside Main and keeps its mesh; what hangs under Models and Waters is
        // scenery and gets streamed. FarBall at 400 m is the one too far to load, and Off tests
        // how an inactive object is counted.
        Write("bundles/world/s/s.scene.json", $$"""
            { "name": "s", "objects": [
              { "name": "Outside", "components": [ {{Renderer("box")}} ] },
              { "name": "Main", "components": [ { "type": "SceneOptimize", "fields": {} } ], "children": [
                { "name": "Models", "children": [
                  { "name": "BoxA", "position": [2, 0, 0], "components": [ {{Renderer("box")}} ] },
                  { "name": "Pair", "position": [0, 0, 3], "children": [
                    { "name": "BoxB", "components": [ {{Renderer("box")}} ] },
                    { "name": "Ball", "position": [0, 2, 0], "components": [ {{Renderer("ball", high: true)}} ] } ] },
                  { "name": "FarBall", "position": [400, 0, 0], "components": [ {{Renderer("ball")}} ] },
                  { "name": "Off", "active": false, "components": [ {{Renderer("box")}} ] } ] },
                { "name": "Waters", "children": [
                  { "name": "Pond", "position": [-3, 0, 0], "scale": [60, 1, 60], "components": [ {{Renderer("box")}} ] } ] } ] } ] }
            """);
    }

    [Fact]
    public void Built_scenery_opens_stripped_and_the_near_meshes_stream_in_from_their_bundles()
    {
        var result = ContentBuilder.Build(Source, Cdn);
        var built = result.AssetBundles.ToDictionary(b => b.Name);
        Assert.Equal("", built["world/s/base"].Extension);
        Assert.Equal($"world/s/base_{built["world/s/base"].Md5}", built["world/s/base"].RelativePath);
        Assert.Equal(1, built["world/s/base"].AssetCount); // the box: one mesh id for every box
        Assert.True(built.ContainsKey("world/s/1_2"));     // the ball: a bundle of its own
        // The file names on the server contain the hash, so the manifest must know each bundle
        // before the scene is opened by its plain name.
        foreach (var b in result.AssetBundles)
            WebGLAssetBundleManifest.AddInfo(b.Name, b.Md5, b.Size, b.Extension);
        SystemInfos.SetIsAssetBundle(true);
        StartQueue();

        // Stays null until the callback comes, which separates "not finished" from "failed".
        bool? opened = null;
        WorldSceneLoader.Open("world/s", "s", ok => opened = ok);
        StepUntil(() => opened != null);
        Assert.True(opened);

        var culler = SceneObject.Find("Main")!.GetComponent<SceneOptimize>()!;
        // Models in order (BoxA, Pair with BoxB and Ball, FarBall; Off is inactive), then the pond: 4 models, 5 renderers.
        Assert.Equal(4, culler.cullingList.Count);
        // One flat list: 4 model classes plus 5 renderer classes.
        Assert.Equal(9, culler.cullingDisTypes.Length);
        // Mesh filters, inactive ones too: BoxA, BoxB, Ball, FarBall, Off, Pond.
        Assert.Equal(new[] { 1, 1, 2, 2, 1, 1 }, culler.meshIds);
        // Size type and id together name the bundle: 0 with id 1 lies in "world/s/base", 1 with id
        // 2 is "world/s/1_2". Both arrays run in the same order.
        Assert.Equal(new[] { 0, 0, 1, 1, 0, 0 }, culler.meshSizeTypes);
        Assert.Equal(CameraCullingDisType.Cull180, culler.cullingList[3].cullingDisType); // the 60 m pond: class 7, one down for its height
        MeshRenderer R(string path) => SceneObject.Find(path)!.GetComponent<MeshRenderer>()!;
        Assert.Null(R("Main/Models/BoxA").Mesh);
        Assert.NotNull(R("Outside").Mesh); // only the scenery streams

        var centre = new SceneObject("Centre");
        // At the origin, with BoxA 2 m and the pond 3 m away. It is set before streaming starts,
        // so that nearness is measured from here and not from a camera.
        SceneOptimizeMgr.SetCenterPoint(centre.Transform);
        var reports = new List<bool>();
        SceneOptimizeMgr.StartLoadVexaMeshs("world/s", reports.Add);
        StepUntil(() =>
        {
            // The test calls the render hook itself on each poll, as the cull passes that choose
            // the meshes to load depend on it.
            SceneOptimizeMgr.OnPipelineMonitorRenderBegin();
            return reports.Count == 1 && R("Main/Models/BoxA").Mesh != null && R("Main/Waters/Pond").Mesh != null;
        });

        Assert.Equal(new[] { true }, reports);
        // Four vertices for each of a box's six faces.
        Assert.Equal(24, R("Main/Models/BoxA").Mesh!.VertexCount);
        Assert.Same(R("Main/Models/BoxA").Mesh, R("Main/Models/Pair/BoxB").Mesh);
        Assert.NotNull(R("Main/Models/Pair/Ball").Mesh);
        // FarBall uses the same mesh as Ball, whose bundle has arrived, yet it stays empty: a mesh
        // is handed to a renderer only when that renderer is near enough.
        Assert.Null(R("Main/Models/FarBall").Mesh);
        Assert.True(R("Main/Models/FarBall").ForceRenderingOff);
        // BoxA, BoxB and the pond all draw on this bundle, and still it is requested once.
        Assert.Equal(1, RequestsTo($"/cdn/world/s/base_{built["world/s/base"].Md5}"));
        Assert.Equal(1, RequestsTo($"/cdn/world/s/1_2_{built["world/s/1_2"].Md5}"));
        Assert.Empty(log.Errors);
    }

    [Fact]
    public void A_streamed_renderer_without_a_mesh_of_its_bundle_stops_the_build()
    {
        // Replaces the scene written by the constructor but leaves the two mesh files, so the
        // folder has meshes and only the name "nothing" matches none of them.
        Write("bundles/world/s/s.scene.json", """
            { "name": "s", "objects": [ { "name": "Main", "components": [ { "type": "SceneOptimize" } ], "children": [
              { "name": "Models", "children": [ { "name": "A", "components": [ { "type": "MeshRenderer", "fields": { "mesh": { "asset": "nothing", "type": "mesh" } } } ] } ] } ] } ] }
            """);
        var e = Assert.Throws<BuildException>(() => ContentBuilder.Build(Source, Cdn));
        Assert.Contains("mesh nothing of A is no mesh of world/s", e.Message);
    }
}
