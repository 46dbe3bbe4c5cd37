/*
 * Checks the components that react to a button or toggle: fades, colours, sprites, activation,
 * interactability, animator parameters and click forwarding. A typical test builds a toggle on the
 * shared canvas, adds one follower component, fills its fields, and then changes IsOn. Some
 * effects are asserted straight after the change, while timed ones are asserted after
 * HeadlessEngine.Step has advanced a given number of frames of a given length. The fade tests
 * depend on those exact lengths, so changing a step changes the expected values.
 */
using System.Numerics;
using Corvane;
using Engine.Tests.UI;
using Game.Tests.Core;
using Vexa;
using Vexa.Animation;
using Vexa.UI;

namespace Game.Tests.UI;

/// <summary>The behaviours that sit beside buttons and toggles.</summary>
public sealed class ButtonToggleBehaviourTests : EngineTest
{
    readonly Canvas canvas = UITestScene.Canvas();

    /// <summary>
    /// Sets IsOn before any follower is attached, so a follower meets the start state when it is
    /// added and not as a change.
    /// </summary>
    Toggle NewToggle(bool on = false)
    {
        var t = UITestScene.Add<Image>("Toggle", canvas.Transform, Vector2.Zero, new Vector2(40, 40)).SceneObject.AddComponent<Toggle>();
        t.TargetGraphic = t.SceneObject.GetComponent<Image>();
        t.IsOn = on;
        return t;
    }

    /// <summary>
    /// Builds an object with a CanvasGroup, whose alpha the fade drives, and returns both so that a
    /// test can watch visibility and alpha separately.
    /// </summary>
    static (SceneObject Obj, CanvasGroup Group) Faded(string name, bool active)
    {
        var o = new SceneObject(name);
        var g = o.AddComponent<CanvasGroup>();
        o.SetActive(active);
        return (o, g);
    }

    [Fact]
    public void Fading_on_shows_the_object_at_once_and_raises_its_alpha_fading_off_hides_it_at_the_end()
    {
        var toggle = NewToggle();
        var (panel, group) = Faded("Panel", false);
        group.Alpha = 0.2f;
        var activator = toggle.SceneObject.AddComponent<ToggleActivator>();
        activator.transitionMode = ToggleActivator.TransitionModeEnum.Fade;
        activator.actives = [panel];
        // The first run applies the off state as a fade too: the panel shows, fades out and goes.
        HeadlessEngine.Step(1, 0.01f);
        Assert.True(panel.ActiveSelf);
        HeadlessEngine.Step(3, 0.05f);
        Assert.False(panel.ActiveSelf);
        // Starts the next fade from a partial alpha, to show that it goes on from the current
        // value and not from zero.
        group.Alpha = 0.2f;
        toggle.IsOn = true;
        Assert.True(panel.ActiveSelf);
        HeadlessEngine.Step(1, 0.05f);
        // One 0.05 s step is half of the fade, which takes 0.1 s when transitionTime is left
        // alone: 0.2 + 0.8 * 0.5 = 0.6.
        Assert.Equal(0.2f + 0.8f * 0.5f, group.Alpha, 3);
        HeadlessEngine.Step(2, 0.05f);
        Assert.Equal(1f, group.Alpha, 3);
        toggle.IsOn = false;
        HeadlessEngine.Step(1, 0.05f);
        // Halfway through the fade out the panel must still be active, or the rest of the fade
        // would not be seen.
        Assert.True(panel.ActiveSelf);
        Assert.Equal(0.5f, group.Alpha, 3);
        HeadlessEngine.Step(2, 0.05f);
        Assert.False(panel.ActiveSelf);
        Assert.Equal(0f, group.Alpha, 3);
    }

    [Fact]
    public void A_new_fade_of_an_object_stops_its_earlier_one()
    {
        var toggle = NewToggle();
        var (panel, group) = Faded("Panel", false);
        var activator = toggle.SceneObject.AddComponent<ToggleActivator>();
        activator.transitionMode = ToggleActivator.TransitionModeEnum.Fade;
        activator.transitionTime = 0.2f;
        activator.actives = [panel];
        // Only 0.01 s of the 0.2 s first fade passes here, so switching on already interrupts a
        // running fade out. Switching off 0.1 s later interrupts the fade in halfway.
        HeadlessEngine.Step(1, 0.01f);
        toggle.IsOn = true;
        HeadlessEngine.Step(1, 0.1f);
        toggle.IsOn = false;
        // Had the first fade gone on, it would have pushed the alpha up and left the panel on.
        HeadlessEngine.Step(4, 0.1f);
        Assert.False(panel.ActiveSelf);
        Assert.Equal(0f, group.Alpha, 3);
    }

    [Fact]
    public void A_colour_with_auto_hide_fades_out_then_hides_and_shows_first_when_turned_on()
    {
        var toggle = NewToggle(on: true);
        var mark = UITestScene.Add<Image>("Mark", toggle.Transform, Vector2.Zero, new Vector2(10, 10));
        // The mark's own colour, with alpha 0, is what the off state fades to; the toggled colour
        // is red.
        mark.Color = new Color(1, 1, 1, 0);
        var colour = toggle.SceneObject.AddComponent<ToggleColor>();
        colour.graphic = mark;
        colour.toggledColor = Color.Red;
        // AddComponent enabled the component before graphic and toggledColor were assigned.
        // Switching the object off and on enables it again with both fields in place.
        colour.SceneObject.SetActive(false);
        colour.SceneObject.SetActive(true);
        toggle.IsOn = false;
        HeadlessEngine.Step(1, 0.05f);
        // After 0.05 s the graphic is still enabled so that the fade shows; after 0.15 s in all it
        // is disabled with alpha 0.
        Assert.True(mark.Enabled);
        HeadlessEngine.Step(2, 0.05f);
        Assert.False(mark.Enabled);
        Assert.Equal(0f, mark.Color.A, 3);
        toggle.IsOn = true;
        // No frame has passed since the toggle went on: the graphic is enabled at once, and its
        // colour catches up over the following 0.15 s.
        Assert.True(mark.Enabled);
        HeadlessEngine.Step(3, 0.05f);
        Assert.Equal(Color.Red, mark.Color);
    }

    [Fact]
    public void Button_states_raise_their_events_and_grey_the_button_by_the_defaults()
    {
        var image = UITestScene.Add<Image>("Button", canvas.Transform, Vector2.Zero, new Vector2(40, 40));
        var button = image.SceneObject.AddComponent<ButtonEx>();
        var grey = image.SceneObject.AddComponent<UIGrayscale>();
        var events = new List<string>();
        button.ToNormalEvent += () => events.Add("normal");
        button.ToPressedEvent += () => events.Add("pressed");
        button.ToDisabledEvent += () => events.Add("disabled");
        button.ToHighlightedEvent += () => events.Add("highlighted");
        var transition = image.SceneObject.AddComponent<ButtonTransition>();
        transition.gryascale = grey;
        // Disabling and enabling applies the current button state again, now that the greyscale
        // component is assigned.
        transition.Enabled = false;
        transition.Enabled = true;
        Assert.Equal(255, grey.GrayScale);
        button.Interactable = false;
        Assert.Equal("disabled", events[^1]);
        // The default settings write 0 for the disabled state and 255 for the normal one, in the
        // same call that changes Interactable.
        Assert.Equal(0, grey.GrayScale);
        button.Interactable = true;
        Assert.Equal(255, grey.GrayScale);
        events.Clear();
        UITestScene.EventSystem().SetSelectedObject(button.SceneObject);
        Step();
        Assert.DoesNotContain("selected", events);
    }

    [Fact]
    public void An_activator_on_a_toggle_flips_its_objects_only_when_turned_on()
    {
        var toggle = NewToggle();
        var a = new SceneObject("A");
        // The object starts active, so the first switch on hides it, the switch off leaves it
        // hidden, and the second switch on shows it. The object's state is flipped, not set to the
        // toggle's value.
        toggle.SceneObject.AddComponent<ButtonActivator>().objects = [a];
        toggle.IsOn = true;
        Assert.False(a.ActiveSelf);
        toggle.IsOn = false;
        Assert.False(a.ActiveSelf);
        toggle.IsOn = true;
        Assert.True(a.ActiveSelf);
    }

    [Fact]
    public void Interactable_and_sprite_followers_and_a_missing_toggle()
    {
        var toggle = NewToggle();
        var other = UITestScene.Add<Image>("Other", canvas.Transform, Vector2.Zero, new Vector2(10, 10)).SceneObject.AddComponent<Button>();
        var inter = toggle.SceneObject.AddComponent<ToggleInteractable>();
        inter.actives = [other];
        toggle.IsOn = true;
        Assert.True(other.Interactable);
        toggle.IsOn = false;
        Assert.False(other.Interactable);

        var tex = new Vexa.Rendering.Texture2D(2, 2);
        var sprite = Sprite.Create(tex, new Rect(0, 0, 2, 2), new Vector2(0.5f, 0.5f));
        var swap = toggle.SceneObject.AddComponent<UIToggleSprite>();
        swap.toggledSprite = sprite;
        toggle.IsOn = true;
        Assert.Same(sprite, toggle.SceneObject.GetComponent<Image>()!.Sprite);
        toggle.IsOn = false;
        // The image had no sprite before the swap, so switching off brings back null.
        Assert.Null(toggle.SceneObject.GetComponent<Image>()!.Sprite);

        // Capturing starts only now, so the single expected error must come from the follower
        // added to an object without a Toggle.
        using var log = new LogCapture();
        new SceneObject("Bare").AddComponent<ToggleInteractable>();
        Assert.Contains("Assertion failed", Assert.Single(log.Errors));
        VexaObject.DestroyImmediate(tex);
    }

    [Fact]
    public void An_animator_that_is_not_ready_gets_the_toggle_state_once_it_is()
    {
        var toggle = NewToggle();
        var actor = new SceneObject("Actor");
        var animator = actor.AddComponent<Animator>();
        animator.Enabled = false;
        var controller = new AnimatorController { Name = "toggle" };
        controller.AddParameter("open", AnimatorControllerParameterType.Bool);
        controller.AddLayer("Base").AddState("idle", new AnimationClip { Name = "idle" });
        animator.RuntimeAnimatorController = controller;
        var follower = toggle.SceneObject.AddComponent<ToggleAnimator>();
        follower.animator = animator;
        follower.stateName = "open";
        Step();
        toggle.IsOn = true;
        Step();
        // Changes the toggle silently while the animator is still disabled. A follower that
        // replayed the earlier "on" would set the parameter to true; reading the toggle's present
        // state gives false.
        toggle.SetIsOnWithoutNotify(false);
        animator.Enabled = true;
        Step(2);
        Assert.False(animator.GetBool("open"));
        toggle.IsOn = true;
        Assert.True(animator.GetBool("open"));
    }

    [Fact]
    public void A_toggle_click_handler_forwards_clicks_until_its_listeners_are_removed()
    {
        var toggle = NewToggle();
        var handler = toggle.SceneObject.AddComponent<ToggleClickHandler>();
        int clicks = 0;
        // The listeners add 1 and 10, so a total of 11 shows that each ran exactly once.
        handler.AddClickListener(_ => clicks++);
        handler.AddClickListener(_ => clicks += 10);
        handler.OnPointerClick(new PointerEventData(null));
        Assert.Equal(11, clicks);
        handler.RemoveAllListeners();
        handler.OnPointerClick(new PointerEventData(null));
        Assert.Equal(11, clicks);
    }
}
