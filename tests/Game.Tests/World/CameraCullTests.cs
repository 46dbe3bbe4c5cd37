/*
 * Checks which decorations CameraCullObjMgr shows for a tagged main camera, and how often it
 * looks. The manager is a shared singleton, so it is reset both before and after a test.
 * Decoration builds an object, and Check advances game time and then calls UpdateCull by hand,
 * since nothing else here drives it. The last test reads OcclusionObject data from Lua and needs
 * no culling.
 */
using Game;
using System.Numerics;
using Game.Tests.Bindings;
using Vexa;
using Vexa.Rendering;

namespace Game.Tests.World;

/// <summary>Decoration objects switched by distance from the main camera and by the side of its plane, every 0.2 s.</summary>
public sealed class CameraCullTests : IDisposable
{
    readonly Camera camera;

    public CameraCullTests()
    {
        HeadlessEngine.Start();
        CameraCullObjMgr.Instance.Reset();
        var o = new SceneObject("Main Camera") { Tag = "MainCamera" };
        camera = o.AddComponent<Camera>();
    }

    public void Dispose()
    {
        HeadlessEngine.Stop();
        CameraCullObjMgr.Instance.Reset();
    }

    static CameraCullObj Decoration(Vector3 at, bool placeholder)
    {
        var o = new SceneObject("Decoration");
        o.Transform.Position = at;
        if (placeholder)
            o.AddComponent<GameObjectAttach>();
        return o.AddComponent<CameraCullObj>();
    }

    /// <summary>
    /// Steps 0.25 s, more than the 0.2 s interval, so the UpdateCull that follows is due and does
    /// not skip its work.
    /// </summary>
    static void Check()
    {
        HeadlessEngine.Step(1, 0.25f);
        CameraCullObjMgr.Instance.UpdateCull();
    }

    /// <summary>
    /// The limit is exclusive: at 50 the object is culled, at 49.9 it is shown.
    /// </summary>
    [Theory]
    [InlineData(0, 0, 50, true)]
    [InlineData(0, 0, 49.9f, false)]
    [InlineData(0, 0, -5, true)]
    [InlineData(10, 0, 0, false)] // on the camera plane
    public void Objects_near_and_in_front_are_shown(float x, float y, float z, bool culled)
    {
        var withAttach = Decoration(new Vector3(x, y, z), placeholder: true);
        var plain = Decoration(new Vector3(x, y, z), placeholder: false);
        // Both start culled, before any check has run.
        Assert.True(withAttach.IsCulled && plain.IsCulled);
        Assert.False(plain.SceneObject.ActiveSelf);
        Assert.False(withAttach.GetComponent<GameObjectAttach>()!.Enabled);
        Check();
        Assert.Equal(culled, withAttach.IsCulled);
        Assert.Equal(culled, plain.IsCulled);
        Assert.Equal(!culled, plain.SceneObject.ActiveSelf);
        // With a GameObjectAttach only that component is switched and the object stays active;
        // without one the whole object is switched.
        Assert.True(withAttach.SceneObject.ActiveSelf);
        Assert.Equal(!culled, withAttach.GetComponent<GameObjectAttach>()!.Enabled);
    }

    [Fact]
    public void Checks_run_at_most_every_fifth_of_a_second_of_game_time()
    {
        var d = Decoration(new Vector3(0, 0, 10), placeholder: false);
        Check();
        Assert.False(d.IsCulled);
        camera.Transform.Rotation = Mathf.FromEuler(0, 180, 0);
        HeadlessEngine.Step(1, 0.1f);
        CameraCullObjMgr.Instance.UpdateCull();
        Assert.False(d.IsCulled);
        // 0.1 + 0.125 = 0.225 s since the last check, so the turned camera is noticed now.
        HeadlessEngine.Step(1, 0.125f);
        CameraCullObjMgr.Instance.UpdateCull();
        Assert.True(d.IsCulled);

        // With the scale at 0, ten frames of 0.25 s add no game time, so turning the camera back
        // goes unnoticed until the scale is 1 again.
        Time.TimeScale = 0;
        camera.Transform.Rotation = Quaternion.Identity;
        HeadlessEngine.Step(10, 0.25f);
        CameraCullObjMgr.Instance.UpdateCull();
        Assert.True(d.IsCulled);
        Time.TimeScale = 1;
        Check();
        Assert.False(d.IsCulled);

        // Destroying the object must also take it off the manager's list.
        VexaObject.DestroyImmediate(d.SceneObject);
        Assert.Equal(0, CameraCullObjMgr.Instance.Count);
    }

    [Fact]
    public void Scripts_read_the_occlusion_items()
    {
        var o = new SceneObject("Wall");
        var occlusion = o.AddComponent<OcclusionObject>();
        var material = new Material(EngineShaders.Unlit) { Name = "see-through" };
        occlusion.items = [new OcclusionObject.OcclusionItme { renderer = o, occlusionMaterial = material }];
        using var lua = new LuaGame();
        lua.State.SetGlobal("occlusion", occlusion);
        Assert.Equal("Wall see-through", lua.Eval("occlusion.Items[0].renderer.Name .. ' ' .. occlusion.Items[0].occlusionMaterial.Name"));
        Assert.Equal(true, lua.Eval("OcclusionObject.OcclusionItme ~= nil and OcclusionObject.OcclusionItme.New().renderer == nil"));
    }
}
