/*
 * Covers objects that scripts construct themselves with New, as opposed to ones the engine hands
 * them. The first theory makes a component in Lua, attaches it to a UI object and looks it up
 * again from both Lua and C#. The second makes assets and follows their IsUnloaded flag across
 * Unload, and the last test does the same for a controller built in C#, then tries two plain
 * records.
 */
using System.Numerics;
using Engine.Tests.UI;
using Vexa;

namespace Game.Tests.Bindings;

/// <summary>Scripts make components with their constructors and attach them; made assets report their own unloading.</summary>
public sealed class ComponentCreationScriptTests : LuaEngineTest
{
    /// <summary>
    /// Each row pairs the class path used in Lua with the bare type name. That name serves twice,
    /// as the text given to GetComponent and as the C# type name, so a new row must satisfy both.
    /// </summary>
    [Theory]
    [InlineData("Corvane.CircleImage", "CircleImage")]
    [InlineData("Corvane.CircleRawImage", "CircleRawImage")]
    [InlineData("Corvane.ClickSound", "ClickSound")]
    [InlineData("Corvane.LoadRawImageURL", "LoadRawImageURL")]
    [InlineData("Corvane.ToggleClickHandler", "ToggleClickHandler")]
    [InlineData("Corvane.UIBlock", "UIBlock")]
    [InlineData("Corvane.UIEventTable", "UIEventTable")]
    [InlineData("Corvane.UIImageMirror", "UIImageMirror")]
    [InlineData("Glimr.BackgroundDome", "BackgroundDome")]
    [InlineData("Glimr.WebGL.ImageAttach", "ImageAttach")]
    [InlineData("Glimr.WebGL.RawImageAttach", "RawImageAttach")]
    [InlineData("Glimr.WebGL.WebGLWXAudioSource", "WebGLWXAudioSource")]
    [InlineData("ListenTrigger", "ListenTrigger")]
    [InlineData("UI3DModel", "UI3DModel")]
    [InlineData("UIEffect", "UIEffect")]
    [InlineData("UIPrefabLoader", "UIPrefabLoader")]
    [InlineData("Vexa.Animation.LegacyAnimation", "LegacyAnimation")]
    [InlineData("Vexa.GestureRecognizer", "GestureRecognizer")]
    [InlineData("Vexa.Particles.ParticleSystem", "ParticleSystem")]
    [InlineData("Vexa.Rendering.CameraShake", "CameraShake")]
    [InlineData("Vexa.Timeline.PlayableDirector", "PlayableDirector")]
    [InlineData("Vexa.Rendering.SkinnedMeshRenderer", "SkinnedMeshRenderer")]
    [InlineData("Vexa.UI.CellScroller", "CellScroller")]
    [InlineData("Vexa.UI.CellView", "CellView")]
    [InlineData("Vexa.Video.VideoPlayer", "VideoPlayer")]
    public void A_script_adds_a_component_it_made(string luaClass, string typeName)
    {
        var canvas = UITestScene.Canvas();
        // The host is a sized rect under a canvas, so the UI components in the list get the
        // surroundings of a real interface. The other components share the same host.
        var o = UITestScene.Rect("host", canvas.Transform, Vector2.Zero, new Vector2(50, 50)).SceneObject;
        Lua.State.SetGlobal("host", o);
        // The comparison asks for the same object, not merely one of the same type: AddComponent
        // has to attach the instance the script made.
        Lua.Run($"""
            local made = {luaClass}.New()
            host:AddComponent(made)
            found = host:GetComponent("{typeName}") == made
            """);
        Assert.Equal(true, Lua.Global("found"));
        // Looks at the host from C# and compares the exact type name, so a component of a derived
        // type would not pass for the one requested.
        Assert.Contains(Enumerable.Range(0, o.ComponentCount).Select(o.GetComponentAt), c => c.GetType().Name == typeName);
    }

    /// <summary>
    /// The optional second value is Lua source pasted between the parentheses of New, so a string
    /// argument must bring its own Lua quotes. Rows without it call New().
    /// </summary>
    [Theory]
    [InlineData("Vexa.Animation.AnimationClip")]
    [InlineData("Vexa.Timeline.TimelineAsset")]
    [InlineData("Vexa.Video.VideoClip", "'not a film'")]
    public void A_made_asset_is_live_until_the_script_unloads_it(string luaClass, string arguments = "")
    {
        // The unloaded flag answers after the unload too: it is the asset's liveness test.
        Lua.Run($"""
            local asset = {luaClass}.New({arguments})
            before = asset.IsUnloaded
            asset:Unload()
            after = asset.IsUnloaded
            """);
        Assert.Equal(false, Lua.Global("before"));
        Assert.Equal(true, Lua.Global("after"));
    }

    [Fact]
    public void A_controller_and_plain_records_made_by_scripts()
    {
        // This asset is created in C#, unlike those in the theory above, and the script only
        // receives it, checks that it is live and unloads it.
        var controller = new Vexa.Animation.AnimatorController { Name = "c" };
        Lua.State.SetGlobal("controller", controller);
        Lua.Run("""
            live = not controller.IsUnloaded
            controller:Unload()
            gone = controller.IsUnloaded
            item = Corvane.AudioItem.New()
            valid = item:IsValid()
            pair = Corvane.UINameTable.BindPair.New()
            pair.Name = 'ok'
            pair_name = pair.Name
            """);
        Assert.Equal(true, Lua.Global("live"));
        Assert.Equal(true, Lua.Global("gone"));
        // An item without variants has no variant missing its clip.
        Assert.Equal(true, Lua.Global("valid"));
        // The name was written and read back within the script, so this checks the property's
        // setter and getter together.
        Assert.Equal("ok", Lua.Global("pair_name"));
    }
}
