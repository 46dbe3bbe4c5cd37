/*
 * Each test sets up a small object, calls one group of UI extension functions and checks the
 * visible result. The timed ones, slider and text, advance only through `Step` from the base
 * class, so their values depend on the number of steps and not on real time. By the slider test's
 * numbers, 8 steps make one second.
 */
using System.Numerics;
using Vexa;
using Vexa.UI;

namespace Game.Tests.UI.Util;

/// <summary>The UI extension functions: one click listener, linear slider moves, counting texts, layers and rectangle centres.</summary>
public sealed class ExtensionTests : Game.Tests.Core.EngineTest
{
    [Fact]
    public void A_second_click_listener_replaces_the_first()
    {
        var button = new SceneObject("b").AddComponent<Button>();
        var heard = new List<string>();
        button.AddClickListener(() => heard.Add("first"));
        button.AddClickListener(() => heard.Add("second"));
        button.OnClick.Invoke();
        Assert.Equal(["second"], heard);
    }

    [Fact]
    public void A_slider_moves_linearly_from_where_it_is_and_calls_back_once()
    {
        var slider = new SceneObject("s").AddComponent<Slider>();
        slider.Value = 0.4f;
        int done = 0;
        // The first argument, 0, is not where the move starts: the slider goes from its present
        // 0.4, so half way is 0.4 + 0.6 / 2 = 0.7. A start at 0 would give 0.5.
        slider.DoValueLiner(0, 1, 2, () => done++, true);
        Step(8);
        // Half way through the two seconds: half way from 0.4 to 1.
        Assert.Equal(0.7f, slider.Value, 2);
        Step(8);
        Assert.Equal(1f, slider.Value, 3);
        // Steps past the end show that the callback is not repeated once the move is over.
        Step(4);
        Assert.Equal(1, done);
    }

    [Fact]
    public void A_text_counts_in_whole_numbers_up_to_the_end()
    {
        var text = new SceneObject("t").AddComponent<Text>();
        var shown = new HashSet<string>();
        text.DoNumberTo(0, 100, 1, null);
        // Ten steps are 1.25 seconds, enough to pass the one-second count and settle on 100.
        for (int i = 0; i < 10; i++)
        {
            Step();
            shown.Add(text.Content);
            Assert.True(int.TryParse(text.Content, out _), text.Content);
        }
        Assert.Equal("100", text.Content);
        // Several different texts must have appeared, so a jump straight to 100 would fail.
        Assert.True(shown.Count > 3);
    }

    [Fact]
    public void Layers_go_to_a_whole_tree_and_a_missing_object_is_left_alone()
    {
        var a = new SceneObject("a");
        var b = new SceneObject("b");
        var c = new SceneObject("c");
        b.Transform.SetParent(a.Transform, false);
        c.Transform.SetParent(b.Transform, false);
        a.SetLayerRecursively(9);
        Assert.Equal([9, 9, 9], new[] { a.Layer, b.Layer, c.Layer });
        ((SceneObject?)null).SetLayerRecursively(3);
    }

    [Fact]
    public void The_world_centre_of_a_rectangle_is_the_middle_of_its_corners()
    {
        var rt = RectTransform.Of(new SceneObject("r"));
        rt.SizeDelta = new Vector2(100, 40);
        rt.Transform.Position = new Vector3(60, 5, 0);
        // At position (60, 5) a 100 by 40 rectangle spans x 10 to 110 and y -15 to 25, whose
        // middle is the position again.
        Assert.Equal(60f, Corvane.RectTransformExtensions.GetWorldCenterX(rt), 3);
        Assert.Equal(5f, Corvane.RectTransformExtensions.GetWorldCenterY(rt), 3);
        var obj = new SceneObject("o");
        var img = obj.GetOrAddComponent(typeof(Image));
        Assert.Same(img, obj.GetOrAddComponent(typeof(Image)));
        // The component overload searches the component's own object, so it finds the same image
        // and adds no second one.
        Assert.Same(img, img.GetOrAddComponent(typeof(Image)));
    }
}
