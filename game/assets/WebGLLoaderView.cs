using Glimr;
using Glimr.WebGL;
using Json.Analysis;
using Vexa;
using Vexa.UI;

/// <summary>
/// The loading screen during start-up: turns the loader's per-step progress into a weighted percentage, hides
/// the progress widgets when the content server asks for the review look, chooses the background, and on
/// failure shows a message box whose button restarts the game. A plain object over the loading layout.
/// Main thread only.
/// </summary>
public sealed class WebGLLoaderView
{
    public sealed class LoadStepItem
    {
        public int budget;
        public int cost;
        public string desc = string.Empty;

        public LoadStepItem(int budget) => this.budget = budget;
    }

    const string AgentLoadingBg = "AgentAssets/loading_bg.png";

    /// <summary>The box's text for a failure that came without a reason (the loader gives none for failed downloads).</summary>
    public const string NoReasonText = "资源加载失败，请检查网络后重试";

    readonly Text? progressTxt;
    readonly Slider? slider;
    readonly Text? btnNameTxt;
    readonly Text? boxContentTxt;
    readonly Text? boxTtileTxt;
    readonly Button? boxBtn;
    readonly SceneObject? messageBox;
    readonly RawImage? urlBg;
    readonly RawImage? bg;
    Action? clickCallback;
    readonly Dictionary<WebGLLoader.LoadStepType, LoadStepItem> loadStepDic = new();
    readonly float totalCostPercent = 0.4f;
    bool? isIOSAudit;
    readonly SceneObject root;

    /// <summary>What the box button restarts; <see cref="GameRoot.Restart"/> of the live start-up object by default.</summary>
    public Action RestartAction { get; set; } = static () => GameRoot.Instance?.Restart();

    /// <summary>The parsed start-up reply the review look reads; the live start-up object's by default.</summary>
    public Func<JsonObject?> QueryContentTab { get; set; } = static () => GameRoot.GetQueryContentTab();

    public WebGLLoaderView(SceneObject layout)
    {
        ArgumentNullException.ThrowIfNull(layout);
        root = layout;
        progressTxt = Find<Text>("ProgressTxt");
        slider = Find<Slider>("Slider");
        boxTtileTxt = Find<Text>("title");
        boxContentTxt = Find<Text>("box_content");
        btnNameTxt = Find<Text>("btn_name");
        boxBtn = Find<Button>("box_btn");
        messageBox = FindObject("MessageBox");
        bg = Find<RawImage>("Background");
        urlBg = Find<RawImage>("BackgroundURL");
        boxBtn?.OnClick.AddListener(OnClickMessageBoxBtn);

        loadStepDic.Add(WebGLLoader.LoadStepType.QueryUrl, new LoadStepItem(2));
        loadStepDic.Add(WebGLLoader.LoadStepType.ApkUpdate, new LoadStepItem(2));
        loadStepDic.Add(WebGLLoader.LoadStepType.VersionTxt, new LoadStepItem(2));
        loadStepDic.Add(WebGLLoader.LoadStepType.AssetBundleManifest, new LoadStepItem(12));
        loadStepDic.Add(WebGLLoader.LoadStepType.LuaAssetBundleMd5List, new LoadStepItem(2));
        loadStepDic.Add(WebGLLoader.LoadStepType.LoadLoginLuaAssetBundle, new LoadStepItem(80));

        if (progressTxt != null)
            progressTxt.Content = "正在请求网络";
        slider?.SetValueWithoutNotify(0f);
        FlushBg();
    }

    /// <summary>The percentage shown, 0 to 40 during the loader's steps.</summary>
    public int Percent { get; private set; }

    public bool IsMessageBoxShown => messageBox is { ActiveSelf: true };

    public string ProgressText => progressTxt?.Content ?? string.Empty;

    public bool? IsIOSAudit => isIOSAudit;

    public void OnLoadProgress(WebGLLoader.LoadStepType loadStepType, float progress)
    {
        if (!loadStepDic.TryGetValue(loadStepType, out var item))
        {
            Log.Error($"[WebGLLoaderView] OnLoadProgress 没有配置对应的加载步类型 {loadStepType}");
            return;
        }
        item.cost = (int)Math.Round(item.budget * (double)progress, MidpointRounding.ToEven);
        double sum = 0;
        foreach (var step in loadStepDic.Values)
            sum += step.cost;
        sum *= totalCostPercent;
        Percent = (int)Math.Round(sum, MidpointRounding.ToEven);
        if (progressTxt != null)
            progressTxt.Content = $"正在加载资源，请稍等【{Percent}%】";
        slider?.SetValueWithoutNotify((float)(sum / 100.0));
        FlushPanel();
    }

    public void OnLoadComplete(bool isSucc, string reason)
    {
        if (!isSucc)
            ShowMessageBox(reason ?? string.Empty);
    }

    public void ShowMessageBox(string reason)
    {
        clickCallback = RestartAction;
        if (boxTtileTxt != null)
            boxTtileTxt.Content = "提示";
        // A box that says nothing leaves the user guessing: an empty reason still gets a text.
        if (boxContentTxt != null)
            boxContentTxt.Content = string.IsNullOrEmpty(reason) ? NoReasonText : reason;
        if (btnNameTxt != null)
            btnNameTxt.Content = "确定";
        messageBox?.SetActive(true);
    }

    public string MessageBoxContent => boxContentTxt?.Content ?? string.Empty;

    public void OnClickMessageBoxBtn()
    {
        clickCallback?.Invoke();
        messageBox?.SetActive(false);
    }

    public void FlushPanel()
    {
        if (isIOSAudit == null && QueryContentTab() is { } tab
            && tab.GetValue("param_list", "switch_list", "newui_audit_version") is JsonBoolean b)
            isIOSAudit = b.Value;
        if (isIOSAudit is { } audit)
        {
            slider?.SceneObject.SetActive(!audit);
            progressTxt?.SceneObject.SetActive(!audit);
        }
    }

    /// <summary>The package's own loading picture only with the native SDK; otherwise the layout's default background.</summary>
    public void FlushBg()
    {
        string? path = null;
        if (WebGLChannelAgent.NeedSDK())
        {
            try
            {
                string list = EncryptMgr.IsEncryptAsset()
                    ? EncryptMgr.ReadEncryptFile(Path.Combine(Application.StreamingAssetsPath, EncryptMgr.GetAliasResPath("file_list.txt")))
                    : StreamingAssets.ReadAllText("file_list.txt");
                if (list.Contains(AgentLoadingBg, StringComparison.Ordinal))
                {
                    path = EncryptMgr.IsEncryptAsset()
                        ? EncryptMgr.DecryptAgentAssets(Path.Combine(Application.StreamingAssetsPath, EncryptMgr.GetAliasResPath(AgentLoadingBg)))
                        : Application.StreamingAssetsPath + "/" + AgentLoadingBg;
                    if (!path.Contains("file://", StringComparison.Ordinal))
                        path = "file://" + path;
                }
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException)
            {
                path = null;
            }
        }
        if (path != null)
        {
            bg?.SceneObject.SetActive(false);
            urlBg?.SceneObject.SetActive(true);
            BackgroundUrl = path;
            var picture = urlBg;
            // The picture sizes the raw image when it arrives; a failure is logged by the loading function.
            picture?.LoadUrlImg(path, texture =>
            {
                if (texture != null && picture.IsAlive)
                    picture.SetNativeSize();
            });
        }
        else
        {
            bg?.SceneObject.SetActive(true);
            urlBg?.SceneObject.SetActive(false);
        }
    }

    /// <summary>The packaged picture chosen for the background, or null for the layout's own.</summary>
    public string? BackgroundUrl { get; private set; }

    T? Find<T>(string name) where T : class => FindObject(name)?.GetComponent<T>();

    /// <summary>The layout's widget of that name, hidden ones included.</summary>
    SceneObject? FindObject(string name) => FindIn(root.Transform, name);

    static SceneObject? FindIn(Transform t, string name)
    {
        if (t.SceneObject.Name == name)
            return t.SceneObject;
        for (int i = 0; i < t.ChildCount; i++)
        {
            var found = FindIn(t.GetChild(i), name);
            if (found != null)
                return found;
        }
        return null;
    }
}
