using System.Text;
using Glimr.WebGL;
using Glimr.WebGL.StandIn;
using Vexa;
using Vexa.App;

namespace Game.Tests.Startup;

public class AuditGameRootTests : StartupFixture
{
    PlatformStandIns? hosts;
    AuditGameRoot? selector;

    /// <summary>
    /// The host URLs and retry settings must be in place before the engine starts, since the
    /// selector is created while the Audit scene is built. audit_time is set in that same callback,
    /// right after the component is added.
    /// </summary>
    void Start(string initUrls, double auditTime = 0)
    {
        hosts = PlatformStandIns.Install(WebGLPlatType.Android);
        hosts.Android.InitUrl = initUrls;
        hosts.Android.InitData = string.Empty;
        ReviewSettings.Current = new ReviewSettings { RetryInterval = 0.5f, MaxTries = 4 };
        HeadlessEngine.Start(
            new SceneDefinition("Audit", _ =>
            {
                selector = new SceneObject("AuditGameRoot").AddComponent<AuditGameRoot>();
                selector.audit_time = auditTime;
            }),
            new SceneDefinition(AuditGameRoot.ReviewScene, _ => new SceneObject("review marker")),
            new SceneDefinition(AuditGameRoot.NormalScene, _ => new SceneObject("main marker")));
    }

    string Url(string path) => Server.BaseUrl + path;

    /// <summary>
    /// Takes the path out of each logged request that is not a POST: "GET /query?plat=dev" loses
    /// its first four characters and everything from the '?', leaving "/query". The range end comes
    /// from IndexOf, so such a line must contain a '?'.
    /// </summary>
    List<string> Asked() => Server.Requests.Where(r => !r.StartsWith("POST", StringComparison.Ordinal)).Select(r => r[4..r.IndexOf('?')]).ToList();

    string? LoadedScene() => SceneManager.ActiveScene?.Name;

    /// <summary>
    /// The engine stops first, so no selector is still running when the hosts and then the
    /// fixture's own resources go away.
    /// </summary>
    public override void Dispose()
    {
        HeadlessEngine.Stop();
        hosts?.Dispose();
        base.Dispose();
    }

    [Theory]
    [InlineData(true, AuditGameRoot.ReviewScene)]
    [InlineData(false, AuditGameRoot.NormalScene)]
    public void TheFirstRequestGoesToTheLastUrlAndTheSwitchPicksTheScene(bool audit, string scene)
    {
        Server.Options.AuditVersion = audit;
        Start($"{Url("/u1")},{Url("/query")}");
        StepUntil(() => LoadedScene() != "Audit");
        Assert.Equal(scene, LoadedScene());
        // /u1 stands first in the list yet is not asked, because the last URL answers at once.
        Assert.Equal(["/query"], Asked());
        Assert.False(selector!.IsAlive);
        Assert.Contains(Server.Requests, r => r.Contains("plat=dev&pkg=", StringComparison.Ordinal) && r.Contains("&device=desktop-0000&os=unknown&speed=", StringComparison.Ordinal));
    }

    [Fact]
    public void AReplyWithoutTheSwitchLoadsMain()
    {
        Server.Options.QueryReply = () => """{"param_list":{"update_url":"x"}}""";
        Start(Url("/query"));
        StepUntil(() => LoadedScene() != "Audit");
        Assert.Equal(AuditGameRoot.NormalScene, LoadedScene());
    }

    [Fact]
    public void ARotatedReplyIsDecoded()
    {
        string real = Convert.ToBase64String(Encoding.UTF8.GetBytes("""{"param_list":{"switch_list":{"audit_version":true}}}"""));
        const int n = 7;
        // Moves the first n characters to the end: with n = 7, "abcdefghij" becomes "hijabcdefg".
        // The reply's "t" field carries the 7 after the comma, which the selector needs to turn
        // the text back before decoding the Base64.
        string rotated = real[n..] + real[..n];
        Server.Options.QueryReply = () => $$"""{"t":"1,{{n}}","data":"{{rotated}}"}""";
        Start(Url("/query"));
        StepUntil(() => LoadedScene() != "Audit");
        Assert.Equal(AuditGameRoot.ReviewScene, LoadedScene());
    }

    [Fact]
    public void FailuresWithinTheReviewPeriodCycleTheUrlsWithAPauseBetween()
    {
        // The one rule "/u" covers both /u1 and /u2, so no URL in the list can succeed.
        Server.Faults.Add("/u", Fault.Status(500));
        Start($"{Url("/u1")},{Url("/u2")}", auditTime: 1e12);
        StepUntil(() => selector!.FailedTries == 1);
        int asked = Asked().Count;
        // The pause: half a second of frames without a new request.
        Frames(20);
        // The 20 frames must stay shorter than the 0.5 second RetryInterval, otherwise the second
        // request would already be counted here.
        Assert.Equal(asked, Asked().Count);
        StepUntil(() => selector!.FailedTries == 3);
        // The last URL is asked first and once more on the first retry; only then does the cycle
        // reach /u1. Three failures stay below MaxTries, which is 4.
        Assert.Equal(["/u2", "/u2", "/u1"], Asked());
    }

    [Theory]
    [InlineData("")]
    [InlineData("<html>busy</html>")]
    public void AnUnusableReplyIsRetriedAndThenGivesUpOnMain(string reply)
    {
        Server.Options.QueryReply = () => reply;
        Start(Url("/query"));
        StepUntil(() => LoadedScene() != "Audit");
        Assert.Equal(AuditGameRoot.NormalScene, LoadedScene());
        // MaxTries counts the first request too, so 4 means one request and three retries.
        Assert.Equal(4, Asked().Count);
        Assert.Contains(Errors(), e => e.StartsWith("[AuditGameRoot] no usable reply after 4 tries", StringComparison.Ordinal));
    }

    [Fact]
    public void ATemplateUrlIsFilledIn()
    {
        // A plain string, so the double braces reach the selector as they stand. {{speed}} stays
        // unfilled in the expected URL, while the other three are replaced.
        Start(Url("/query?p={{plat}}&k={{pkg}}&o={{os}}&s={{speed}}"));
        Frames(1);
        Assert.Equal(Url("/query?p=dev&k=" + Application.Version + "&o=unknown&s={{speed}}"), selector!.GetQueryUrl());
    }

    [Fact]
    public void TheReviewUiSwitchLeavesTheUiCameraSeeingOnlyTheReviewLayer()
    {
        HeadlessEngine.Start();
        IosAuditMgr.ResetForTests();
        // Called here before any GameRoot or UICamera exists, so the switch has to cope with
        // finding no camera.
        IosAuditMgr.SwitchToIosAuditUI();
        var root = new SceneObject("GameRoot");
        var uiCamera = new SceneObject("UICamera");
        uiCamera.Transform.SetParent(root.Transform);
        var camera = uiCamera.AddComponent<Vexa.Rendering.Camera>();
        camera.LayerMask = 1 << 5;
        try
        {
            // Without the layer defined the camera keeps its mask.
            GameLayers.ResetForTests();
            IosAuditMgr.SwitchToIosAuditUI();
            Assert.Equal(1 << 5, camera.LayerMask);

            Layers.SetLayerName(18, "UIEffect1");
            // The reset follows the naming so that the layer is looked up again; the mask then
            // changes from 1 << 5 (32) to 1 << 18 (262144).
            GameLayers.ResetForTests();
            IosAuditMgr.SwitchToIosAuditUI();
            Assert.Equal(1 << 18, camera.LayerMask);
        }
        finally
        {
            // Layer names are shared by the whole process, so the name is cleared even when an
            // assertion fails.
            Layers.SetLayerName(18, string.Empty);
            GameLayers.ResetForTests();
        }
        IosAuditMgr.BindMsgCallback(_ => { });
        Assert.True(IosAuditMgr.HasMsgCallback);
        IosAuditMgr.Startup();
        // Startup and the message have no result to compare; the test passes as long as neither
        // throws with a callback bound.
        IosAuditMgr.SendMsgToAuditUI("{}");
        IosAuditMgr.ResetForTests();
    }
}
