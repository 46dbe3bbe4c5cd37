/*
 * Loads the login screen from its asset bundles, puts it under a test canvas and checks its
 * elements, its font fallback and its exchange with the Lua script. The constructor registers
 * serializers and bindings, starts the Lua state and runs the view script, so a test begins with
 * the global LoginView ready. OpenLayout then loads the bundles and instantiates the template, and
 * the tests find elements by name through its UINameTable. What the script logs gathers in a Lua
 * table that Logged reads back. Dispose closes the Lua state before it unloads the bundles.
 */
using Engine.Tests.UI;
using System.Numerics;
using Corvane;
using Vexa;
using Vexa.Script;
using Vexa.UI;

namespace Game.Tests.UI;

/// <summary>The demo's login layout out of its built bundle, driven by pointer input and heard by its script.</summary>
public sealed class LoginLayoutTests : Game.Tests.Core.EngineTest, IClassFixture<DemoContent>
{
    readonly DemoContent content;
    /// <summary>
    /// Kept in load order: OpenLayout takes the last entry as the login bundle, and Dispose unloads
    /// the whole list.
    /// </summary>
    readonly List<AssetBundle> bundles = new();
    readonly LuaState lua = new(BindyReRegister.Register);

    public LoginLayoutTests(DemoContent content)
    {
        this.content = content;
        UISerializers.Register();
        GameLuaBinder.Register(lua);
        lua.Start();
        // These globals must exist before a click makes the view log. The extra parentheses around
        // select cut its results to one value, so tostring sees a single argument.
        lua.DoString("""
            logged = {}
            function print_log(...)
                local parts = {}
                for i = 1, select("#", ...) do parts[i] = tostring((select(i, ...))) end
                logged[#logged + 1] = table.concat(parts, " ")
            end
            function print_warning(...) end
            """);
        // The screen's own helpers come from the login bundle, as at game start.
        lua.DoString("package.preload['ui'] = function()\n" + content.Script("lib/ui.lua") + "\nend", "ui");
        // The wrapper function runs at once and its return value becomes the global LoginView. It
        // comes after the preload entry, so a require of 'ui' made while the chunk runs can be
        // answered.
        lua.DoString("LoginView = (function()\n" + content.Script("login/login_view.lua") + "\nend)()", "login_view");
    }

    public override void Dispose()
    {
        lua.Dispose();
        foreach (var b in bundles)
            b.Unload(true);
        base.Dispose();
    }

    /// <summary>
    /// Loads the shared and font bundles first and the login bundle last, which is why the template
    /// is looked up in the last entry. A caller's font bundle takes the place of the one on disk
    /// and, once in the list, is unloaded by Dispose as well.
    /// </summary>
    SceneObject OpenLayout(Transform parent, AssetBundle? fonts = null)
    {
        foreach (var name in new[] { "ui/common", "fonts/cjk", "ui/login" })
            bundles.Add(name == "fonts/cjk" && fonts != null ? fonts : AssetBundle.LoadFromFile(content.BundlePath(name), name)!);
        var template = bundles[^1].LoadAsset<TemplateAsset>("login")!;
        return template.Instantiate(parent);
    }

    [Fact]
    public void A_font_cut_short_in_its_bundle_is_refused_and_its_texts_draw_with_the_fallback_font()
    {
        using var logs = new Game.Tests.Core.LogCapture();
        var saved = Font.Default;
        // Font.Default is static, so the old value is put back in the finally block even when an
        // assertion fails.
        Font.Default = UITestScene.SharedFont;
        try
        {
            // Names resolve to the first bundle loaded under them: an earlier test's font must not answer for this one.
            while (AssetBundle.FindLoaded("fonts/cjk") is { } stale)
                stale.Unload(false);
            var w = new Vexa.Assets.BundleWriter();
            // Only the first 2,000,000 bytes of the font go in, under the asset name wqy that the
            // error message repeats. The range throws if the file is shorter than that.
            w.Add("wqy", FontAsset.Tag, new FontAsset(File.ReadAllBytes(UITestScene.FontPath)[..2_000_000], 0).Encode());
            var root = OpenLayout(UITestScene.Canvas().Transform, AssetBundle.LoadFromMemory(w.ToArray(), "fonts/cjk"));
            Step(3);

            var label = root.GetComponent<UINameTable>()!.Find("LoginLabel")!.GetComponent<Text>()!;
            Assert.Same(UITestScene.SharedFont, label.Font);
            Assert.True(UITestScene.SharedFont.HasCharacter('登'));
            // Refused once, however many texts ask for the font.
            var refused = Assert.Single(logs.Errors, e => e.StartsWith("[UISerializers]", StringComparison.Ordinal));
            // The start and end of the message are pinned, while the name of the table between
            // them is left open.
            Assert.StartsWith("[UISerializers] Font wqy refused: table ", refused);
            Assert.EndsWith("the font is cut short; its texts draw with the fallback font wqy-microhei", refused);
        }
        finally
        {
            Font.Default = saved;
        }
    }

    /// <summary>
    /// Joins the log inside Lua so that one string crosses to C#. Calls are separated by a bar and
    /// the arguments of one call by a space: print_log("a", "b") then print_log("c") gives "a b|c".
    /// An unchanged string therefore proves that nothing more was logged.
    /// </summary>
    string Logged()
    {
        lua.DoString("__logged = table.concat(logged, '|')");
        return (string)lua.GetGlobal("__logged")!;
    }

    [Fact]
    public void The_layout_comes_out_of_its_bundle_whole()
    {
        using var logs = new Game.Tests.Core.LogCapture();
        var canvas = UITestScene.Canvas();
        var root = OpenLayout(canvas.Transform);
        Step();
        Assert.DoesNotContain(logs.Lines, l => l.Level >= LogLevel.Warning);

        var names = root.GetComponent<UINameTable>()!;
        Assert.Equal(8, names.GetCount());
        var button = names.Find("LoginButton")!;
        Assert.Equal("LoginButton", button.Name);
        Assert.NotNull(button.GetComponent<Button>());
        Assert.Same(button.GetComponent<Image>(), button.GetComponent<Button>()!.TargetGraphic);
        Assert.Equal("登录", names.Find("LoginLabel")!.GetComponent<Text>()!.Content);
        // Names are matched by exact case.
        Assert.Null(names.Find("loginbutton"));

        var panel = root.Transform.GetChild(0).SceneObject.GetComponent<Image>()!;
        Assert.Equal(Image.ImageType.Sliced, panel.Type);
        Assert.Equal(new Vector4(16, 16, 16, 16), panel.Sprite!.Border);
        var texture = Assert.IsType<UIImageTexture>(panel.Sprite.Texture);
        // Two reads of the property must give one object, not a new texture per read.
        Assert.Same(texture.Texture, texture.Texture);
        Assert.Equal(texture.Width, texture.Texture.Width);
        Assert.Equal(texture.Image.Pixels.ToArray(), texture.Texture.PixelData);

        var title = names.Find("Title")!.GetComponent<Text>()!;
        Assert.NotNull(title.Font);
        Assert.True(title.Font.HasCharacter('欢'));
        Assert.Equal(TextAnchor.MiddleCenter, title.Alignment);

        var password = names.Find("PasswordInput")!.GetComponent<InputField>()!;
        Assert.Equal(InputField.ContentType.Password, password.Content);
        Assert.Equal(32, password.CharacterLimit);
        Assert.Equal("密码", ((Text)password.Placeholder!).Content);

        // The layout fills its canvas: the button sits where the author put it below the centre.
        var center = UITestScene.Center(button);
        Assert.Equal(Screen.Width / 2f, center.X, 1);
        // Screen y grows upwards, so 95 below the centre is a subtraction: a height of 720 would
        // give 360 - 95 = 265.
        Assert.Equal(Screen.Height / 2f - 95f, center.Y, 1);
    }

    [Fact]
    public void Typing_and_a_click_on_the_login_button_reach_the_script_through_the_tables()
    {
        UITestScene.EventSystem();
        var canvas = UITestScene.Canvas();
        var root = OpenLayout(canvas.Transform);
        Step();
        lua.SetGlobal("names", root.GetComponent<UINameTable>());
        lua.SetGlobal("events", root.GetComponent<UIEventTable>());
        // The view stays in a Lua global because the unbind call at the end of the test needs the
        // same table.
        lua.DoString("view = LoginView.bind(names, events) found = view.account.name .. ',' .. view.login.name");
        Assert.Equal("AccountInput,LoginButton", lua.GetGlobal("found"));

        var names = root.GetComponent<UINameTable>()!;
        // The click comes before the characters so that the field has the focus when the step
        // delivers them.
        UITestScene.Click(UITestScene.Center(names.Find("AccountInput")!));
        foreach (var c in "英雄")
            Input.AddTypedChar(c);
        Step();
        Assert.Equal("英雄", names.Find("AccountInput")!.GetComponent<InputField>()!.Text);

        var button = UITestScene.Center(names.Find("LoginButton")!);
        UITestScene.Click(button);
        Assert.Equal("[LoginView] 登录 英雄", Logged());

        // A press that leaves the button is no click; a switched-off button raises nothing.
        UITestScene.Press(button);
        UITestScene.Release(button + new Vector2(0, 200));
        names.Find("LoginButton")!.GetComponent<Button>()!.Interactable = false;
        UITestScene.Click(button);
        Assert.Equal("[LoginView] 登录 英雄", Logged());

        // Made interactable again before unbinding, so the silence that follows can only come from
        // the unbind.
        names.Find("LoginButton")!.GetComponent<Button>()!.Interactable = true;
        lua.DoString("LoginView.unbind(view)");
        UITestScene.Click(button);
        Assert.Equal("[LoginView] 登录 英雄", Logged());
    }
}
