/*
 * Holds the SDK configuration as text properties and writes them out as one JSON text. Current
 * runs Load once and keeps the result, so it shows later changes to the file or the environment
 * only after Reset. InertHostPage returns the ToConfigJson text of Current, which
 * QzSDKManagerHandler then parses, so renaming a JSON member affects the readers of that
 * configuration. The cached instance is static, mutable and unlocked.
 */
using System.Text;
using System.Text.Json;
using Vexa;

namespace QzSDK;

/// <summary>
/// The app build's SDK configuration (what its inert page answers for the configuration call). Its codes
/// are settings rather than constants in code: the defaults are the built-in values, and a packaged
/// "QzSdkSettings.json" or the environment overrides them.
/// </summary>
public sealed class QzSdkSettings
{
    public const string FileName = "QzSdkSettings.json";

    static QzSdkSettings? current;

    public string Pkg { get; set; } = "1.0";
    public string ChannelId { get; set; } = "zqv";
    public string QueryUrl { get; set; } = "https://minigame.corvane.example/zqv/query.php";
    public string LoadingImgUrl { get; set; } = "https://cdn.corvane.example/qn25/cn/h5/adapter/StreamingAssets/default/loading.jpg";
    public string LoginImgUrl { get; set; } = string.Empty;
    public string LogoImgUrl { get; set; } = string.Empty;
    public string QuickChannelCode { get; set; } = "3107";
    public string Abc { get; set; } = "5210";

    /// <summary>The settings in use, loaded on first need.</summary>
    public static QzSdkSettings Current
    {
        get => current ??= Load();
        set => current = value ?? throw new ArgumentNullException(nameof(Current));
    }

    public static void Reset() => current = null;

    /// <summary>Defaults, then the packaged file, then the environment (VEXA_QZ_QUICK_CHANNEL_CODE, VEXA_QZ_ABC).</summary>
    public static QzSdkSettings Load()
    {
        var s = new QzSdkSettings();
        string path = Path.Combine(Application.StreamingAssetsPath, FileName);
        if (File.Exists(path))
        {
            // Parse reads the whole text before the first property is assigned, so malformed JSON
            // changes no setting. A root that is not an object makes EnumerateObject throw
            // InvalidOperationException, which is caught below as well.
            try
            {
                using var doc = JsonDocument.Parse(File.ReadAllText(path));
                foreach (var p in doc.RootElement.EnumerateObject())
                {
                    // Values that are not strings are taken as their raw JSON text: 3107 becomes
                    // "3107", true becomes "true" and null becomes the four-letter text "null".
                    string v = p.Value.ValueKind == JsonValueKind.String ? p.Value.GetString() ?? string.Empty : p.Value.GetRawText();
                    // Names are matched case-sensitively and only at the top level:
                    // quickChannelCode and abc inside a "data" object, as ToConfigJson writes
                    // them, are not found. Unknown names are skipped, and of duplicates the last
                    // one wins.
                    switch (p.Name)
                    {
                        case "pkg": s.Pkg = v; break;
                        case "channelid": s.ChannelId = v; break;
                        case "queryUrl": s.QueryUrl = v; break;
                        case "loadingImgUrl": s.LoadingImgUrl = v; break;
                        case "loginImgUrl": s.LoginImgUrl = v; break;
                        case "logoImgUrl": s.LogoImgUrl = v; break;
                        case "quickChannelCode": s.QuickChannelCode = v; break;
                        case "abc": s.Abc = v; break;
                    }
                }
            }
            catch (Exception e) when (e is JsonException or IOException or InvalidOperationException)
            {
                Log.Error($"[QzSdkSettings] {path} is unreadable, using the defaults: {e.Message}");
            }
        }
        // This runs with or without a readable file. An unset variable gives null and keeps the
        // value so far; with "1" in the file and "2" in the environment, the result is "2".
        s.QuickChannelCode = Environment.GetEnvironmentVariable("VEXA_QZ_QUICK_CHANNEL_CODE") ?? s.QuickChannelCode;
        s.Abc = Environment.GetEnvironmentVariable("VEXA_QZ_ABC") ?? s.Abc;
        return s;
    }

    /// <summary>The configuration JSON, members in their fixed order.</summary>
    public string ToConfigJson()
    {
        using var ms = new MemoryStream();
        // The writer buffers its output, and disposing it flushes the rest to the stream, so the
        // bytes must be read after this block has ended.
        using (var w = new Utf8JsonWriter(ms))
        {
            w.WriteStartObject();
            w.WriteString("pkg", Pkg);
            w.WriteString("channelid", ChannelId);
            w.WriteString("queryUrl", QueryUrl);
            w.WriteString("loadingImgUrl", LoadingImgUrl);
            w.WriteString("loginImgUrl", LoginImgUrl);
            w.WriteString("logoImgUrl", LogoImgUrl);
            w.WriteStartObject("data");
            w.WriteString("quickChannelCode", QuickChannelCode);
            w.WriteString("abc", Abc);
            w.WriteEndObject();
            w.WriteEndObject();
        }
        return Encoding.UTF8.GetString(ms.ToArray());
    }
}
