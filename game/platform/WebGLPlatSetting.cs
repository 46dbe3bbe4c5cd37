using Vexa;
using Vexa.Script;

namespace Glimr.WebGL;

/// <summary>
/// The build's platform settings: which host it runs on and where it asks for its start-up configuration.
/// Loaded once by <see cref="WebGLChannelAgent"/> under the resource name "WebGLPlatSetting".
/// </summary>
[LuaBind]
public sealed class WebGLPlatSetting
{
    [LuaHide]
    public const string ResourceName = "WebGLPlatSetting";

    /// <summary>Development query endpoint of the embedded content server; shipped builds carry their own.</summary>
    [LuaHide]
    public const string DefaultQueryUrl = "http://127.0.0.1:8080/query";

    public string queryUrl = DefaultQueryUrl;
    public string channelId = "dev";
    public WebGLPlatType platType = WebGLPlatType.Editor;

    [LuaHide]
    public string overrideUpdateUrl = string.Empty;

    public bool needSDK;
    public bool isDebug;

    [LuaHide]
    public List<string> preDownLoadAbList = new();

    // The engine makes the asset when it loads it; scripts only read and write the fields.
    [LuaHide]
    public WebGLPlatSetting()
    {
    }

    /// <summary>
    /// How the resource is loaded. The desktop default reads "WebGLPlatSetting.json" from the packaged
    /// files when it exists, and otherwise answers an app build over the stand-in hosts.
    /// </summary>
    [LuaHide]
    public static Func<WebGLPlatSetting?> ResourceLoader { get; set; } = LoadDefault;

    /// <summary>Back to the packaged-or-default loader.</summary>
    [LuaHide]
    public static void ResetResourceLoader() => ResourceLoader = LoadDefault;

    public string GetInfo() => $"querUrl={queryUrl}, channelId={channelId}, platType={platType}, needSdk = {(needSDK ? "True" : "False")}";

    /// <summary>The desktop's settings when none are packaged: a Windows app build without channel SDK.</summary>
    [LuaHide]
    public static WebGLPlatSetting DesktopDefault() => new() { platType = WebGLPlatType.Windows };

    static WebGLPlatSetting? LoadDefault()
    {
        string path = Path.Combine(Application.StreamingAssetsPath, ResourceName + ".json");
        return File.Exists(path) ? FromJsonFile(path) : DesktopDefault();
    }

    [LuaHide]
    public static WebGLPlatSetting? FromJsonFile(string path)
    {
        ArgumentNullException.ThrowIfNull(path);
        try
        {
            return FromJson(File.ReadAllText(path));
        }
        catch (IOException e)
        {
            Log.Error($"[WebGLPlatSetting] {path}: {e.Message}");
            return null;
        }
    }

    /// <summary>The asset's fields from a JSON object (unknown members ignored); none, with an error, for anything unreadable.</summary>
    [LuaHide]
    public static WebGLPlatSetting? FromJson(string json)
    {
        ArgumentNullException.ThrowIfNull(json);
        try
        {
            return JsonMapper.FromJson<WebGLPlatSetting>(json);
        }
        catch (ArgumentException e)
        {
            Log.Error($"[WebGLPlatSetting] unreadable settings: {e.Message}");
            return null;
        }
    }
}
