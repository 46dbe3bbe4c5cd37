using System.Reflection;

namespace Vexa;

/// <summary>Facts about the running program: paths, version, platform, play state; focus, pause and quit.</summary>
public static class Application
{
    static string? persistentDataPath;
    static string? streamingAssetsPath;

    /// <summary>True between engine start and shut-down.</summary>
    public static bool IsPlaying { get; internal set; }

    public static bool IsFocused { get; internal set; } = true;

    public static bool IsPaused { get; internal set; }

    public static bool QuitRequested { get; private set; }

    public static RuntimePlatform Platform { get; set; } = OperatingSystem.IsWindows() ? RuntimePlatform.WindowsPlayer : RuntimePlatform.LinuxPlayer;

    public static bool IsMobilePlatform => Platform is RuntimePlatform.Android or RuntimePlatform.IPhonePlayer;

    /// <summary>Version of the program (the package version).</summary>
    public static string Version { get; set; } = ReadVersion();

    public static string ProductName { get; set; } = "vexa";

    public static string Identifier { get; set; } = "com.corvane.vexa";

    public static int TargetFrameRate { get; set; } = 60;

    public static bool RunInBackground { get; set; } = true;

    /// <summary>Whether the build logs developer detail (debug builds).</summary>
    public static bool IsDebugBuild { get; set; }

    /// <summary>Writable folder that persists between runs.</summary>
    public static string PersistentDataPath
    {
        get => persistentDataPath ??= DefaultDataPath();
        set
        {
            persistentDataPath = Path.GetFullPath(value);
            persistentDataChecked = null;
        }
    }

    static string? persistentDataChecked;
    static string? persistentDataError;

    /// <summary>
    /// Why the persistent data folder cannot take new files (it is created when missing), or null when it can.
    /// Checked once per folder, so every user of the folder gets the same answer.
    /// </summary>
    public static string? PersistentDataPathError
    {
        get
        {
            string dir = PersistentDataPath;
            if (persistentDataChecked != dir)
            {
                persistentDataError = ProbeWritable(dir);
                persistentDataChecked = dir;
            }
            return persistentDataError;
        }
    }

    static string? ProbeWritable(string dir)
    {
        try
        {
            Directory.CreateDirectory(dir);
            string probe = Path.Combine(dir, $".write-probe-{Environment.ProcessId}");
            File.WriteAllBytes(probe, []);
            File.Delete(probe);
            return null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or NotSupportedException or ArgumentException)
        {
            return e.Message;
        }
    }

    /// <summary>Read-only packaged files that ship with the program.</summary>
    public static string StreamingAssetsPath
    {
        get => streamingAssetsPath ??= Path.Combine(AppContext.BaseDirectory, "StreamingAssets");
        set => streamingAssetsPath = Path.GetFullPath(value);
    }

    public static string DataPath => AppContext.BaseDirectory;

    public static event Action? Quitting;

    /// <summary>Asks the main loop to stop after the current frame.</summary>
    public static void Quit() => QuitRequested = true;

    internal static void RaiseQuitting() => Quitting?.Invoke();

    internal static void Reset()
    {
        IsPlaying = false;
        IsFocused = true;
        IsPaused = false;
        QuitRequested = false;
        Quitting = null;
    }

    static string DefaultDataPath()
    {
        string home = Environment.GetEnvironmentVariable("XDG_DATA_HOME") ?? Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.UserProfile), ".local", "share");
        return Path.Combine(home, "vexa");
    }

    static string ReadVersion()
    {
        var v = typeof(Application).Assembly.GetCustomAttribute<AssemblyInformationalVersionAttribute>()?.InformationalVersion ?? "1.0.0";
        int plus = v.IndexOf('+');
        return plus >= 0 ? v[..plus] : v;
    }
}
