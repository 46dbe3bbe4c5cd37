using System.Numerics;
using Glimr.WebGL;
using Vexa;
using Vexa.App;

namespace Game.Tests.Startup;

/// <summary>The boot scene as the start-up object and the host bridges find it.</summary>
public class BootSceneTests : StartupFixture
{
    static Vector2 Centre(SceneObject obj)
    {
        var corners = new Vector3[4];
        Vexa.UI.RectTransform.Of(obj).GetWorldCorners(corners);
        return new Vector2((corners[0].X + corners[2].X) / 2, (corners[0].Y + corners[2].Y) / 2);
    }

    [Fact]
    public void A_touch_from_a_phone_page_presses_the_failure_box_button_through_the_event_system_under_the_start_up_object()
    {
        // A phone's web page, and a content server that cannot be reached.
        WebGLPlatSetting.ResourceLoader = () => new WebGLPlatSetting { platType = WebGLPlatType.Web };
        QueryUrlList = "http://127.0.0.1:1/query";
        Boot(s => s.Page!.PlatformNameId = 1);
        StepUntilLoaded();
        Assert.True(WebGLDevice.IsMobileWeb());
        var events = SceneObject.Find(WebGLTouch.EventSystemPath);
        Assert.NotNull(events?.GetComponent<WebGLTouchInputOverride>());
        Assert.True(Root.LoaderView!.IsMessageBoxShown);

        var first = Root;
        var at = Centre(SceneObject.Find("box_btn")!);
        string touch = $"7,{(int)at.X},{(int)at.Y}";
        StandIns.Page!.SimulateTouch("OnTouchStart", touch);
        Frames(2);
        StandIns.Page.SimulateTouch("OnTouchEnd", touch);
        // The button restarts: the boot scene comes back with a new start-up object.
        StepUntil(() => GameRoot.Instance != null && !ReferenceEquals(GameRoot.Instance, first), 10);
        Frames(2);
        Assert.NotNull(Root.LoadingObject);
    }
}
