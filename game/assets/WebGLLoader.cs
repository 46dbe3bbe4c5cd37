/*
 * Runs the start-up load as a chain of request callbacks, where the handler of one reply checks it
 * and issues the next request. StartLoad sends the query; its reply settles the package check, the
 * update URL and the version, after which the manifest and the Lua list are requested together and
 * the list's reply starts the login bundle. Finished steps are flagged in one shared array, and
 * the load succeeds when a step finds the whole array set, so the manifest and the login bundle
 * may finish in either order. StartDownloadLuaAssetBundles works from the queue the list filled
 * and needs a successful load first.
 */
using System.Globalization;
using System.Text;
using Json.Analysis;
using Vexa;

namespace Glimr.WebGL;

/// <summary>
/// Brings the client from an empty start to loaded login scripts: the start-up query, the package check, the
/// version, then the bundle manifest and the Lua bundle list side by side, then the login Lua bundle. The first
/// failure ends the load with a reason; afterwards the scripts may have the other Lua bundles downloaded.
/// Main thread only; every request is a frame-spanning task whose late replies a stopped loader ignores.
/// </summary>
public sealed partial class WebGLLoader : IDisposable
{
    /// <summary>
    /// The numeric values index loadStepCompleteDic, so they must stay contiguous from 0 and agree
    /// with StepCount.
    /// </summary>
    public enum LoadStepType
    {
        QueryUrl = 0,
        ApkUpdate = 1,
        VersionTxt = 2,
        AssetBundleManifest = 3,
        LuaAssetBundleMd5List = 4,
        LoadLoginLuaAssetBundle = 5,
    }

    /// <summary>
    /// A non-empty auditQueryUrl is tried before queryUrl, and a non-empty debugUpdateUrl replaces
    /// the update URL from the reply. With isLoadAssetBundle false the manifest, list and login
    /// bundle steps complete without a request.
    /// </summary>
    public sealed class LoadParams
    {
        public string queryUrl = string.Empty;
        public string auditQueryUrl = string.Empty;
        public string debugUpdateUrl = string.Empty;
        public bool isLoadAssetBundle = true;
    }

    /// <summary>
    /// StartLoad creates a fresh instance, and the same object goes to the completion callback and
    /// CurrentResult. isLoading doubles as the guard that lets a load end once: the success and
    /// failure paths return early when it is false.
    /// </summary>
    public sealed class LoadResult
    {
        public bool isSucc;
        public bool isLoading;
        public string failedReason = string.Empty;
        public Dictionary<string, AssetBundleItem> luaAbDic = new(StringComparer.Ordinal);
    }

    /// <summary>The package-update description handed to the host.</summary>
    public sealed class UpdateApkData
    {
        public string ApkUrl = string.Empty;
        public string ApkMD5 = string.Empty;
        public string ApkVersion = string.Empty;
        public string ApkName = string.Empty;
        public string ApkDesc = string.Empty;
        public int ApkSize;
        public string Msg = string.Empty;
        public bool ClearCache;
    }

    /// <summary>
    /// Compared with the names in the Lua list; the matching entry is kept out of the pre-download
    /// queue and loaded as the last step.
    /// </summary>
    public const string loginLuaAbName = "lua/login_ab";
    public const string gameCfgLuaAbName = "lua/gamecfg_ab";
    public const string gameLuaAbName = "lua/game_ab";

    /// <summary>
    /// Must equal the number of LoadStepType values. Too small, and marking the last step would
    /// index past the array; too large, and a slot would stay unset and the load would never
    /// succeed.
    /// </summary>
    const int StepCount = 6;

    /// <summary>Attempts and per-attempt time-outs (seconds) of each request.</summary>
    public sealed class RequestSettings
    {
        /// <summary>
        /// The audit query differs from the normal one in its number of tries; both use
        /// queryTimeout.
        /// </summary>
        public int auditQueryTries = 3;
        public int queryTries = 8;
        public int queryTimeout = 15;
        public int versionTries = 8;
        public int versionTimeout = 60;
        public int manifestTries = 16;
        public int manifestTimeout = 15;
        public int md5ListTries = 8;
        public int md5ListTimeout = 60;
    }

    LoadParams loadParams = new();
    Action<LoadStepType, float>? loadProgressCallback;
    Action<LoadResult>? loadCompeteCallback;
    public Action<string>? loadStepCallback;
    /// <summary>
    /// Holds the reply text after any audit decoding, and is set before validation, so it is
    /// readable even when parsing fails.
    /// </summary>
    string queryContent = string.Empty;
    /// <summary>
    /// Null until a reply parses as a JSON object. The methods that read it with a null-forgiving
    /// mark run after ValidateQuery has succeeded.
    /// </summary>
    JsonObject? queryContentTab;
    string updateUrl = string.Empty;
    /// <summary>
    /// When not empty it wins over both the server's and the debug URL, and it also makes the
    /// version come from version.txt instead of the query.
    /// </summary>
    string overrideUpdateUrl = string.Empty;
    string assetVersion = string.Empty;
    string luaVersion = string.Empty;
    LoadResult loadResult = new();
    /// <summary>
    /// Indexed by LoadStepType and cleared by StartLoad; OnLoadStepSuccess scans it to decide
    /// whether the load is complete.
    /// </summary>
    readonly bool[] loadStepCompleteDic = new bool[StepCount];
    readonly Queue<AssetBundleItem> waitLoadAbQueue = new();
    public readonly int maxLoadingCount = 10;
    bool useDxt;
    bool isMobileWeb;
    AssetBundleItem? logingLuaAbItem;
    /// <summary>
    /// Pre-download bookkeeping: loadedCount counts finished downloads, loadingCount those in
    /// flight, and totalLoadCount the queued list entries, which leaves out the login bundle.
    /// </summary>
    int loadedCount;
    int loadingCount;
    int totalLoadCount;
    Action<bool>? loadLuaComplete;
    Action<float>? loadLuaProgress;
    ReadOnlySpanAction? requireAssetBundleManifestAction;
    Action<Dictionary<string, AssetBundleItem>, string>? requireLuaAction;

    // Bumped by every start and stop: a reply of an earlier generation finds the loader moved on and is dropped.
    int generation;
    bool disposed;

    /// <summary>Receives the manifest bytes, valid only during the call.</summary>
    public delegate void ReadOnlySpanAction(ReadOnlyMemory<byte> bytes);

    /// <summary>Attempts and time-outs of the requests; the defaults are those of a shipped build.</summary>
    public RequestSettings Requests { get; } = new();

    /// <summary>The installed package's version (the application's version by default).</summary>
    public Func<string> InstalledVersion { get; set; } = static () => Application.Version;

    /// <summary>
    /// This is the live object, not a snapshot: its flags change as the load proceeds, and Dispose
    /// empties its dictionary.
    /// </summary>
    public LoadResult CurrentResult => loadResult;

    public bool IsStepComplete(LoadStepType step) => loadStepCompleteDic[(int)step];

    /// <summary>
    /// Read when the query reply or the version text is handled, so it has to be set before those
    /// arrive to affect the URL and the version variant.
    /// </summary>
    public void SetIsUseDxt(bool value) => useDxt = value;

    public void SetIsMobileWeb(bool value) => isMobileWeb = value;

    public void SetOverrideUpdateUrl(string url) => overrideUpdateUrl = url ?? string.Empty;

    /// <summary>
    /// Has to be set before the manifest reply arrives; without a reader the manifest step still
    /// completes.
    /// </summary>
    public void SetReadAssetBundleManifestAction(ReadOnlySpanAction action) => requireAssetBundleManifestAction = action;

    public void SetPreRequireInfo(Action<Dictionary<string, AssetBundleItem>, string> action) => requireLuaAction = action;

    public string GetAssetVersion() => assetVersion;

    public string GetLuaVersion() => luaVersion;

    public string GetUpdateUrl() => updateUrl;

    public string GetQueryContent() => queryContent;

    public JsonObject? GetQueryContentTab() => queryContentTab;

    /// <summary>
    /// An audit URL, if given, is tried first. An empty normal URL fails without any request, so
    /// the completion callback can run before this method returns.
    /// </summary>
    public void StartLoad(LoadParams loadParams, Action<LoadStepType, float>? loadProgressCallback, Action<LoadResult>? loadCompeteCallback)
    {
        ArgumentNullException.ThrowIfNull(loadParams);
        if (disposed)
            throw new ObjectDisposedException(nameof(WebGLLoader));
        // Bumped before anything is requested, so replies to an earlier start no longer match and
        // cannot write into the new result.
        generation++;
        loadResult = new LoadResult { isLoading = true };
        this.loadParams = loadParams;
        this.loadProgressCallback = loadProgressCallback;
        this.loadCompeteCallback = loadCompeteCallback;
        Array.Clear(loadStepCompleteDic);
        if (!string.IsNullOrEmpty(loadParams.auditQueryUrl))
            RequestQueryUrl(loadParams.auditQueryUrl, true);
        else
            RequestQueryUrl(loadParams.queryUrl ?? string.Empty, false);
    }

    public void Update()
    {
        WebGLLoadUtility.Update();
        WebGLLoadCache.Update();
    }

    /// <summary>
    /// Drops the callbacks first, so a stopped load reports neither progress nor completion. Since
    /// it disposes the loader, a later StartLoad on the same instance throws.
    /// </summary>
    public void StopLoad()
    {
        loadResult.isLoading = false;
        loadProgressCallback = null;
        loadCompeteCallback = null;
        Dispose();
    }

    public void Dispose()
    {
        // Invalidating the generation comes first, so a request callback that still runs during or
        // after the cleanup takes its stale branch.
        generation++;
        disposed = true;
        foreach (var item in loadResult.luaAbDic.Values)
        {
            // A bundle that is no longer loaded is not released again; its reference is dropped
            // either way.
            if (item.ab is { IsLoaded: true })
                WebGLBundleCache.ReleaseAssetBundle(item.abName, true);
            item.ab = null;
        }
        loadResult.luaAbDic.Clear();
        waitLoadAbQueue.Clear();
        loadLuaComplete = null;
        loadLuaProgress = null;
        WebGLLoadUtility.Clear();
        WebGLLoadCache.Clear();
    }

    /// <summary>
    /// Callbacks capture the generation when their request is issued. For example, a request sent
    /// in generation 1 is answered after a second start made it 2, so 1 no longer matches and the
    /// reply is dropped.
    /// </summary>
    bool IsCurrent(int gen) => gen == generation && !disposed;

    // ---- step 1: the start-up query ----

    void RequestQueryUrl(string url, bool isAudit)
    {
        Log.Warning($"[WebGLLoader] RequestQueryUrl, Start {url}");
        // An empty URL takes the failure path without a request: for the audit query that means
        // moving on to the normal one, for the normal query the end of the load.
        if (string.IsNullOrEmpty(url))
        {
            OnQueryFailed(url, isAudit);
            return;
        }
        int gen = generation;
        int tries = isAudit ? Requests.auditQueryTries : Requests.queryTries;
        WebGLLoadUtility.RequestGet(url, (ok, body) =>
        {
            if (!IsCurrent(gen))
                return;
            if (!ok)
            {
                OnQueryFailed(url, isAudit);
                return;
            }
            OnQueryReply(url, isAudit, body ?? string.Empty);
        }, tries, Requests.queryTimeout);
    }

    /// <summary>
    /// The fallback happens at most once per start, because the second request is made with isAudit
    /// false and its failure ends the load.
    /// </summary>
    void OnQueryFailed(string url, bool isAudit)
    {
        if (isAudit)
        {
            RequestQueryUrl(loadParams.queryUrl ?? string.Empty, false);
            return;
        }
        Log.Error($"[WebGLLoader] RequestQueryUrl Fail {url}");
        OnLoadFail(LoadStepType.QueryUrl, "连接服务器失败(-1)");
    }

    /// <summary>
    /// Falling back to the normal query happens when the audit request fails, not when its reply is
    /// unusable: a reply that arrives but does not validate ends the load here.
    /// </summary>
    void OnQueryReply(string url, bool isAudit, string body)
    {
        // An audit reply is Base64-decoded with its key and then URL-decoded; a normal reply is
        // used as received.
        queryContent = isAudit ? DecodeUtility.UrlDecode(DecodeUtility.DecodeBase64(body, DecodeUtility.ReviewReplyKey)) : body;
        string? reason = ValidateQuery();
        if (reason != null)
        {
            OnLoadFail(LoadStepType.QueryUrl, reason);
            return;
        }
        OnLoadStepSuccess(LoadStepType.QueryUrl);
        // On 1 the step is marked complete but the chain ends here: no further request is sent,
        // isLoading stays true and the completion callback is not called.
        int apk = CheckPackageUpdate();
        if (apk == -1)
        {
            OnLoadFail(LoadStepType.ApkUpdate, "执行换包失败");
            return;
        }
        OnLoadStepSuccess(LoadStepType.ApkUpdate);
        if (apk == 1)
            return;
        // The step callbacks run inside OnLoadStepSuccess and may have stopped the loader, so the
        // state is checked again before the helpers are initialised.
        if (!loadResult.isLoading)
            return;

        string resolved = ResolveUpdateUrl();
        Log.Warning($"[WebGLLoader] RequestQueryUrl Complete, CDN: {resolved}");
        bool overridden = false;
        // The override is used exactly as given: the slash trimming and the platform suffixes of
        // ResolveUpdateUrl are not applied to it.
        if (!string.IsNullOrEmpty(overrideUpdateUrl))
        {
            resolved = overrideUpdateUrl;
            overridden = true;
            Log.Warning($"[WebGLLoader] 使用了自定义的UpdateUrl: {resolved}");
        }
        updateUrl = resolved;

        // Set up at this point because the final update URL is known only now, and before the
        // requests that build on it are sent.
        WebGLAssetBundleManifest.Clear();
        WebGLLoadCache.Initialize();
        WebGLLoadUtility.Initialize(updateUrl);

        string version = queryContentTab!.GetValue("version_info", "assets_info", "version")?.ToString() ?? string.Empty;
        Log.Warning($"[WebGLLoader] RequestQueryUrl Success {url}, UpdateUrl = {updateUrl}, version = {version}");
        if (overridden || version.Length == 0)
        {
            LoadVersionTxt();
            return;
        }
        // No version.txt is fetched on this path, but its flag must still be set, or the scan for
        // completed steps would never find them all.
        OnLoadStepSuccess(LoadStepType.VersionTxt);
        if (!IsValidVersion(version))
        {
            Log.Error($"[WebGLLoader] RequestQueryUrl Fail, version is Invalid {url}  {version}");
            OnLoadFail(LoadStepType.QueryUrl, "version is Invalid: " + version);
            return;
        }
        // The text may hold two variants separated by a bar. With "10_20|11_21" the default is
        // 10_20, while DXT or mobile web takes 11_21. If the second is missing, the error is
        // logged and the first is used.
        string[] variants = version.Split('|');
        string chosen = variants[0];
        if (useDxt || isMobileWeb)
        {
            if (variants.Length > 1)
            {
                chosen = variants[1];
            }
            else if (useDxt)
            {
                Log.Error($"[WebGLLoader] RequestQueryUrl Fail，使用了DXT格式，却没有指定版本号 {url} {version}");
            }
            else
            {
                Log.Error($"[WebGLLoader] RequestQueryUrl Fail，mobileWeb取不到版本号 {url} {version}");
            }
        }
        // Checking the whole text is not enough, since the underscore may belong to the other
        // variant: "|7_8" passes as a whole, yet its first variant is empty and would make
        // SetVersions throw.
        if (!IsValidVersion(chosen))
        {
            Log.Error($"[WebGLLoader] RequestQueryUrl Fail, version is Invalid {url}  {version}");
            OnLoadFail(LoadStepType.QueryUrl, "version is Invalid: " + version);
            return;
        }
        SetVersions(chosen);
        StartManifestAndList();
    }

    /// <summary>Parses and checks the reply; the failure reason, or null when it is usable.</summary>
    string? ValidateQuery()
    {
        // Cleared first so that a reply that fails to parse does not leave the table of an earlier
        // reply behind.
        queryContentTab = null;
        JsonElement parsed;
        try
        {
            parsed = JsonConvert.AnalysisJson(queryContent);
        }
        catch (Exception e) when (e is JsonAnalysisException or ArgumentException or InvalidOperationException or IndexOutOfRangeException)
        {
            return "Query解析失败";
        }
        // Valid JSON whose root is an array or a plain value is refused too, because the lookups
        // that follow need an object.
        if (parsed is not JsonObject tab)
            return "Query解析失败";
        queryContentTab = tab;
        // Tested before the update URL, so a blocked client gets this reason even if the reply
        // carries no URL.
        if (tab.GetValue("ret")?.ToString() == "login block")
            return "IP已被禁封：" + (tab.GetValue("msg", "ip")?.ToString() ?? string.Empty);
        if (tab.GetValue("param_list", "update_url") == null)
            return "更新url获取失败：" + queryContent;
        return null;
    }

    /// <summary>
    /// The order matters. "cdn/Web/" loses its slash, then matches "/Web" and becomes "cdn/Web/PC"
    /// or "cdn/Web/Mobile". With DXT it becomes "cdn/Web/dxt", which no longer ends in "/Web" and
    /// gets no platform suffix. Backslashes are removed from the server's value, not from the debug
    /// URL.
    /// </summary>
    string ResolveUpdateUrl()
    {
        string url = (queryContentTab!.GetValue("param_list", "update_url")?.ToString() ?? string.Empty).Replace("\\", string.Empty, StringComparison.Ordinal);
        if (!string.IsNullOrEmpty(loadParams.debugUpdateUrl))
            url = loadParams.debugUpdateUrl;
        if (url.EndsWith('/'))
            url = url[..^1];
        if (useDxt)
            url += "/dxt";
        if (url.EndsWith("/Web", StringComparison.Ordinal))
            url += isMobileWeb ? "/Mobile" : "/PC";
        return url;
    }

    /// <summary>Text with an "_" that is not its first character.</summary>
    public static bool IsValidVersion(string version)
    {
        // "3_5" gives index 1 and passes; "_5" gives 0 and "35" gives -1, and both fail.
        // SetVersions relies on this to get a non-empty asset version.
        int i = version.IndexOf('_');
        return i > 0;
    }

    /// <summary>
    /// Requires text that passed IsValidVersion; without an underscore the slice would throw.
    /// "105_88" gives asset version 105 and Lua version 88, and "105_88_3" gives the same, as
    /// anything from the second underscore on is ignored.
    /// </summary>
    void SetVersions(string variant)
    {
        int first = variant.IndexOf('_');
        assetVersion = variant[..first];
        int second = variant.IndexOf('_', first + 1);
        luaVersion = second < 0 ? variant[(first + 1)..] : variant[(first + 1)..second];
    }

    // ---- step 2: the package check ----

    /// <summary>1: the host took the update; −1: the host refused it; 0: no update, go on.</summary>
    int CheckPackageUpdate()
    {
        try
        {
            // The switch has to be the JSON value true; a missing entry, a number or the string
            // "true" means no update.
            if (queryContentTab!.GetValue("param_list", "switch_list", "update_package") is not JsonBoolean { Value: true })
                return 0;
            string offered = queryContentTab.GetValue("version_info", "package_info", "version")?.ToString() ?? string.Empty;
            // An installed version equal to or newer than the offered one needs no update, so the
            // host is asked only when the comparison gives -1.
            if (offered.Length == 0 || ComparePackageVersions(InstalledVersion(), offered) >= 0)
                return 0;
            var info = queryContentTab.GetValue("version_info", "package_info") as JsonObject
                ?? throw new FormatException("no package_info");
            var data = new UpdateApkData
            {
                ApkUrl = Required(info, "url"),
                ApkMD5 = Required(info, "md5"),
                ApkVersion = Required(info, "version"),
                ApkName = info.GetValue("name")?.ToString() ?? string.Empty,
                ApkDesc = info.GetValue("desc")?.ToString() ?? string.Empty,
                Msg = info.GetValue("msg")?.ToString() ?? string.Empty,
                ApkSize = info.GetValue("size") is JsonNumber n ? (int)n.Value : throw new FormatException("size is no number"),
                ClearCache = false,
            };
            return WebGLLoadUtility.UpdateApk(WriteUpdateApkData(data)) ? 1 : -1;
        }
        catch (Exception e) when (e is FormatException or OverflowException)
        {
            // A malformed offer, such as a missing url or a version that is not numeric, is logged
            // and treated as no update, so the load carries on with the installed package.
            Log.Error("Upgrade APK Error!!!!：" + e.Message);
            return 0;
        }
    }

    /// <summary>
    /// The exception is caught in CheckPackageUpdate, which turns a missing mandatory field into
    /// "no update". A field that is present but empty passes.
    /// </summary>
    static string Required(JsonObject info, string key) =>
        info.GetValue(key)?.ToString() ?? throw new FormatException("no " + key);

    /// <summary>
    /// Compares dotted package versions number by number (1.3.0 is newer than 1.2.10); missing numbers count
    /// as 0. A part that is no decimal number is a <see cref="FormatException"/>.
    /// </summary>
    public static int ComparePackageVersions(string installed, string offered)
    {
        ArgumentNullException.ThrowIfNull(installed);
        ArgumentNullException.ThrowIfNull(offered);
        string[] a = installed.Split('.');
        string[] b = offered.Split('.');
        // Running to the longer length lets versions of unequal depth compare: for "1.2" against
        // "1.2.1" the third pair is 0 and 1, giving -1, while "1.2" and "1.2.0" are equal.
        int n = Math.Max(a.Length, b.Length);
        for (int i = 0; i < n; i++)
        {
            long x = i < a.Length ? ParsePart(a[i], installed) : 0;
            long y = i < b.Length ? ParsePart(b[i], offered) : 0;
            // The first difference decides and later parts are not parsed, so "1.3.x" against
            // "1.2.0" gives 1 without an exception.
            if (x != y)
                return x < y ? -1 : 1;
        }
        return 0;
    }

    /// <summary>
    /// NumberStyles.None admits digits alone, so signs, spaces and the empty part in "1..2" are
    /// refused. A number too large for a long also ends as a FormatException, not an overflow.
    /// </summary>
    static long ParsePart(string part, string whole)
    {
        if (!long.TryParse(part, NumberStyles.None, CultureInfo.InvariantCulture, out long v))
            throw new FormatException($"package version {whole} is not dotted decimal numbers");
        return v;
    }

    /// <summary>The update description as JSON, keys in their fixed order, with the host's escape fix-ups.</summary>
    public static string WriteUpdateApkData(UpdateApkData data)
    {
        ArgumentNullException.ThrowIfNull(data);
        var sb = new StringBuilder();
        sb.Append('{');
        AppendMember(sb, "ApkUrl", data.ApkUrl).Append(',');
        AppendMember(sb, "ApkMD5", data.ApkMD5).Append(',');
        AppendMember(sb, "ApkVersion", data.ApkVersion).Append(',');
        AppendMember(sb, "ApkName", data.ApkName).Append(',');
        AppendMember(sb, "ApkDesc", data.ApkDesc).Append(',');
        sb.Append("\"ApkSize\":").Append(data.ApkSize.ToString(CultureInfo.InvariantCulture)).Append(',');
        AppendMember(sb, "Msg", data.Msg).Append(',');
        sb.Append("\"ClearCache\":").Append(data.ClearCache ? "true" : "false");
        sb.Append('}');
        // Undoes double escaping for values that already contain escapes. A value with a backslash
        // before a slash leaves AppendMember with two backslashes there and is cut back to one;
        // likewise a backslash before a quote, written as three backslashes and a quote, becomes
        // one backslash and a quote.
        return sb.ToString()
            .Replace("\\\\\\\"", "\\\"", StringComparison.Ordinal)
            .Replace("\\\\/", "\\/", StringComparison.Ordinal);
    }

    /// <summary>
    /// A null value is written as an empty string. The key is written unescaped, so it must be
    /// plain text. Returning the builder lets the caller chain the comma.
    /// </summary>
    static StringBuilder AppendMember(StringBuilder sb, string key, string value)
    {
        sb.Append('"').Append(key).Append("\":\"");
        foreach (char c in value ?? string.Empty)
        {
            switch (c)
            {
                case '"': sb.Append("\\\""); break;
                case '\\': sb.Append("\\\\"); break;
                case '\n': sb.Append("\\n"); break;
                case '\r': sb.Append("\\r"); break;
                case '\t': sb.Append("\\t"); break;
                default:
                    if (c < ' ')
                        sb.Append("\\u").Append(((int)c).ToString("x4", CultureInfo.InvariantCulture));
                    else
                        sb.Append(c);
                    break;
            }
        }
        return sb.Append('"');
    }

    // ---- step 3: the version text ----

    void LoadVersionTxt()
    {
        // Without bundles no version is needed, so the step is marked done and the following steps
        // complete in turn within this call.
        if (!loadParams.isLoadAssetBundle)
        {
            OnLoadStepSuccess(LoadStepType.VersionTxt);
            StartManifestAndList();
            return;
        }
        // The cached copy is deleted and a random number is put in the query string so that the
        // version text comes from the server and not from a cache.
        WebGLLoadUtility.DelDiskCacheFile("version.txt");
        string url = string.Format(CultureInfo.InvariantCulture, "{0}/version.txt?versio={1}", updateUrl, RandomNumbers.Range(1, 1000000));
        Log.Warning($"[WebGLLoader] LoadVersionTxt, Start {url}");
        int gen = generation;
        WebGLLoadUtility.RequestGet(url, (ok, body) =>
        {
            if (!IsCurrent(gen) || !loadResult.isLoading)
                return;
            if (!ok)
            {
                Log.Error($"[WebGLLoader] LoadVersionTxt Fail {url}");
                // Passing no step means no step text is sent; the completion callback alone
                // reports the failure, with an empty reason.
                OnLoadFail(null, string.Empty);
                return;
            }
            loadProgressCallback?.Invoke(LoadStepType.VersionTxt, 1f);
            // The flag is set directly, without the scan for completion: the manifest and the
            // bundle steps have not begun, so this cannot be the last step.
            loadStepCompleteDic[(int)LoadStepType.VersionTxt] = true;
            string text = body ?? string.Empty;
            string[] variants = text.Split('|');
            string chosen = variants[0];
            if (useDxt)
            {
                if (variants.Length > 1)
                    chosen = variants[1];
                else
                    Log.Error($"[WebGLLoader] LoadVersionTxt 失败，使用了DXT格式，却没有指定版本号, {text}");
            }
            if (!IsValidVersion(chosen))
            {
                Log.Error($"[WebGLLoader] LoadVersionTxt Fail, version is Invalid {url}  {chosen}");
                OnLoadFail(null, string.Empty);
                return;
            }
            SetVersions(chosen);
            Log.Warning($"[WebGLLoader] LoadVersionTxt Succes, url = {url}, luaVersion = {luaVersion}");
            StartManifestAndList();
        }, Requests.versionTries, Requests.versionTimeout);
    }

    /// <summary>
    /// Neither request waits for the other. When bundles are to be loaded, the asset version names
    /// the manifest and the Lua version names the list, so SetVersions must have run before.
    /// </summary>
    void StartManifestAndList()
    {
        LoadAssetBundleManifest();
        LoadLuaAssetBundleMd5List();
    }

    // ---- step 4: the bundle manifest ----

    void LoadAssetBundleManifest()
    {
        if (!loadResult.isLoading)
            return;
        if (!loadParams.isLoadAssetBundle)
        {
            OnLoadStepSuccess(LoadStepType.AssetBundleManifest);
            return;
        }
        string url = string.Format(CultureInfo.InvariantCulture, "{0}/AssetBundle.lua_{1}.txt", updateUrl, assetVersion);
        Log.Warning($"[WebGLLoader] LoadAssetBundleManifest, Start {url}");
        StepText("minifest_start");
        int gen = generation;
        WebGLLoadUtility.RequestGetBytes(url, (ok, bytes) =>
        {
            if (!IsCurrent(gen))
                return;
            if (!ok)
            {
                Log.Error($"[WebGLLoader] LoadAssetBundleManifest Fail {url}");
                OnLoadFail(LoadStepType.AssetBundleManifest, string.Empty);
                return;
            }
            // The Lua list or the login bundle may have failed while this request was running; the
            // load has then already ended and the manifest is not handed on.
            if (!loadResult.isLoading)
                return;
            int count = bytes.Length;
            var copy = bytes.ToArray();
            try
            {
                requireAssetBundleManifestAction?.Invoke(copy);
            }
            catch (Exception e)
            {
                // The scripts' manifest reader failing must not take the queue's bookkeeping with it.
                Log.Error($"[WebGLLoader] LoadAssetBundleManifest, reading failed {url}: {e.Message}");
            }
            loadProgressCallback?.Invoke(LoadStepType.AssetBundleManifest, 1f);
            OnLoadStepSuccess(LoadStepType.AssetBundleManifest);
            Log.Warning($"[WebGLLoader] LoadAssetBundleManifest Success {url}  {count} ");
        }, Requests.manifestTries, Requests.manifestTimeout);
    }

    // ---- step 5: the Lua bundle list ----

    void LoadLuaAssetBundleMd5List()
    {
        if (!loadResult.isLoading)
            return;
        if (!loadParams.isLoadAssetBundle)
        {
            OnLoadStepSuccess(LoadStepType.LuaAssetBundleMd5List);
            TryLoadLoginLuaAssetBundle();
            return;
        }
        string url = string.Format(CultureInfo.InvariantCulture, "{0}/LuaAssetBundle/lua_md5_list.txt_{1}", updateUrl, luaVersion);
        Log.Warning($"[WebGLLoader] LoadLuaAssetBundleMd5List, Start {url}");
        StepText("md5_start");
        int gen = generation;
        WebGLLoadUtility.RequestGet(url, (ok, body) =>
        {
            if (!IsCurrent(gen))
                return;
            if (!ok)
            {
                Log.Error($"[WebGLLoader] LoadLuaAssetBundleMd5List Fail {url}");
                OnLoadFail(LoadStepType.LuaAssetBundleMd5List, string.Empty);
                return;
            }
            if (!loadResult.isLoading)
                return;
            // Marking the step before reading the list cannot end the load early, because the
            // login bundle's flag is still unset.
            OnLoadStepSuccess(LoadStepType.LuaAssetBundleMd5List);
            ReadLuaList(body ?? string.Empty);
            Log.Warning($"[WebGLLoader] LoadLuaAssetBundleMd5List Success {url} ,  luaCount = {loadResult.luaAbDic.Count}");
            Log.Warning("[WebGLLoader] TryLoadLoginLuaAssetBundle, Start");
            TryLoadLoginLuaAssetBundle();
        }, Requests.md5ListTries, Requests.md5ListTimeout);
    }

    /// <summary>
    /// A line has four fields separated by single spaces: "lua/game_ab 9f 2048 3" gives size 2048
    /// and count 3. Lines with another field count, such as the blank one after the last line feed,
    /// and names outside "lua/" are skipped silently. Lines must end in a bare line feed, as a
    /// carriage return would stay in the last field and fail the number check.
    /// </summary>
    void ReadLuaList(string text)
    {
        foreach (string line in text.Split('\n'))
        {
            string[] f = line.Split(' ');
            if (f.Length != 4)
                continue;
            string name = f[0];
            if (!name.StartsWith("lua/", StringComparison.Ordinal))
                continue;
            // A size or count that is no decimal number is outside the list's format: the line is skipped.
            if (!int.TryParse(f[2], NumberStyles.None, CultureInfo.InvariantCulture, out int size)
                || !int.TryParse(f[3], NumberStyles.None, CultureInfo.InvariantCulture, out int count))
            {
                Log.Error($"[WebGLLoader] LoadLuaAssetBundleMd5List, bad line skipped: {line}");
                continue;
            }
            // A name listed twice keeps its first line.
            if (loadResult.luaAbDic.ContainsKey(name))
                continue;
            var item = new AssetBundleItem(name, f[1], size, count);
            loadResult.luaAbDic.Add(name, item);
            // The login entry goes into the dictionary but not into the queue or the total, so the
            // pre-download neither fetches it again nor counts it in its progress.
            if (name == loginLuaAbName)
            {
                logingLuaAbItem = item;
            }
            else
            {
                waitLoadAbQueue.Enqueue(item);
                totalLoadCount++;
            }
        }
    }

    // ---- step 6: the login Lua bundle ----

    void TryLoadLoginLuaAssetBundle()
    {
        if (!loadResult.isLoading)
            return;
        if (!loadParams.isLoadAssetBundle)
        {
            OnLoadStepSuccess(LoadStepType.LoadLoginLuaAssetBundle);
            return;
        }
        StepText("login_lua_start");
        var item = logingLuaAbItem;
        // The list was read but had no usable line for the login bundle; the login scripts cannot
        // be loaded without it, so the load fails.
        if (item == null)
        {
            Log.Error($"[WebGLLoader] LoadLuaConfigAssetBundleOnce Fail {loginLuaAbName} ");
            OnLoadFail(LoadStepType.LoadLoginLuaAssetBundle, string.Empty);
            return;
        }
        int gen = generation;
        WebGLLoadUtility.DownloadLuaAssetBundle(item.abName, item.md5, item.size, (ab, result) =>
        {
            if (!IsCurrent(gen))
            {
                // The bundle arrived after a stop or restart. It was never stored in item.ab, so
                // Dispose could not have released it and it has to be given back here.
                if (ab != null)
                    WebGLBundleCache.ReleaseAssetBundle(item.abName, true);
                return;
            }
            if (ab == null)
            {
                Log.Error($"[WebGLLoader] LoadLuaConfigAssetBundleOnce Fail {item.abName} {item.md5}");
                OnLoadFail(LoadStepType.LoadLoginLuaAssetBundle, string.Empty);
                return;
            }
            // Stored before the step is reported, because that report may call the completion
            // callback, whose receiver can look for the bundle in the result.
            item.ab = ab;
            loadProgressCallback?.Invoke(LoadStepType.LoadLoginLuaAssetBundle, 1f);
            OnLoadStepSuccess(LoadStepType.LoadLoginLuaAssetBundle);
        });
    }

    // ---- outcome ----

    void StepText(string text)
    {
        // An exception from the listener is logged and goes no further, so it cannot break off the
        // step that is being reported.
        try
        {
            loadStepCallback?.Invoke(text);
        }
        catch (Exception e)
        {
            Log.Error($"[WebGLLoader] step callback {text}: {e.Message}");
        }
    }

    /// <summary>
    /// Calls that come after the load has ended are ignored, so a late step neither reports
    /// progress nor completes a failed load.
    /// </summary>
    void OnLoadStepSuccess(LoadStepType step)
    {
        if (!loadResult.isLoading)
            return;
        loadProgressCallback?.Invoke(step, 1f);
        loadStepCompleteDic[(int)step] = true;
        string? text = step switch
        {
            LoadStepType.QueryUrl => "query_suc",
            LoadStepType.ApkUpdate => "upgrade_apk_suc",
            LoadStepType.AssetBundleManifest => "minifest_suc",
            LoadStepType.LuaAssetBundleMd5List => "md5_suc",
            LoadStepType.LoadLoginLuaAssetBundle => "login_lua_suc",
            _ => null,
        };
        if (text != null)
            StepText(text);
        for (int i = 0; i < StepCount; i++)
        {
            if (!loadStepCompleteDic[i])
                return;
        }
        Log.Warning("[WebGLLoader] OnAllSucc!");
        // Both flags are set before the callback, so that the receiver may call
        // StartDownloadLuaAssetBundles, which insists on isSucc, directly from it.
        loadResult.isSucc = true;
        loadResult.isLoading = false;
        loadCompeteCallback?.Invoke(loadResult);
    }

    /// <summary>
    /// The first failure wins: if the manifest fails and the Lua list fails after it, the second
    /// call finds isLoading false and the first reason stands.
    /// </summary>
    void OnLoadFail(LoadStepType? step, string reason)
    {
        if (!loadResult.isLoading)
            return;
        string? text = step switch
        {
            LoadStepType.QueryUrl => "query_fail",
            LoadStepType.ApkUpdate => "upgrade_apk_fail",
            LoadStepType.AssetBundleManifest => "minifest_fail",
            LoadStepType.LuaAssetBundleMd5List => "md5_fail",
            LoadStepType.LoadLoginLuaAssetBundle => "login_lua_fail",
            _ => null,
        };
        if (text != null)
            StepText(text);
        loadResult.failedReason = reason ?? string.Empty;
        loadResult.isSucc = false;
        loadResult.isLoading = false;
        loadCompeteCallback?.Invoke(loadResult);
    }

    // ---- pre-download of the other Lua bundles ----

    public void StartDownloadLuaAssetBundles(Action<float>? loadLuaProgress, Action<bool>? loadLuaComplete)
    {
        // The queue and the total are filled during the load, so starting earlier is refused with
        // a log entry, and neither callback is called.
        if (!loadResult.isSucc)
        {
            Log.Error("[WebGLLoader] StartDownloadLuaAssetBundles， 请在加载游戏的LuaBundles前先执行完WebGLLoader的所有Step!");
            return;
        }
        if (!loadParams.isLoadAssetBundle)
        {
            loadLuaProgress?.Invoke(1f);
            loadLuaComplete?.Invoke(true);
            return;
        }
        this.loadLuaProgress = loadLuaProgress;
        this.loadLuaComplete = loadLuaComplete;
        TryLoadLuaAssetBundles();
    }

    /// <summary>
    /// Keeps at most maxLoadingCount downloads in flight. With 25 entries the first call starts 10,
    /// and each success calls back in here to start another; once all 25 have finished, completion
    /// is reported. An empty list reports completion at once.
    /// </summary>
    void TryLoadLuaAssetBundles()
    {
        if (waitLoadAbQueue.Count > 0 || loadedCount < totalLoadCount)
        {
            // Re-checked each time: a disk-cache hit completes inside the call and starts the next one itself.
            while (waitLoadAbQueue.Count > 0 && loadingCount < maxLoadingCount)
            {
                var item = waitLoadAbQueue.Dequeue();
                // Raised before the request, since a download that completes inside the call
                // lowers it again in OnPreDownloaded.
                loadingCount++;
                int gen = generation;
                WebGLLoadUtility.DownloadLuaAssetBundle(item.abName, item.md5, item.size, (ab, result) => OnPreDownloaded(item, ab, gen));
            }
            // Returns even if the loop has just emptied the queue. With one entry that completes
            // inside the call, the nested call has already reported completion, and falling
            // through would report it twice.
            return;
        }
        Log.Warning($"[WebGLLoader] TryLoadLuaAssetBundles Succ {loadedCount} {totalLoadCount}");
        loadLuaComplete?.Invoke(true);
    }

    void OnPreDownloaded(AssetBundleItem item, AssetBundle? ab, int gen)
    {
        // A stale download gives its bundle back and leaves the counters alone, as the loader it
        // belonged to has been stopped or restarted.
        if (!IsCurrent(gen))
        {
            if (ab != null)
                WebGLBundleCache.ReleaseAssetBundle(item.abName, true);
            return;
        }
        loadedCount++;
        loadingCount--;
        if (ab == null)
        {
            Log.Error($"[WebGLLoader] LoadLuaConfigAssetBundleOnce Fail {item.abName}  {item.md5}");
            loadLuaComplete?.Invoke(false);
            return;
        }
        // The cast avoids integer division: 5 of 20 gives 0.25 instead of 0. The total is at least
        // 1 here, because the item came from the queue and was counted when queued.
        loadLuaProgress?.Invoke((float)loadedCount / totalLoadCount);
        // Set before the next round, which may report completion to a caller that expects the
        // bundle to be in place.
        item.ab = ab;
        TryLoadLuaAssetBundles();
    }
}
