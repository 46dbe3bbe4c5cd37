using System.Globalization;
using System.Text;
using Corvane;
using Glimr.WebGL;
using Json.Analysis;
using Vexa;
using Vexa.Web;

/// <summary>
/// Boot-scene component that asks the init query URLs whether the build is under store review and then loads
/// the scene "start" (review) or "main". Failed or unusable replies are asked again after a pause, cycling
/// through the URLs while the review period lasts; after the set number of tries it boots "main".
/// Main thread only.
/// </summary>
public sealed class AuditGameRoot : Behaviour, IFrameHandler
{
    public enum State
    {
        None = -1,
        Start = 0,
        RequestUrl = 1,
        Finish = 2,
    }

    public const string ReviewScene = "start";
    public const string NormalScene = "main";

    public List<string> init_urls = new();
    public string agent_id = string.Empty;
    public string pkg_version = string.Empty;
    public string asset_version = string.Empty;
    public string device = string.Empty;
    public bool is_audit;
    public bool is_first_request = true;
    public string audit_version_urls = string.Empty;
    public int init_url_index;
    public bool requestUrlStarted;
    public bool requestUrlSucc;
    public double local_time;
    /// <summary>Seconds since 1970-01-01 up to which failed requests move on to the next URL; set in the scene.</summary>
    public double audit_time;
    public State curState = State.Start;

    /// <summary>The URL asked in debug builds and when the channel SDK gives none.</summary>
    public string developmentUrl = WebGLPlatSetting.DefaultQueryUrl;

    int triesFailed;
    float nextRequestTime;
    int generation;

    /// <summary>Requests that failed or gave an unusable reply so far.</summary>
    public int FailedTries => triesFailed;

    protected override void OnFirstRun()
    {
        agent_id = Safe(ChannelAgent.GetChannelID);
        pkg_version = Application.Version;
        device = Safe(DeviceTool.GetDeviceID);
        local_time = (DateTime.Now - new DateTime(1970, 1, 1, 0, 0, 0, DateTimeKind.Unspecified)).TotalSeconds;
        string initUrl = Application.IsDebugBuild ? string.Empty : Safe(ChannelAgent.GetInitUrl);
        init_urls = initUrl.Length == 0 ? new List<string> { developmentUrl } : new List<string>(initUrl.Split(','));
        audit_version_urls = init_urls[^1];
    }

    static string Safe(Func<string> get)
    {
        try
        {
            return get() ?? string.Empty;
        }
        catch (Exception e) when (e is InvalidOperationException or Vexa.Platform.JavaException)
        {
            return string.Empty;
        }
    }

    public void OnFrame()
    {
        switch (curState)
        {
            case State.Finish:
                curState = State.None;
                string scene = is_audit ? ReviewScene : NormalScene;
                Destroy(SceneObject);
                if (SceneManager.GetBuildIndex(scene) < 0)
                {
                    Log.Error($"[AuditGameRoot] scene {scene} is not in the build");
                    return;
                }
                SceneManager.LoadScene(scene);
                break;
            case State.RequestUrl:
                if (Time.RealtimeSinceStartup >= nextRequestTime)
                    OnRequestUrl(GetQueryUrl());
                break;
            case State.Start:
                if (!requestUrlSucc)
                    curState = State.RequestUrl;
                break;
        }
    }

    public static string OsWord() => Application.Platform switch
    {
        RuntimePlatform.WindowsPlayer or RuntimePlatform.Editor => "windows",
        RuntimePlatform.IPhonePlayer => "ios",
        RuntimePlatform.Android => "android",
        _ => "unknown",
    };

    public string GetQueryUrl()
    {
        string baseUrl = is_first_request ? audit_version_urls : init_urls[init_url_index];
        string data = Safe(ChannelAgent.GetInitData);
        string data64 = data.Length > 0 ? Convert.ToBase64String(Encoding.UTF8.GetBytes(data)) : string.Empty;
        string os = OsWord();
        if (baseUrl.Contains('?'))
        {
            string url = baseUrl.Replace("{{plat}}", agent_id, StringComparison.Ordinal)
                .Replace("{{pkg}}", pkg_version, StringComparison.Ordinal)
                .Replace("{{asset}}", asset_version, StringComparison.Ordinal)
                .Replace("{{device}}", device, StringComparison.Ordinal)
                .Replace("{{os}}", os, StringComparison.Ordinal);
            return data64.Length > 0 ? url.Replace("{{data}}", data64, StringComparison.Ordinal) : url;
        }
        string query = string.Format(CultureInfo.InvariantCulture, "{0}?plat={1}&pkg={2}&asset={3}&device={4}&os={5}&speed={6}",
            baseUrl, agent_id, pkg_version, asset_version, device, os, string.Empty);
        return data64.Length > 0 ? $"{query}&data={data64}" : query;
    }

    public void OnRequestUrl(string query_url)
    {
        if (string.IsNullOrEmpty(query_url) || requestUrlStarted)
            return;
        requestUrlStarted = true;
        int gen = ++generation;
        var request = WebRequest.Get(query_url);
        request.SendWebRequest().Completed += _ =>
        {
            bool ok = request.Result == WebRequestResult.Success;
            string body = ok ? request.DownloadHandler.Text : request.Error ?? string.Empty;
            request.Dispose();
            if (gen != generation || !Alive(this))
                return;
            OnReply(ok, body);
        };
    }

    void OnReply(bool ok, string body)
    {
        if (!requestUrlStarted)
            return;
        if (!ok)
        {
            OnFailedTry($"request failed: {body}");
            return;
        }
        var reply = ReadReply(body);
        if (reply == null)
        {
            // An empty or unreadable reply is a failed try, not a reason to wait forever.
            OnFailedTry("reply is no JSON object");
            return;
        }
        if (reply.GetValue("param_list", "switch_list", "audit_version") is JsonBoolean audit)
            is_audit = audit.Value;
        requestUrlStarted = false;
        requestUrlSucc = true;
        curState = State.Finish;
    }

    void OnFailedTry(string why)
    {
        requestUrlStarted = false;
        triesFailed++;
        if (local_time <= audit_time)
        {
            is_first_request = false;
            init_url_index = (init_url_index + 1) % init_urls.Count;
        }
        var settings = ReviewSettings.Current;
        if (triesFailed >= settings.MaxTries)
        {
            Log.Error($"[AuditGameRoot] no usable reply after {triesFailed} tries ({why}); starting {NormalScene}");
            is_audit = false;
            curState = State.Finish;
            return;
        }
        Log.Warning($"[AuditGameRoot] {why}; asking again in {settings.RetryInterval} s");
        nextRequestTime = Time.RealtimeSinceStartup + settings.RetryInterval;
    }

    static JsonObject? ReadReply(string body)
    {
        if (string.IsNullOrEmpty(body))
            return null;
        var obj = Parse(body);
        if (obj == null)
            return null;
        if (obj.GetValue("t") is { } t && obj.GetValue("data") is { } data)
        {
            string[] parts = t.ToString().Split(',');
            if (parts.Length == 2 && parts[0] == "1" && int.TryParse(parts[1], NumberStyles.None, CultureInfo.InvariantCulture, out int n))
            {
                string decoded = Base64Decode(data.ToString(), n);
                if (decoded.Length > 0)
                    return Parse(decoded);
            }
        }
        return obj;
    }

    static JsonObject? Parse(string text)
    {
        try
        {
            return JsonConvert.AnalysisJson(text) as JsonObject;
        }
        catch (Exception e) when (e is JsonAnalysisException or ArgumentException or InvalidOperationException or IndexOutOfRangeException)
        {
            return null;
        }
    }

    /// <summary>The rotated reply: the last <paramref name="data_length"/> characters moved to the front, then Base64 of UTF-8.</summary>
    public static string Base64Decode(string data, int data_length)
    {
        ArgumentNullException.ThrowIfNull(data);
        if (data_length < 0 || data_length > data.Length)
            return string.Empty;
        string rotated = data[^data_length..] + data[..^data_length];
        try
        {
            return Encoding.UTF8.GetString(Convert.FromBase64String(rotated));
        }
        catch (FormatException)
        {
            return string.Empty;
        }
    }
}
