/*
 * Checks the loading screen without running a real load: NewView instantiates the packaged layout
 * in a headless engine and wraps it in a WebGLLoaderView, and the tests call the view's progress
 * and completion methods directly. Results are read from the view's properties and from the
 * objects under "LoadingView" in the scene. The background tests prepare the streaming assets and
 * platform settings first, because the view chooses its picture while it is constructed.
 */
using Glimr.WebGL;
using Json.Analysis;
using Vexa;
using Vexa.App;
using Step = Glimr.WebGL.WebGLLoader.LoadStepType;

namespace Game.Tests.Startup;

public class LoadingViewTests : StartupFixture
{
    /// <summary>
    /// The engine must run and the UI serializers be registered before the layout is instantiated.
    /// Without a reply the view's QueryContentTab returns null, as it would before the server has
    /// answered.
    /// </summary>
    WebGLLoaderView NewView(string? reply = null)
    {
        HeadlessEngine.Start();
        UISerializers.Register();
        var template = BootScene.LoadLoadingLayout()!;
        var layout = template.Instantiate();
        var tab = reply == null ? null : (JsonObject)JsonConvert.AnalysisJson(reply);
        return new WebGLLoaderView(layout) { QueryContentTab = () => tab };
    }

    public override void Dispose()
    {
        HeadlessEngine.Stop();
        base.Dispose();
    }

    [Fact]
    public void StartsAskingTheNetworkWithTheBarEmpty()
    {
        var view = NewView();
        Assert.Equal("正在请求网络", view.ProgressText);
        Assert.Equal(0, view.Percent);
        Assert.False(view.IsMessageBoxShown);
        Assert.Null(view.BackgroundUrl);
    }

    /// <summary>
    /// The percentage adds up the finished steps, whatever their order. In these rows the login
    /// bundle is worth 32 points, the manifest 5 and the Lua list 1: the first row goes 3, 8, 40,
    /// the second 2, 7, 8, 40, and the third 3, 35, 40.
    /// </summary>
    [Theory]
    [InlineData(new[] { Step.QueryUrl, Step.ApkUpdate, Step.VersionTxt, Step.LuaAssetBundleMd5List, Step.AssetBundleManifest, Step.LoadLoginLuaAssetBundle }, new[] { 1, 2, 2, 3, 8, 40 })]
    [InlineData(new[] { Step.QueryUrl, Step.ApkUpdate, Step.VersionTxt, Step.AssetBundleManifest, Step.LuaAssetBundleMd5List, Step.LoadLoginLuaAssetBundle }, new[] { 1, 2, 2, 7, 8, 40 })]
    [InlineData(new[] { Step.QueryUrl, Step.ApkUpdate, Step.VersionTxt, Step.LuaAssetBundleMd5List, Step.LoadLoginLuaAssetBundle, Step.AssetBundleManifest }, new[] { 1, 2, 2, 3, 35, 40 })]
    public void WholeStepsRunThroughTheWeightedPercentages(Step[] order, int[] percents)
    {
        var view = NewView();
        for (int i = 0; i < order.Length; i++)
        {
            view.OnLoadProgress(order[i], 1f);
            Assert.Equal(percents[i], view.Percent);
            Assert.Equal($"正在加载资源，请稍等【{percents[i]}%】", view.ProgressText);
        }
        // The loader reports the login step twice: nothing changes.
        view.OnLoadProgress(Step.LoadLoginLuaAssetBundle, 1f);
        Assert.Equal(40, view.Percent);
    }

    /// <summary>
    /// A partly done step counts for its share and the sum is rounded to a whole number: half of
    /// the login bundle's 32 points gives 16, an eighth of the manifest rounds up to 1, and a
    /// quarter of the query rounds down to 0.
    /// </summary>
    [Theory]
    [InlineData(Step.QueryUrl, 0.25f, 0)]
    [InlineData(Step.AssetBundleManifest, 0.125f, 1)]
    [InlineData(Step.LoadLoginLuaAssetBundle, 0.5f, 16)]
    public void HalvesRoundToEven(Step step, float progress, int percent)
    {
        var view = NewView();
        view.OnLoadProgress(step, progress);
        Assert.Equal(percent, view.Percent);
    }

    /// <summary>
    /// Only newui_audit_version set to true hides the bar and its text. The third row shows that
    /// audit_version alone leaves them visible.
    /// </summary>
    [Theory]
    [InlineData("""{"param_list":{"switch_list":{"newui_audit_version":true}}}""", false)]
    [InlineData("""{"param_list":{"switch_list":{"newui_audit_version":false}}}""", true)]
    [InlineData("""{"param_list":{"switch_list":{"audit_version":true}}}""", true)]
    public void TheReviewLookHidesTheProgress(string reply, bool visible)
    {
        var view = NewView(reply);
        view.OnLoadProgress(Step.QueryUrl, 1f);
        var root = SceneObject.Find("LoadingView")!;
        // ActiveSelf reads the object's own flag, so the check does not depend on whether its
        // parents are active.
        Assert.Equal(visible, root.Transform.Find("Slider")!.SceneObject.ActiveSelf);
        Assert.Equal(visible, root.Transform.Find("ProgressTxt")!.SceneObject.ActiveSelf);
    }

    [Fact]
    public void AFailureShowsTheReasonAndTheButtonRestarts()
    {
        var view = NewView();
        int restarts = 0;
        view.RestartAction = () => restarts++;
        // A success passes an empty reason as well, so the box must open on the success flag and
        // not on the text.
        view.OnLoadComplete(true, string.Empty);
        Assert.False(view.IsMessageBoxShown);
        view.OnLoadComplete(false, "连接服务器失败(-1)");
        Assert.True(view.IsMessageBoxShown);
        Assert.Equal("连接服务器失败(-1)", view.MessageBoxContent);
        var box = SceneObject.Find("LoadingView")!.Transform.Find("MessageBox")!;
        Assert.Equal("提示", box.Find("title")!.SceneObject.GetComponent<Vexa.UI.Text>()!.Content);
        Assert.Equal("确定", box.Find("box_btn/btn_name")!.SceneObject.GetComponent<Vexa.UI.Text>()!.Content);
        // The click both runs RestartAction once and closes the box, so the next failure has to
        // open it again with fresh text.
        view.OnClickMessageBoxBtn();
        Assert.Equal(1, restarts);
        Assert.False(view.IsMessageBoxShown);

        // A failed download comes without a reason: the box still says what happened.
        view.OnLoadComplete(false, string.Empty);
        Assert.Equal(WebGLLoaderView.NoReasonText, view.MessageBoxContent);
    }

    [Fact]
    public void WithoutTheNativeSdkThePackagedPictureIsNotUsed()
    {
        Directory.CreateDirectory(Path.Combine(Application.StreamingAssetsPath, "AgentAssets"));
        // The picture is listed and present on disk, which leaves the missing SDK as the only
        // reason not to use it. Its three bytes are no valid image, but nothing needs to decode
        // them here.
        File.AppendAllText(Path.Combine(Application.StreamingAssetsPath, "file_list.txt"), "AgentAssets/loading_bg.png\n");
        File.WriteAllBytes(Path.Combine(Application.StreamingAssetsPath, "AgentAssets/loading_bg.png"), [1, 2, 3]);
        var view = NewView();
        Assert.Null(view.BackgroundUrl);
        var root = SceneObject.Find("LoadingView")!;
        Assert.True(root.Transform.Find("Background")!.SceneObject.ActiveSelf);
        Assert.False(root.Transform.Find("BackgroundURL")!.SceneObject.ActiveSelf);
    }

    [Fact]
    public void WithTheNativeSdkThePackagedPictureReplacesTheBackground()
    {
        Directory.CreateDirectory(Path.Combine(Application.StreamingAssetsPath, "AgentAssets"));
        // Only the list entry is added and no picture is written, so the view picks the URL from
        // file_list.txt without needing the image itself.
        File.AppendAllText(Path.Combine(Application.StreamingAssetsPath, "file_list.txt"), "AgentAssets/loading_bg.png\n");
        // Must be set before NewView, since BackgroundUrl and the two background objects are
        // already decided when the constructor returns.
        WebGLChannelAgent.platSetting = new WebGLPlatSetting { needSDK = true };
        var view = NewView();
        Assert.Equal("file://" + Application.StreamingAssetsPath + "/AgentAssets/loading_bg.png", view.BackgroundUrl);
        var root = SceneObject.Find("LoadingView")!;
        Assert.False(root.Transform.Find("Background")!.SceneObject.ActiveSelf);
        Assert.True(root.Transform.Find("BackgroundURL")!.SceneObject.ActiveSelf);
    }

    [Fact]
    public void WithTheNativeSdkThePackagedPictureIsLoadedIntoTheUrlBackgroundAtItsOwnSize()
    {
        Directory.CreateDirectory(Path.Combine(Application.StreamingAssetsPath, "AgentAssets"));
        File.AppendAllText(Path.Combine(Application.StreamingAssetsPath, "file_list.txt"), "AgentAssets/loading_bg.png\n");
        // Four bytes per pixel, 336 in all. Width and height differ so that swapped axes would
        // show in the size check.
        var pixels = new byte[12 * 7 * 4];
        // The stream has to be closed before the view is created, so that the loader finds a
        // complete file.
        using (var png = File.Create(Path.Combine(Application.StreamingAssetsPath, "AgentAssets/loading_bg.png")))
            new StbImageWriteSharp.ImageWriter().WritePng(pixels, 12, 7, StbImageWriteSharp.ColorComponents.RedGreenBlueAlpha, png);
        WebGLChannelAgent.platSetting = new WebGLPlatSetting { needSDK = true };
        NewView();
        var picture = SceneObject.Find("LoadingView")!.Transform.Find("BackgroundURL")!.SceneObject.GetComponent<Vexa.UI.RawImage>()!;
        var clock = System.Diagnostics.Stopwatch.StartNew();
        // The picture loads in the background, so the loop steps the engine and sleeps briefly to
        // give the load real time. After ten seconds it stops, and the NotNull check reports the
        // failure.
        while (picture.Texture == null && clock.Elapsed.TotalSeconds < 10)
        {
            HeadlessEngine.Step();
            Thread.Sleep(2);
        }
        Assert.NotNull(picture.Texture);
        // SizeDelta takes the picture's own pixel size instead of keeping the size from the
        // layout.
        Assert.Equal(new System.Numerics.Vector2(12, 7), picture.RectTransform.SizeDelta);
    }
}
