/*
 * Runs Lua chunks against emoji texts, image loaders, click sounds, model holders, prefab loaders
 * and a few static services, then checks what the script and the C# objects ended up with. The
 * base class supplies the Lua state, and the constructor adds one canvas under which the Add
 * helper places each widget and publishes it as a global of the same name. Hooks and callbacks
 * held in static members outlive a test, so the tests that set them put them back in a finally
 * block.
 */
using System.Numerics;
using Corvane;
using Engine.Tests.UI;
using EmojiTextSpace;
using Vexa;
using Vexa.Animation;
using Vexa.UI;

namespace Game.Tests.Bindings;

/// <summary>Emoji texts, lazy and URL images, click sounds, 3D models and prefab loaders in the UI, and the small review and preview services, as scripts use them.</summary>
public sealed class UIServiceScriptTests : LuaEngineTest
{
    /// <summary>
    /// Parent of the widgets made by Add; created anew for each test.
    /// </summary>
    readonly Canvas canvas;

    public UIServiceScriptTests()
    {
        UISerializers.Register();
        canvas = UITestScene.Canvas();
    }

    /// <summary>
    /// The name serves twice: it names the scene object and becomes the Lua global, so it must be a
    /// valid Lua identifier and must not clash with a global the script sets.
    /// </summary>
    T Add<T>(string name, float w = 200, float h = 40) where T : Component, new()
    {
        var c = UITestScene.Add<T>(name, canvas.Transform, Vector2.Zero, new Vector2(w, h));
        Lua.State.SetGlobal(name, c);
        return c;
    }

    [Fact]
    public void A_script_lays_out_emoji_text_and_reads_its_sizes()
    {
        var text = Add<EmojiText>("chat", 200, 60);
        text.Font = UITestScene.SharedFont;
        text.FontSize = 20;
        var picture = Add<EmojiSingleImage>("face", 32, 24);
        // The row width is set before the text so that the preferred sizes are read with it in
        // place. The last line gathers members that must read as nil in Lua, including the
        // EmojiText constructor, into one flag.
        Lua.Run("""
            chat.workingRowWidth = 150
            row = chat.workingRowWidth
            chat.text = "hello world, hello world, hello world"
            width, height = chat.preferredWidth, chat.preferredHeight
            first = chat:GetFirstLineHeight()
            size = chat:GetRectSize()
            face_size = face:GetRectSize()
            hidden = chat.flashUV == nil and face.FrameTime == nil and EmojiTextSpace.EmojiText.New == nil
            """);
        var rect = RectTransform.Of(text.SceneObject).Rect.Size;
        HeadlessEngine.Step();
        Assert.Equal(150.0, Lua.Global("row"));
        Assert.True((double)Lua.Global("width")! > 0);
        // The text may wrap to several rows, so its height is only bounded from below by that of
        // the first line.
        Assert.True((double)Lua.Global("height")! >= (double)Lua.Global("first")!);
        Assert.True((double)Lua.Global("first")! > 0);
        // GetRectSize must agree with the rectangle C# sees, whatever the layout made of the
        // requested 200 by 60.
        Assert.Equal(rect.X, (double)Lua.Eval("size.x")!, 3);
        Assert.Equal(rect.Y, (double)Lua.Eval("size.y")!, 3);
        // The height of 24 is the one passed to Add, not one derived from a sprite.
        Assert.Equal(24.0, (double)Lua.Eval("face_size.y")!, 3);
        Assert.Equal(true, Lua.Global("hidden"));
    }

    [Fact]
    public void A_script_names_pictures_of_lazy_and_url_images()
    {
        var icon = Add<Image>("icon");
        // The attach components sit on the same object as the image but are also given it
        // explicitly, before the script asks them to load anything.
        var attach = icon.SceneObject.AddComponent<Glimr.WebGL.ImageAttach>();
        attach.image = icon;
        var photo = Add<RawImage>("photo");
        var rawAttach = photo.SceneObject.AddComponent<Glimr.WebGL.RawImageAttach>();
        rawAttach.rawImage = photo;
        var web = photo.SceneObject.AddComponent<LoadRawImageURL>();
        var loaded = photo.SceneObject.AddComponent<Game.LoadRawImage>();
        Lua.State.SetGlobal("attach", attach);
        Lua.State.SetGlobal("rawAttach", rawAttach);
        Lua.State.SetGlobal("web", web);
        Lua.State.SetGlobal("loaded", loaded);
        Lua.State.SetGlobal("texture", Vexa.Rendering.Texture2D.WhiteTexture);
        // Scale is called with 100 by 50 and 200 by 200: the two ratios are 2 and 4, and the
        // expected 4 is the larger, which makes the picture cover the box instead of fitting
        // inside it. Loading is checked only through the bundle and asset names that the attach
        // components record.
        Lua.Run("""
            attach:LoadSprite('ui/icons', 'sword', function() end)
            names = attach.bundleName .. '/' .. attach.assetName
            rawAttach.isResolutionImageAdapter = true
            rawAttach.isLimitScale = true
            rawAttach:LoadTexture('ui/photos', 'hill', nil)
            raw_names = rawAttach.bundleName .. '/' .. rawAttach.assetName .. ' ' .. tostring(rawAttach.isResolutionImageAdapter) .. ' ' .. tostring(rawAttach.isLimitScale)
            cover = Glimr.WebGL.RawImageAttach.Scale(100, 50, 200, 200, false)
            web.AutoFitNativeSize = true
            web.URL = ''
            web_state = tostring(web.AutoFitNativeSize) .. ' ' .. tostring(web.URL) .. ' ' .. tostring(web.url)
            loaded.AutoFitNativeSize = true
            loaded:SetTexture(texture)
            fit = loaded.AutoFitNativeSize
            photo.UVRect = photo.UVRect
            hit = photo:Raycast(Vexa.Vector2.New(667, 375), nil)
            """);
        Assert.Equal("ui/icons/sword", Lua.Global("names"));
        Assert.Equal("ui/photos/hill true true", Lua.Global("raw_names"));
        Assert.Equal(4.0, Lua.Global("cover"));
        // Only the flag at the front of the string is checked; how the two URL members read back
        // is left open.
        Assert.StartsWith("true ", (string)Lua.Global("web_state")!);
        Assert.Equal(true, Lua.Global("fit"));
        // The texture was handed to the loader, not to the image, so this shows that SetTexture
        // passes it on to the RawImage on the same object.
        Assert.Same(Vexa.Rendering.Texture2D.WhiteTexture, photo.Texture);
        // Whether the point hits is not asserted, only that the call accepts a nil camera argument
        // and returns a boolean.
        Assert.Equal("boolean", Lua.Eval("type(hit)"));
    }

    [Fact]
    public void A_click_sound_calls_the_scripts_hook_with_its_asset()
    {
        var button = Add<Button>("button");
        var sound = button.SceneObject.AddComponent<ClickSound>();
        Lua.State.SetGlobal("sound", sound);
        // The hook is static, so the previous one is kept and restored in the finally block;
        // otherwise a later click would call into this test's Lua state.
        var before = ClickSound.OnClick;
        try
        {
            // Assigning the static member from Lua turns the function into the delegate. The asset
            // must be set before the click, because its bundle and asset names are what the hook
            // receives.
            Lua.Run("""
                heard = {}
                Corvane.ClickSound.OnClick = function(bundle, asset) heard[#heard + 1] = bundle .. '/' .. asset end
                sound.audioAsset = Corvane.AssetID.New('sound/ui', 'click')
                asset = sound.audioAsset.AssetName
                """);
            sound.OnPointerClick(new PointerEventData(null));
            // The same local function is passed to add and remove, so the removal must recognise
            // the delegate made for it earlier.
            Lua.Run("""
                local extra = function(b, a) heard[#heard + 1] = 'extra' end
                Corvane.ClickSound.add_OnClick(extra)
                Corvane.ClickSound.remove_OnClick(extra)
                """);
            sound.OnPointerClick(new PointerEventData(null));
            // Two clicks give exactly two entries. A failed removal would add "extra" as a third,
            // and a removal that took the assigned hook too would leave only one.
            Assert.Equal("sound/ui/click|sound/ui/click", Lua.Eval("table.concat(heard, '|')"));
            Assert.Equal("click", Lua.Global("asset"));
        }
        finally
        {
            ClickSound.OnClick = before;
        }
    }

    [Fact]
    public void A_3d_model_in_the_ui_keeps_announced_models_animating_until_they_are_taken_away()
    {
        var model = Add<UI3DModel>("model");
        var actor = new SceneObject("actor");
        var animator = actor.AddComponent<Animator>();
        // Starts from a mode other than AlwaysAnimate, so both the switch and the return to the
        // earlier mode show.
        animator.CullingMode = AnimatorCullingMode.CullCompletely;
        Lua.State.SetGlobal("actor", actor);
        Lua.Run("model:OnAddGameobject(actor)");
        Assert.Equal(AnimatorCullingMode.AlwaysAnimate, animator.CullingMode);
        Lua.Run("model:OnRemoveGameObject(actor)");
        Assert.Equal(AnimatorCullingMode.CullCompletely, animator.CullingMode);
    }

    [Fact]
    public void A_prefab_loader_hands_its_instance_to_the_waiting_script()
    {
        var loader = Add<UIPrefabLoader>("loader");
        // The callback stores the instance's name in a global, so a nil there means that it has
        // not been called.
        Lua.Run("""
            got = nil
            loader:Wait(function(instance) got = instance.Name end)
            open = UILayoutLoader.OpenCount
            """);
        Assert.Equal(0.0, Lua.Global("open"));
        // No engine step follows Wait, so both outcomes are accepted: with an instance present the
        // callback must already have run with it, and without one it must not have run at all.
        if (loader.Instance != null)
            Assert.Equal(loader.Instance.Name, Lua.Global("got"));
        else
            Assert.Null(Lua.Global("got"));
    }

    [Fact]
    public void Review_preview_web_view_and_font_services_answer_a_script()
    {
        try
        {
            // The callbacks of both services append to one table, so a single length check covers
            // them. The remaining calls only have to be reachable from Lua and return without an
            // error.
            Lua.Run("""
                messages = {}
                IosAuditMgr.BindMsgCallback(function(m) messages[#messages + 1] = m end)
                IosAuditMgr.Startup()
                IosAuditMgr.SendMsgToAuditUI('{}')
                IosAuditMgr.SwitchToIosAuditUI()
                EmbedWebView.Open('http://page', 0, 0, 0, 0, 100, 100, false)
                EmbedWebView.AddListener(function(m) messages[#messages + 1] = m end)
                EmbedWebView.Close()
                EditorResourceMgr.CacheOrginalInstanceMapping(nil, nil)
                EditorResourceMgr.SweepOriginalInstanceIdMap()
                EditorResourceMgr.OutputAssetPathMap()
                rebuild = FontTextureReBuild.New()
                """);
            Assert.True(IosAuditMgr.HasMsgCallback);
            // The callback is registered, yet sending a message and switching the UI do not invoke
            // it, nor does the web view call its listener here.
            Assert.Equal(0.0, Lua.Eval("#messages"));
            Assert.IsType<FontTextureReBuild>(Lua.Global("rebuild"));
        }
        finally
        {
            // The callback is held statically and points into this test's Lua state, so it is
            // cleared even when an assertion fails.
            IosAuditMgr.ResetForTests();
        }
    }

    [Fact]
    public void A_script_turns_map_coordinates_back_into_the_world()
    {
        var o = new SceneObject("MapCamera");
        o.Transform.Position = new Vector3(100, 50, -20);
        // A quarter turn about the x axis points the camera straight down, so the map's horizontal
        // axis follows world x and its vertical axis follows world z.
        o.Transform.Rotation = Mathf.FromEuler(90, 0, 0);
        // The object stays inactive until the camera is set up and the script has added the map
        // component, so that both become active on a finished object.
        o.SetActive(false);
        var cam = o.AddComponent<Vexa.Rendering.Camera>();
        cam.IsOrthographic = true;
        cam.OrthoSize = 10;
        Lua.State.SetGlobal("map_object", o);
        Lua.Run("""
            map = Corvane.MinimapCamera.New()
            map_object:AddComponent(map)
            """);
        o.SetActive(true);
        // The coordinates count from the middle of the map. With an orthographic size of 10 the
        // view is 20 units high, so 0.5 moves x by 10 from 100 to 110, and 0 leaves z at -20;
        // counted from a corner, 0.5 would have left x at 100.
        Lua.Run("back = Corvane.MinimapCamera.Instance:TransformUVToWorld(Vexa.Vector2.New(0.5, 0))");
        Assert.Equal(110.0, (double)Lua.Eval("back.x")!, 3);
        Assert.Equal(-20.0, (double)Lua.Eval("back.z")!, 3);
    }
}
