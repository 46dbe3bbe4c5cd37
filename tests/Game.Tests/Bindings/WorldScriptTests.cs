/*
 * Hands engine objects to Lua as globals, runs script text against them and checks the outcome
 * from C#. Each test builds its scene objects first, sets the global through Lua.State, then reads
 * values back with Lua.Eval or Lua.Global. Lua numbers arrive as doubles, which is why counters
 * are compared with 1.0 and distances are cast.
 */
using System.Numerics;
using Vexa;
using Vexa.Physics;
using Vexa.Rendering;

namespace Game.Tests.Bindings;

/// <summary>The engine world types as scripts meet them: a camera shake they start, hear and cancel; ray hits they read.</summary>
public sealed class WorldScriptTests : LuaEngineTest
{

    /// <summary>
    /// Ten frames of 1/60 s, about 0.17 s, are enough for both shakes at this speed, so each event
    /// has fired once per Shake call, not once per swing.
    /// </summary>
    [Fact]
    public void A_script_shakes_a_camera_and_hears_it_start_and_complete()
    {
        var o = new SceneObject("cam");
        var cam = o.AddComponent<Camera>();
        var shake = o.AddComponent<CameraShake>();
        shake.Cameras.Add(cam);
        Lua.State.SetGlobal("shake", shake);
        Lua.Run("""
            started, completed = 0, 0
            shake:add_Started(function() started = started + 1 end)
            shake:add_Completed(function() completed = completed + 1 end)
            shake.NumberOfShakes = 2
            shake.Speed = 20
            shake.Distance = 0.5
            shake:Shake()
            """);
        Assert.True(shake.IsShaking);
        HeadlessEngine.Step(10, 1f / 60f);
        Assert.Equal(1.0, Lua.Global("started"));
        Assert.Equal(1.0, Lua.Global("completed"));
        // Both calls run in one chunk with no frame between them, so the cancel itself must clear
        // IsShaking.
        Lua.Run("shake:Shake() shake:CancelShake() shaking = shake.IsShaking");
        Assert.Equal(false, Lua.Global("shaking"));
        Assert.Equal(Vector3.Zero, o.Transform.Position);
    }

    [Fact]
    public void A_script_reads_a_ray_hit()
    {
        var wall = new SceneObject("wall");
        wall.AddComponent<BoxCollider>().Size = new Vector3(4, 4, 1);
        // The box is centred on the origin and 1 deep, so its near face is at z = -0.5 and a ray
        // from z = -5 travels 4.5.
        Assert.True(Vexa.Physics.Physics.RayCast(new Ray(new Vector3(0, 0, -5), Vector3.UnitZ), out var hit));
        Lua.State.SetGlobal("hit", hit);
        Assert.Equal(4.5, (double)Lua.Eval("hit.Distance")!, 3);
        Assert.Equal(true, Lua.Eval("hit.Collider ~= nil"));
        Assert.Equal(false, Lua.Eval("hit.Collider.IsTrigger"));
    }

    [Fact]
    public void A_script_sees_a_background_dome_by_its_texture_and_shader_only()
    {
        var dome = new SceneObject("dome").AddComponent<Glimr.BackgroundDome>();
        dome.texture = Texture2D.WhiteTexture;
        Lua.State.SetGlobal("dome", dome);
        Assert.Equal(true, Lua.Eval("dome.texture ~= nil and dome.Shader == nil"));
        Assert.Equal(true, Lua.Eval("type(dome.Draw) == 'function'"));
        // With SkyDome set to a live object in C#, the nil that Lua reads means the member is not
        // exposed, not that it is unset.
        dome.SkyDome = dome.SceneObject;
        Assert.Equal(true, Lua.Eval("dome.SkyDome == nil and dome.MainTexST == nil"));
        VexaObject.DestroyImmediate(dome.SceneObject);
    }
}
