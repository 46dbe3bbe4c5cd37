using System.Globalization;
using Vexa;

/// <summary>
/// The crash-report agent of this build: it keeps the client's facts (channel, version, user, scene) and, once
/// started, writes every unhandled exception to the log with them. The application id is a build setting.
/// </summary>
public static class CrashReportAgent
{
    /// <summary>The build's crash-report application id: 10 lowercase hexadecimal characters.</summary>
    public const string DefaultAppId = "5c0e7a91d2";

    static bool capturing;

    public static string AppId { get; private set; } = string.Empty;

    public static string Channel { get; private set; } = string.Empty;

    public static string Version { get; private set; } = string.Empty;

    public static string UserId { get; private set; } = string.Empty;

    public static int SceneId { get; private set; }

    public static void Configure(string channel, string version, string user, long delay)
    {
        Channel = channel ?? string.Empty;
        Version = version ?? string.Empty;
        UserId = user ?? string.Empty;
    }

    public static void Init(string appId)
    {
        ArgumentNullException.ThrowIfNull(appId);
        if (appId.Length != 10 || !appId.All(static c => c is >= '0' and <= '9' or >= 'a' and <= 'f'))
            throw new ArgumentException("the application id is 10 lowercase hexadecimal characters", nameof(appId));
        AppId = appId;
    }

    public static void EnableExceptionCapture()
    {
        if (capturing)
            return;
        capturing = true;
        AppDomain.CurrentDomain.UnhandledException += static (_, e) =>
            Log.Error(string.Format(CultureInfo.InvariantCulture, "[CrashReportAgent] {0} channel={1} version={2} user={3} scene={4}: {5}",
                AppId, Channel, Version, UserId, SceneId, e.ExceptionObject));
    }

    public static void SetUserId(string userId) => UserId = userId ?? string.Empty;

    public static void SetSceneId(int sceneId) => SceneId = sceneId;
}
