using System.Text.Json;
using Vexa;

namespace Glimr.WebGL;

/// <summary>
/// Settings of the store-review start-up path: the reply key shared with the content server and the selector's
/// retry pacing. The defaults are the built-in values; a packaged "ReviewSettings.json" or the environment
/// (VEXA_REVIEW_REPLY_KEY) overrides them.
/// </summary>
public sealed class ReviewSettings
{
    public const string FileName = "ReviewSettings.json";

    /// <summary>The built-in reply key: 32 ASCII letters and digits.</summary>
    public const string DefaultReplyKey = "Vx7Qm14cNk2PzR8tLw3Hy9Bd5Fg6Js0A";

    static ReviewSettings? current;

    public string ReplyKey { get; set; } = DefaultReplyKey;

    /// <summary>Seconds the selector waits after a failed or unusable reply before it asks again.</summary>
    public float RetryInterval { get; set; } = 1f;

    /// <summary>Requests the selector makes before it gives up and boots the normal scene.</summary>
    public int MaxTries { get; set; } = 10;

    public static ReviewSettings Current
    {
        get => current ??= Load();
        set => current = value ?? throw new ArgumentNullException(nameof(Current));
    }

    public static void Reset() => current = null;

    public static ReviewSettings Load()
    {
        var s = new ReviewSettings();
        string path = Path.Combine(Application.StreamingAssetsPath, FileName);
        if (File.Exists(path))
        {
            try
            {
                using var doc = JsonDocument.Parse(File.ReadAllText(path));
                foreach (var p in doc.RootElement.EnumerateObject())
                {
                    switch (p.Name)
                    {
                        case "replyKey" when p.Value.ValueKind == JsonValueKind.String:
                            s.ReplyKey = p.Value.GetString() ?? DefaultReplyKey;
                            break;
                        case "retryInterval" when p.Value.ValueKind == JsonValueKind.Number:
                            s.RetryInterval = Math.Max(0f, p.Value.GetSingle());
                            break;
                        case "maxTries" when p.Value.ValueKind == JsonValueKind.Number:
                            s.MaxTries = Math.Max(1, p.Value.GetInt32());
                            break;
                    }
                }
            }
            catch (Exception e) when (e is IOException or JsonException or FormatException or InvalidOperationException)
            {
                // The key is never logged.
                Log.Error($"[ReviewSettings] {path} unreadable, built-in values used");
            }
        }
        string? env = Environment.GetEnvironmentVariable("VEXA_REVIEW_REPLY_KEY");
        if (!string.IsNullOrEmpty(env))
            s.ReplyKey = env;
        if (s.ReplyKey.Length == 0)
            s.ReplyKey = DefaultReplyKey;
        return s;
    }
}
