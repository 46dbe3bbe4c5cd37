using System.Numerics;
using Glimr.WebGL;
using Vexa;
using Vexa.UI;

namespace Game.Tests.Platform;

public sealed class HostKeyboardTests
{
    /// <summary>
    /// The image comes first because the next line finds its scene object by name under the canvas;
    /// two inputs on one canvas therefore need different names.
    /// </summary>
    static (WxInputField Field, InputField Input) MakeInput(Canvas canvas, string name, string text, Vector2 position)
    {
        UITestObjects.Add<Image>(name, canvas, position, new Vector2(200, 40));
        var input = canvas.Transform.Find(name)!.SceneObject.AddComponent<InputField>();
        input.SetTextWithoutNotify(text);
        return (input.SceneObject.AddComponent<WxInputField>(), input);
    }

    /// <summary>
    /// The host must be built first, since its constructor resets static state and starts the
    /// engine. The event system must exist before the PointerEventData that takes
    /// EventSystem.Current.
    /// </summary>
    static PlatformTestHost Boot(WebGLPlatType type, out Canvas canvas, out PointerEventData pointer)
    {
        var host = new PlatformTestHost(type);
        UITestObjects.EventSystemUnderGameRoot();
        canvas = UITestObjects.Canvas();
        pointer = new PointerEventData(EventSystem.Current!);
        WxInputFieldKeyboard.Initialize();
        HeadlessEngine.Step();
        return host;
    }

    [Fact]
    public void Off_the_weixin_host_a_click_opens_nothing()
    {
        using var host = Boot(WebGLPlatType.Android, out var canvas, out _);
        var (field, _) = MakeInput(canvas, "a", "x", Vector2.Zero);
        HeadlessEngine.Step();
        UITestObjects.Click(UITestObjects.Center(field));
        Assert.False(host.Weixin.KeyboardOpen);
        Assert.False(WxInputFieldKeyboard.IsShowing);
    }

    [Fact]
    public void A_click_opens_the_keyboard_and_confirm_writes_at_most_sixty_characters_back()
    {
        using var host = Boot(WebGLPlatType.Weixin, out var canvas, out _);
        var (field, input) = MakeInput(canvas, "a", "start", Vector2.Zero);
        var changes = new List<string>();
        input.OnValueChanged.AddListener(changes.Add);
        HeadlessEngine.Step();
        UITestObjects.Click(UITestObjects.Center(field));
        Assert.True(host.Weixin.KeyboardOpen);
        // The keyboard opens with the field's current text and a limit of 60, the same limit that
        // cuts the confirmed text below.
        Assert.Equal(new WxKeyboardOption("start", 60, "go", false, false), host.Weixin.LastKeyboardOption);
        host.Weixin.SimulateTyping("typing");
        Assert.Empty(changes); // the input changes only when the keyboard closes
        // 70 characters go in and one change of 60 comes out, so the text is cut before listeners
        // hear of it.
        host.Weixin.SimulateConfirm(new string('x', 70));
        Assert.Equal(new[] { new string('x', 60) }, changes);
        Assert.False(WxInputFieldKeyboard.IsShowing);
    }

    [Fact]
    public void A_second_input_closes_the_keyboard_of_the_first_and_opens_with_its_own_text()
    {
        using var host = Boot(WebGLPlatType.Weixin, out var canvas, out var pointer);
        var (a, _) = MakeInput(canvas, "a", "first", new Vector2(0, 100));
        var (b, inputB) = MakeInput(canvas, "b", "second", new Vector2(0, -100));
        // The handlers are called directly, so neither hit testing nor a frame lies between the
        // two clicks and the second finds the keyboard still open.
        a.OnPointerClick(pointer);
        b.OnPointerClick(pointer);
        Assert.Equal(new[] { "[WxInputFieldKeyboard] ShowKeyboard bug? 主动先关闭" }, host.Errors());
        Assert.Equal("second", host.Weixin.LastKeyboardOption.DefaultValue);
        Assert.Same(inputB, WxInputFieldKeyboard.Target);
        Assert.True(host.Weixin.KeyboardOpen);
    }

    [Fact]
    public void Leaving_a_focused_input_keeps_the_keyboard_and_leaving_an_unfocused_one_closes_it()
    {
        using var host = Boot(WebGLPlatType.Weixin, out var canvas, out var pointer);
        var (field, input) = MakeInput(canvas, "a", "", Vector2.Zero);
        field.OnPointerClick(pointer);
        // The same pointer exit is sent twice and only the focus differs: while the field is
        // active the keyboard stays, after deactivation it closes.
        input.ActivateInputField();
        field.OnPointerExit(pointer);
        Assert.True(host.Weixin.KeyboardOpen);
        input.DeactivateInputField();
        field.OnPointerExit(pointer);
        Assert.False(host.Weixin.KeyboardOpen);
    }

    [Fact]
    public void A_confirm_after_the_input_is_gone_logs_and_changes_nothing()
    {
        using var host = Boot(WebGLPlatType.Weixin, out var canvas, out var pointer);
        var (field, input) = MakeInput(canvas, "a", "", Vector2.Zero);
        field.OnPointerClick(pointer);
        // Only the InputField component is destroyed. The scene object and its WxInputField stay,
        // so the confirm arrives with no target to write to.
        VexaObject.DestroyImmediate(input);
        host.Weixin.SimulateConfirm("late");
        Assert.Equal("", input.Text);
        Assert.Contains("[WxInputFieldKeyboard] OnConfirm, Error, targetInputField is null  late", host.Errors());
    }

    [Fact]
    public void Host_failures_are_logged()
    {
        using var host = Boot(WebGLPlatType.Weixin, out var canvas, out var pointer);
        var (field, _) = MakeInput(canvas, "a", "", Vector2.Zero);
        // The host now fails its calls. The click logs the failed show, the null argument logs its
        // own error, and destroying the field triggers a hide that fails too, in that order.
        host.Weixin.FailWith = "busy";
        field.OnPointerClick(pointer);
        WxInputFieldKeyboard.ShowKeyboard(null);
        VexaObject.DestroyImmediate(field.SceneObject);
        Assert.Equal(new[]
        {
            "[WxInputFieldKeyboard] ShowKeyboard, fail: busy",
            "[WxInputFieldKeyboard] ShowKeyboard Error!, inputField is null",
            "[WxInputFieldKeyboard] HideKeyboard, fail: busy",
        }, host.Errors());
        // The instance must be null even though the hide call failed.
        Assert.Null(WXKeyboardInput.Instance);
    }
}
