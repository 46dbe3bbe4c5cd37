using System.Text.Json;
using Vexa;

namespace Glimr.WebGL;

/// <summary>
/// The build's platform settings: which host it runs on and where it asks for its start-up configuration.
/// Loaded once by <see cref="WebGLChannelAgent"/> under the resource name "WebGLPlatSetting".
/// </summary>
public sealed class WebGLPlatSetting
{
    public const string ResourceName = "WebGLPlatSetting";

    /// <summary>Development query endpoint of the embedded content server; shipped builds carry their own.</summary>
    public const string DefaultQueryUrl = "http://127.0.0.1:8080/query";

    public string queryUrl = DefaultQueryUrl;
    public string channelId = "dev";
    public WebGLPlatType platType = WebGLPlatType.Editor;
    public string overrideUpdateUrl = string.Empty;
    public bool needSDK;
    public bool isDebug;
    public List<string> preDownLoadAbList = new();

    /// <summary>
    /// How the resource is loaded. The desktop default reads "WebGLPlatSetting.json" from the packaged
    /// files when it exists, and otherwise answers an app build over the stand-in hosts.
    /// </summary>
    public static Func<WebGLPlatSetting?> ResourceLoader { get; set; } = LoadDefault;

    /// <summary>Back to the packaged-or-default loader.</summary>
    public static void ResetResourceLoader() => ResourceLoader = LoadDefault;

    public string GetInfo() => $"querUrl={queryUrl}, channelId={channelId}, platType={platType}, needSdk = {(needSDK ? "True" : "False")}";

    /// <summary>The desktop's settings when none are packaged: a Windows app build without channel SDK.</summary>
    public static WebGLPlatSetting DesktopDefault() => new() { platType = WebGLPlatType.Windows };

    static WebGLPlatSetting? LoadDefault()
    {
        string path = Path.Combine(Application.StreamingAssetsPath, ResourceName + ".json");
        return File.Exists(path) ? FromJsonFile(path) : DesktopDefault();
    }

    /// <summary>Reads the asset's fields from a JSON object; unknown members are ignored, a bad file gives none.</summary>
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

    public static WebGLPlatSetting? FromJson(string json)
    {
        ArgumentNullException.ThrowIfNull(json);
        try
        {
            using var doc = JsonDocument.Parse(json);
            var root = doc.RootElement;
            if (root.ValueKind != JsonValueKind.Object)
                return null;
            var s = new WebGLPlatSetting();
            foreach (var p in root.EnumerateObject())
            {
                switch (p.Name)
                {
                    case nameof(queryUrl): s.queryUrl = p.Value.GetString() ?? string.Empty; break;
                    case nameof(channelId): s.channelId = p.Value.GetString() ?? string.Empty; break;
                    case nameof(platType):
                        s.platType = p.Value.ValueKind == JsonValueKind.Number
                            ? (WebGLPlatType)p.Value.GetInt32()
                            : Enum.Parse<WebGLPlatType>(p.Value.GetString() ?? nameof(WebGLPlatType.Editor), ignoreCase: true);
                        break;
                    case nameof(overrideUpdateUrl): s.overrideUpdateUrl = p.Value.GetString() ?? string.Empty; break;
                    case nameof(needSDK): s.needSDK = p.Value.GetBoolean(); break;
                    case nameof(isDebug): s.isDebug = p.Value.GetBoolean(); break;
                    case nameof(preDownLoadAbList):
                        foreach (var e in p.Value.EnumerateArray())
                            s.preDownLoadAbList.Add(e.GetString() ?? string.Empty);
                        break;
                }
            }
            return s;
        }
        catch (Exception e) when (e is JsonException or InvalidOperationException or ArgumentException or FormatException)
        {
            Log.Error($"[WebGLPlatSetting] unreadable settings: {e.Message}");
            return null;
        }
    }
}
