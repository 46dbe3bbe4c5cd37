/*
 * Tests how EventDispatcher passes reports from engine components to Lua functions. Attach reports
 * are collected and handed over as lists on a frame step or Flush, while projectile and click
 * events call their functions at once. The constructor defines Lua functions that record what they
 * receive in the table calls; Hand connects them to the dispatcher, and Calls reads the record
 * back as one string. Without Hand the dispatcher has no functions to call.
 */
using Corvane;
using Game;
using System.Numerics;
using Vexa;
using Vexa.Script;

namespace Game.Tests.Core.Lua;

public class EventDispatcherTests : Game.Tests.Core.EngineTest
{
    readonly LuaState lua = new(BindyReRegister.Register);
    readonly EventDispatcher dispatcher;

    public EventDispatcherTests()
    {
        GameLuaBinder.Register(lua);
        lua.Start();
        dispatcher = new SceneObject("Dispatcher").AddComponent<EventDispatcher>();
        // record returns a function that turns a list into one entry such as enable:a,b. The lists
        // are C# lists, so they are indexed from 0 to Count - 1. Numbers are written as they are,
        // which covers the instance ids of destroyed objects; anything else is written by its
        // name.
        lua.DoString("""
            calls = {}
            local function record(kind) return function(list)
                local names = {}
                for i = 0, list.Count - 1 do
                    local v = list[i]
                    names[#names + 1] = type(v) == 'number' and tostring(v) or v.name
                end
                calls[#calls + 1] = kind .. ':' .. table.concat(names, ',')
            end end
            EnableGameObjAttachEvent = record('enable')
            DisableGameObjAttachEvent = record('disable')
            DestroyGameObjAttachEvent = record('destroy')
            """);
    }

    public override void Dispose()
    {
        lua.Dispose();
        base.Dispose();
    }

    /// <summary>
    /// GetFunction fetches the function that the global holds at this moment, so a test that
    /// replaces one must do so before calling Hand.
    /// </summary>
    void Hand()
    {
        dispatcher.EnableGameObjAttachFunc = lua.GetFunction("EnableGameObjAttachEvent");
        dispatcher.DisableGameObjAttachFunc = lua.GetFunction("DisableGameObjAttachEvent");
        dispatcher.DestroyGameObjAttachFunc = lua.GetFunction("DestroyGameObjAttachEvent");
    }

    static GameObjectAttach Attach(string name) => new SceneObject(name).AddComponent<GameObjectAttach>();

    /// <summary>
    /// Entries are joined with a bar in the order of the calls; when nothing was recorded the
    /// result is an empty string.
    /// </summary>
    string Calls()
    {
        lua.DoString("__calls = table.concat(calls, '|')");
        return (string)lua.GetGlobal("__calls")!;
    }

    [Fact]
    public void TheInstanceIsSetWhileTheDispatcherLives()
    {
        Assert.Same(dispatcher, EventDispatcher.Instance);
        // Destroys just the component; its SceneObject is left alone, and that must be enough to
        // clear Instance.
        VexaObject.DestroyImmediate(dispatcher);
        Assert.Null(EventDispatcher.Instance);
    }

    [Fact]
    public void ReportsOfOneFrameGoAsOneListInReportOrder()
    {
        Hand();
        dispatcher.OnGameObjAttachEnable(Attach("a"));
        dispatcher.OnGameObjAttachEnable(Attach("b"));
        dispatcher.OnGameObjAttachEnable(Attach("c"));
        Step();
        Assert.Equal("enable:a,b,c", Calls());
        // A second frame without new reports must not send the list again, so the record stays as
        // it was.
        Step();
        Assert.Equal("enable:a,b,c", Calls());
    }

    [Fact]
    public void DisabledGoBeforeEnabledAndDestroyedGoByInstanceId()
    {
        Hand();
        var a = Attach("a");
        // Reported in the order destroyed, enabled, disabled, yet delivered as disabled, enabled,
        // destroyed: the order between the lists is fixed and does not follow the reports. The
        // destroyed list carries the instance id and not the component.
        dispatcher.OnGameObjAttachDestroyed(a);
        dispatcher.OnGameObjAttachEnable(a);
        dispatcher.OnGameObjAttachDisable(a);
        dispatcher.Flush();
        Assert.Equal($"disable:a|enable:a|destroy:{a.InstanceId}", Calls());
    }

    [Fact]
    public void BeforeGameStartReportsAreDropped()
    {
        dispatcher.OnGameObjAttachEnable(Attach("early"));
        // With no functions set, Flush still empties the lists. Otherwise the early report would
        // be delivered by the second Flush, after Hand.
        dispatcher.Flush();
        Assert.Equal(0, dispatcher.PendingCount);
        Hand();
        dispatcher.Flush();
        Assert.Equal(string.Empty, Calls());
    }

    [Fact]
    public void RawImageReportsNeverReachTheScriptsNorAccumulate()
    {
        Hand();
        var img = new SceneObject("img").AddComponent<LoadRawImage>();
        // No function is connected for raw images, so their reports must not pile up in
        // PendingCount either.
        dispatcher.OnLoadRawImageEnable(img);
        dispatcher.OnLoadRawImageDisable(img);
        dispatcher.OnLoadRawImageDestroy(img);
        dispatcher.Flush();
        Assert.Equal(0, dispatcher.PendingCount);
        Assert.Equal(string.Empty, Calls());
    }

    [Fact]
    public void AListWhoseCallFailedIsKeptForThatFrame()
    {
        // Replaces the recorder with a function that fails; this has to come before Hand.
        lua.DoString("function EnableGameObjAttachEvent() error('no') end");
        Hand();
        dispatcher.OnGameObjAttachEnable(Attach("a"));
        // The Lua error leaves Flush as an exception, and the list with its one entry is still
        // pending afterwards.
        Assert.Throws<LuaException>(() => dispatcher.Flush());
        Assert.Equal(1, dispatcher.PendingCount);
    }

    [Fact]
    public void ImmediateEventsCallTheirFunctionsAtOnce()
    {
        lua.DoString("""
            function ProjectileSingleEffectEvent(effect, pos, rot, withRot, scale, layer)
                projectile = table.concat({ tostring(effect ~= nil), pos.x, rot.w, tostring(withRot), scale.z, layer }, ',')
            end
            function UIMouseClickEffectEvent(instance, effects, canvas, transform)
                click = instance.name .. ',' .. effects.Length .. ',' .. tostring(transform ~= nil)
            end
            """);
        // No function is set yet, so this call does nothing and projectile stays nil.
        dispatcher.OnProjectileSingleEffect(new SceneObject("fx").AddComponent<EffectControl>(), new Vector3(1, 2, 3), Quaternion.Identity, true, new Vector3(4, 5, 6), 9);
        Assert.Null(lua.GetGlobal("projectile"));
        dispatcher.ProjectileSingleEffectFunc = lua.GetFunction("ProjectileSingleEffectEvent");
        dispatcher.UIMouseClickEffectFunc = lua.GetFunction("UIMouseClickEffectEvent");
        dispatcher.OnProjectileSingleEffect(new SceneObject("fx").AddComponent<EffectControl>(), new Vector3(1, 2, 3), Quaternion.Identity, true, new Vector3(4, 5, 6), 9);
        // Each part shows that an argument arrived in its place: the effect is not nil, pos.x is
        // 1, rot.w of the identity is 1, withRot is true, scale.z is 6 and layer is 9.
        Assert.Equal("true,1,1,true,6,9", lua.GetGlobal("projectile"));
        var inst = new SceneObject("inst");
        var canvas = new SceneObject("canvas").AddComponent<Vexa.UI.Canvas>();
        // The C# array reaches Lua with its Length, which gives the 2 in the result.
        dispatcher.OnUIMouseClickEffect(inst, new[] { new SceneObject("e1"), new SceneObject("e2") }, canvas, inst.Transform);
        Assert.Equal("inst,2,true", lua.GetGlobal("click"));
    }

    [Fact]
    public void ListenTriggerTakesAHandler()
    {
        var trigger = new SceneObject("t").AddComponent<ListenTrigger>();
        lua.SetGlobal("trigger", trigger);
        // The Lua function is converted to the handler's delegate type, so C# can then invoke it
        // like any other delegate.
        lua.DoString("trigger.triggerenter = function(so) entered = so.name end");
        trigger.triggerenter!(new SceneObject("visitor"));
        Assert.Equal("visitor", lua.GetGlobal("entered"));
    }
}
