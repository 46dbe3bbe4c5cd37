/*
 * Runs accordion sections inside a real scroll view and checks their body heights, visibility and
 * scrolling frame by frame. The constructor starts the engine and builds a 300 x 300 view carrying
 * the ScrollRect and the Accordion, with a content object whose layout group and size fitter stack
 * the sections. Section adds a header and a body as siblings under that content, and the header's
 * AccordionElement controls the body through its LayoutElement. Tests set the transition before
 * opening a section, then advance time with Frames, which keeps the engine driver's frame counter
 * in step with the engine.
 */
using System.Numerics;
using Corvane;
using Vexa;
using Vexa.UI;

namespace Game.Tests.UI.Lists;

/// <summary>Accordion sections: opening and closing at once or over the accordion's duration, and the scroll view following.</summary>
public sealed class AccordionTests : IDisposable
{
    /// <summary>
    /// With this step a duration of 0.3 s is 18 frames, the number the tween test divides by.
    /// </summary>
    const float Fps60 = 1f / 60f;
    readonly ScrollRect scroll;
    readonly RectTransform content;
    readonly Accordion accordion;

    public AccordionTests()
    {
        HeadlessEngine.Start();
        // The frame counter is static, so it is reset before and after each test to keep counts
        // from carrying over.
        Glimr.SRPTime.Reset();
        var canvas = new SceneObject("Canvas");
        canvas.AddComponent<Canvas>();
        var view = new SceneObject("View");
        view.Transform.SetParent(canvas.Transform, false);
        RectTransform.Of(view).SizeDelta = new Vector2(300, 300);
        view.AddComponent<RectMask>();
        scroll = view.AddComponent<ScrollRect>();
        scroll.Horizontal = false;
        // Unrestricted movement without inertia leaves the scroll position to the code under test:
        // no elastic pull or leftover speed shifts it.
        scroll.Movement = ScrollRect.MovementType.Unrestricted;
        scroll.Inertia = false;
        accordion = view.AddComponent<Accordion>();
        var c = new SceneObject("Content");
        c.Transform.SetParent(view.Transform, false);
        content = RectTransform.Of(c);
        // Anchored across the view's top edge with the pivot at the top, so a section that opens
        // extends the content downwards and leaves the top in place.
        content.SetPlacement(new Vector2(0, 1), new Vector2(1, 1), Vector2.Zero, new Vector2(0, 0), new Vector2(0.5f, 1));
        var layout = c.AddComponent<VerticalLayoutGroup>();
        // The group takes each child's height from its layout values, so a change to a body's
        // PreferredHeight moves the sections below it.
        layout.ChildControlHeight = true;
        layout.ChildForceExpandHeight = false;
        c.AddComponent<ContentSizeFitter>().VerticalFit = ContentSizeFitter.FitMode.PreferredSize;
        scroll.Content = content;
    }

    public void Dispose()
    {
        Glimr.SRPTime.Reset();
        HeadlessEngine.Stop();
    }

    /// <summary>Engine frames at 60 per second, the engine driver's frame counter moving with them.</summary>
    static void Frames(int n = 1)
    {
        for (int i = 0; i < n; i++)
        {
            Glimr.SRPTime.frameCount++;
            HeadlessEngine.Step(1, Fps60);
        }
    }

    (AccordionElement Header, LayoutElement Body) Section(string name, int items, bool on = false)
    {
        // Header and body are siblings, not parent and child, so hiding a body leaves its header
        // in the layout.
        var header = new SceneObject(name);
        header.Transform.SetParent(content.Transform, false);
        header.AddComponent<LayoutElement>().PreferredHeight = 40;
        header.AddComponent<Image>();
        var body = new SceneObject(name + " body");
        body.Transform.SetParent(content.Transform, false);
        var le = body.AddComponent<LayoutElement>();
        var list = body.AddComponent<VerticalLayoutGroup>();
        list.ChildControlHeight = true;
        list.ChildForceExpandHeight = false;
        // Each item is 60 high, so the natural height of a body is 60 times its items: 4 give 240,
        // 8 give 480.
        for (int i = 0; i < items; i++)
        {
            var item = new SceneObject("item");
            item.Transform.SetParent(body.Transform, false);
            item.AddComponent<LayoutElement>().PreferredHeight = 60;
        }
        // The header is inactive while its element receives its content and state, so activation
        // starts from a complete element. A closed section then has its body hidden at height 0
        // straight away.
        header.SetActive(false);
        var element = header.AddComponent<AccordionElement>();
        element.content = le;
        element.SetIsOnWithoutNotify(on);
        header.SetActive(true);
        return (element, le);
    }

    [Fact]
    public void An_instant_section_shows_its_content_at_its_natural_height_in_the_same_frame_and_hides_it_with_height_0()
    {
        accordion.transitionType = Accordion.Transition.Instant;
        var (header, body) = Section("A", 4);
        Assert.False(body.SceneObject.ActiveSelf);
        Assert.Equal(0f, body.PreferredHeight);
        header.IsOn = true;
        Assert.True(body.SceneObject.ActiveSelf);
        // A preferred height of -1 means the LayoutElement sets none, so the body's own layout
        // group decides and 4 items give 240 after the next frame.
        Assert.Equal(-1f, body.PreferredHeight);
        Frames();
        Assert.Equal(240f, RectTransform.Of(body.SceneObject).Rect.Height, 1);
        header.IsOn = false;
        Assert.False(body.SceneObject.ActiveSelf);
        Assert.Equal(0f, body.PreferredHeight);
    }

    [Fact]
    public void A_tween_section_grows_from_0_to_its_height_over_the_duration_and_shrinks_back()
    {
        accordion.transitionType = Accordion.Transition.Tween;
        accordion.transitionDuration = 0.3f;
        var (header, body) = Section("A", 4);
        Frames();
        header.IsOn = true;
        Assert.True(body.SceneObject.ActiveSelf);
        // The rest of the frame of the request lays the activated content out.
        Canvas.ForceUpdateCanvases();
        var heights = new List<float>();
        // Runs past the 18 frames of the tween, so the last entries also show that the height
        // stays put once it is reached.
        for (int i = 0; i < 22; i++)
        {
            Frames();
            heights.Add(body.PreferredHeight);
        }
        // The first frame still shows the starting height; after that entry k is 240 * k / 18, so
        // entry 1 is about 13.3, entry 9 is 120 and entry 18 is 240.
        Assert.Equal(0f, heights[0], 3);
        Assert.Equal(240f / 18f, heights[1], 1);
        Assert.Equal(240f * 9 / 18f, heights[9], 1);
        Assert.Equal(240f, heights[18], 3);
        Assert.Equal(240f, heights[^1], 3);
        Assert.False(header.IsTransitioning);
        // Closing runs the same line downwards, and the body is deactivated only once its height
        // has come to 0.
        header.IsOn = false;
        heights.Clear();
        for (int i = 0; i < 20; i++)
        {
            Frames();
            heights.Add(body.PreferredHeight);
        }
        Assert.Equal(240f, heights[0], 3);
        Assert.Equal(120f, heights[9], 1);
        Assert.Equal(0f, heights[18], 3);
        Assert.False(body.SceneObject.ActiveSelf);
    }

    [Fact]
    public void An_opened_section_taller_than_the_view_scrolls_its_header_to_the_top()
    {
        accordion.transitionType = Accordion.Transition.Tween;
        accordion.transitionDuration = 0.3f;
        var (_, _) = Section("A", 3, on: false);
        // Eight items make 480, more than the view's 300, so the section cannot fit and its header
        // has to go to the top.
        var (b, bBody) = Section("B", 8);
        Section("C", 2);
        Frames(2);
        scroll.VerticalNormalizedPosition = 1;
        Frames();
        b.IsOn = true;
        Canvas.ForceUpdateCanvases();
        // Two seconds leave time for both the 0.3 s tween and the scrolling that follows it.
        Frames(120);
        // B's header sits at the top of the view.
        var corners = new Vector3[4];
        RectTransform.Of(b.SceneObject).GetWorldCorners(corners);
        var viewTop = RectTransform.Of(scroll.SceneObject).Rect.YMax;
        // Corner 1 is the top left; it is converted into the view's space so that it can be
        // compared with the view's own top edge.
        float headerTop = scroll.Transform.InverseTransformPoint(corners[1]).Y;
        Assert.Equal(viewTop, headerTop, 0);
        Assert.Equal(480f, bBody.PreferredHeight, 1);
    }

    [Fact]
    public void The_easing_moves_at_most_2_5_a_second_and_lands_exactly()
    {
        // A header of 40 and 20 items of 60 make 1240 against a view of 300, so there is room to
        // scroll.
        Section("A", 20, on: true);
        Frames(2);
        scroll.VerticalNormalizedPosition = 0;
        float target = 0.7f;
        int frames = 0;
        float last = scroll.VerticalNormalizedPosition;
        // Ease hands back the target to pass in next time, and a negative value once it has
        // arrived. The limit of 100 stops the loop if it never does.
        while (target >= 0 && frames < 100)
        {
            HeadlessEngine.Step(1, Fps60);
            target = AccordionScroll.Ease(scroll, target);
            float now = scroll.VerticalNormalizedPosition;
            Assert.True(MathF.Abs(now - last) <= 2.5f * Fps60 + 1e-4f, $"moved {now - last} in a frame");
            last = now;
            frames++;
        }
        Assert.Equal(0.7f, scroll.VerticalNormalizedPosition, 3);
        // At 2.5 a second a frame moves at most 0.0417, so 0.7 takes 16 full steps, 0.667 in all,
        // and a shorter 17th that lands on the target.
        Assert.Equal(17, frames);
    }

    [Fact]
    public void A_section_already_in_view_does_not_scroll()
    {
        accordion.transitionType = Accordion.Transition.Tween;
        accordion.transitionDuration = 0.1f;
        // Two headers of 40 and one open body of 60 make 140, well within the view's 300.
        var (a, _) = Section("A", 1);
        Section("B", 1);
        Frames(2);
        float before = scroll.VerticalNormalizedPosition;
        a.IsOn = true;
        Canvas.ForceUpdateCanvases();
        Frames(30);
        // Compared without tolerance: even a tiny scroll would count as a failure.
        Assert.Equal(before, scroll.VerticalNormalizedPosition);
    }

    [Fact]
    public void A_fixed_section_without_an_accordion_above_logs_an_error_and_opens_at_once()
    {
        using var logs = new Game.Tests.Core.LogCapture();
        // Removed at once rather than at the end of the frame, so the element created below finds
        // no Accordion above it.
        VexaObject.DestroyImmediate(accordion);
        var header = new SceneObject("Fixed");
        header.Transform.SetParent(content.Transform, false);
        var body = new SceneObject("Fixed body");
        body.Transform.SetParent(content.Transform, false);
        var le = body.AddComponent<LayoutElement>();
        header.SetActive(false);
        var element = header.AddComponent<FixedAccordionElement>();
        element.content = le;
        header.SetActive(true);
        element.IsOn = true;
        Frames(3);
        Assert.True(body.ActiveSelf);
        // Exactly one error is allowed, although three frames have passed since the section was
        // opened.
        Assert.Single(logs.Errors, e => e.Contains("[FixedAccordionElement] Fixed has no Accordion above it", StringComparison.Ordinal));
    }
}
