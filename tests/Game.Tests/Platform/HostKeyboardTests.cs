using Glimr.WebGL;
using Vexa;

namespace Game.Tests.Platform;

public sealed class HostKeyboardTests
{
    /// <summary>A stand-in for the UI's text input.</summary>
    sealed class TextInput : Behaviour, IWxTextInput
    {
        public string Text { get; set; } = string.Empty;

        public bool IsFocused { get; set; }

        public readonly List<string> Changes = new();

        string IWxTextInput.Text
        {
            get => Text;
            set
            {
                Text = value;
                Changes.Add(value);
            }
        }

        bool IWxTextInput.IsAlive => IsAlive;
    }

    static (WxInputField Field, TextInput Input) MakeInput(string name, string text)
    {
        var o = new SceneObject(name);
        var input = o.AddComponent<TextInput>();
        input.Text = text;
        return (o.AddComponent<WxInputField>(), input);
    }

    [Fact]
    public void Off_the_weixin_host_a_click_opens_nothing()
    {
        using var host = new PlatformTestHost(WebGLPlatType.Android);
        WxInputFieldKeyboard.Initialize();
        var (field, _) = MakeInput("a", "x");
        field.OnPointerClick();
        Assert.False(host.Weixin.KeyboardOpen);
        Assert.False(WxInputFieldKeyboard.IsShowing);
    }

    [Fact]
    public void A_click_opens_the_keyboard_and_confirm_writes_at_most_sixty_characters_back()
    {
        using var host = new PlatformTestHost(WebGLPlatType.Weixin);
        WxInputFieldKeyboard.Initialize();
        var (field, input) = MakeInput("a", "start");
        field.OnPointerClick();
        Assert.True(host.Weixin.KeyboardOpen);
        Assert.Equal(new WxKeyboardOption("start", 60, "go", false, false), host.Weixin.LastKeyboardOption);
        host.Weixin.SimulateTyping("typing");
        Assert.Empty(input.Changes); // the input changes only when the keyboard closes
        host.Weixin.SimulateConfirm(new string('x', 70));
        Assert.Equal(60, input.Text.Length);
        Assert.False(WxInputFieldKeyboard.IsShowing);
    }

    [Fact]
    public void A_second_input_closes_the_keyboard_of_the_first_and_opens_with_its_own_text()
    {
        using var host = new PlatformTestHost(WebGLPlatType.Weixin);
        WxInputFieldKeyboard.Initialize();
        var (a, _) = MakeInput("a", "first");
        var (b, inputB) = MakeInput("b", "second");
        a.OnPointerClick();
        b.OnPointerClick();
        Assert.Equal(new[] { "[WxInputFieldKeyboard] ShowKeyboard bug? 主动先关闭" }, host.Errors());
        Assert.Equal("second", host.Weixin.LastKeyboardOption.DefaultValue);
        Assert.Same(inputB, WxInputFieldKeyboard.Target);
        Assert.True(host.Weixin.KeyboardOpen);
    }

    [Fact]
    public void Leaving_a_focused_input_keeps_the_keyboard_and_leaving_an_unfocused_one_closes_it()
    {
        using var host = new PlatformTestHost(WebGLPlatType.Weixin);
        WxInputFieldKeyboard.Initialize();
        var (field, input) = MakeInput("a", "");
        field.OnPointerClick();
        input.IsFocused = true;
        field.OnPointerExit();
        Assert.True(host.Weixin.KeyboardOpen);
        input.IsFocused = false;
        field.OnPointerExit();
        Assert.False(host.Weixin.KeyboardOpen);
    }

    [Fact]
    public void A_confirm_after_the_input_is_gone_logs_and_changes_nothing()
    {
        using var host = new PlatformTestHost(WebGLPlatType.Weixin);
        WxInputFieldKeyboard.Initialize();
        var (field, input) = MakeInput("a", "");
        field.OnPointerClick();
        VexaObject.DestroyImmediate(input);
        host.Weixin.SimulateConfirm("late");
        Assert.Empty(input.Changes);
        Assert.Contains("[WxInputFieldKeyboard] OnConfirm, Error, targetInputField is null  late", host.Errors());
    }

    [Fact]
    public void Host_failures_are_logged()
    {
        using var host = new PlatformTestHost(WebGLPlatType.Weixin);
        WxInputFieldKeyboard.Initialize();
        var (field, _) = MakeInput("a", "");
        host.Weixin.FailWith = "busy";
        field.OnPointerClick();
        WxInputFieldKeyboard.ShowKeyboard(null);
        VexaObject.DestroyImmediate(field.SceneObject);
        Assert.Equal(new[]
        {
            "[WxInputFieldKeyboard] ShowKeyboard, fail: busy",
            "[WxInputFieldKeyboard] ShowKeyboard Error!, inputField is null",
            "[WxInputFieldKeyboard] HideKeyboard, fail: busy",
        }, host.Errors());
        Assert.Null(WXKeyboardInput.Instance);
    }
}
