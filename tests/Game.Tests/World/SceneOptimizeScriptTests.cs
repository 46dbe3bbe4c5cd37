/*
 * Wires a culler onto an inactive "Main", wakes it, and lets one Lua chunk drive it through
 * SceneOptimizeMgr. The asserts then read the culler's own fields, while the script's findings
 * come back through the Lua globals heard and hidden. The script must run after Main is active,
 * because the manager works on the culler of the scene.
 */
using Game.Tests.Bindings;
using Glimr;
using Vexa;
using Vexa.Rendering;

namespace Game.Tests.World;

/// <summary>The culler's door as scripts use it: centre, factor, switch and the streaming start with its callback.</summary>
public sealed class SceneOptimizeScriptTests : LuaEngineTest
{
    [Fact]
    public void Scripts_drive_the_culler_of_the_scene_and_hear_the_streaming_start()
    {
        SystemInfos.SetIsAssetBundle(false);
        var main = new SceneObject("Main");
        // Main stays inactive until "Models" hangs below it, so the culler wakes with its group
        // already in place.
        main.SetActive(false);
        new SceneObject("Models").Transform.SetParent(main.Transform);
        var culler = main.AddComponent<SceneOptimize>();
        main.SetActive(true);
        var hero = new SceneObject("Hero");
        var table = new SceneObject("Cam").AddComponent<CameraCullingDistance>();
        table.cullDistances[0] = 5;

        Lua.Run("""
            local hero = Vexa.SceneObject.Find("Hero")
            SceneOptimizeMgr.SetCenterPoint(hero.Transform)
            SceneOptimizeMgr.SetCullDistanceFactor(0.5)
            SceneOptimizeMgr.SetCullEnable(false)
            SceneOptimizeMgr.StartLoadVexaMeshs("world/x_main", function(ok) heard = ok end)
            Vexa.SceneObject.Find("Cam"):GetComponent("CameraCullingDistance"):UpdateDistances()
            hidden = SceneOptimizeMgr.SetCullDistances == nil and SceneOptimizeMgr.OnPipelineMonitorRenderBegin == nil
            """);

        Assert.Same(hero.Transform, culler.centerPoint);
        Assert.Equal(0.5f, culler.cullingDistanceFactor);
        Assert.False(culler.isCullEnable);
        Assert.Equal(true, Lua.Global("heard")); // outside bundle mode meshes are in the scene: nothing to stream
        Assert.NotNull(culler.MeshLoader);
        // The same array, not an equal one: a later change to the camera's table reaches the
        // culler without another hand-over.
        Assert.Same(table.cullDistances, culler.cullingDistance);
        Assert.Equal(true, Lua.Global("hidden"));
    }
}
