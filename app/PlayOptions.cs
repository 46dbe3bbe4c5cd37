using System.Globalization;
using System.Text;

namespace Vexa.App;

/// <summary>The command line of the program.</summary>
public sealed class PlayOptions
{
    public bool Headless { get; set; }

    /// <summary>Frames to run before stopping; 0 runs until the window closes.</summary>
    public int Frames { get; set; }

    public string? Screenshot { get; set; }

    public string? LogFile { get; set; }

    public string? DataDir { get; set; }

    public string? ContentDir { get; set; }

    public string? ServerUrl { get; set; }

    /// <summary>Plays the content's scripted tour (content/tour/tour.lua) through injected input, then stops.</summary>
    public bool Tour { get; set; }

    /// <summary>Where the tour's per-step screenshots go; default: the data folder's "tour".</summary>
    public string? TourShots { get; set; }

    public int Width { get; set; } = 1334;

    public int Height { get; set; } = 750;

    /// <summary>Taps to play into the window's touches: pixels from the bottom left, and the frame of the tap.</summary>
    public List<(System.Numerics.Vector2 Position, int Frame)> Taps { get; } = new();

    /// <summary>The graphics quality level to start at (0 the best, 3 the lowest); null keeps the default.</summary>
    public int? Quality { get; set; }

    /// <summary>Drags to play into the touches: where the finger lands and where it goes, the frame it lands and the frame it lifts.</summary>
    public List<ScriptedTaps.Drag> Drags { get; } = new();

    /// <summary>Asked for the flags' list: the program prints <see cref="Help"/> and starts nothing.</summary>
    public bool ShowHelp { get; set; }

    /// <summary>The log file in the data folder when no --log is given.</summary>
    public const string DefaultLogName = "vexa.log";

    /// <summary>Every flag, its value and its meaning, as --help prints them.</summary>
    static readonly (string Flag, string Value, string Meaning)[] flags =
    [
        ("--headless", "", "no window: nothing is drawn or shown"),
        ("--frames", "N", "stop after N frames (0 or absent: run until the window closes)"),
        ("--screenshot", "FILE", "save the last frame as PNG (needs a window)"),
        ("--log", "FILE", $"write the log to FILE (default: {DefaultLogName} in the data folder)"),
        ("--data", "DIR", "the persistent data folder: cache, settings, log (default ~/.local/share/vexa)"),
        ("--size", "WxH", "window size in pixels (default 1334x750)"),
        ("--content", "DIR", "another content source folder for the embedded content server"),
        ("--server", "URL", "the start-up query URL of an external content server (http or https)"),
        ("--tap", "X,Y@N", "tap at pixel X,Y (from the bottom left) on frame N; may be given more than once"),
        ("--quality", "N", "start at graphics quality level N, 0 (best, every post effect) to 3; F1 to F4 switch it while running"),
        ("--drag", "X,Y>X2,Y2@N-M", "a finger down at X,Y on frame N, moved to X2,Y2 and held, lifted on frame M"),
        ("--tour", "", "play the scripted tour of the demo unattended; exit 0 only when every step was reached"),
        ("--tour-shots", "DIR", "where the tour saves a screenshot per step (default: tour/ in the data folder)"),
        ("--help", "", "this list"),
    ];

    /// <summary>The flags' list, one line per flag.</summary>
    public static string Help
    {
        get
        {
            var sb = new StringBuilder("usage: play [FLAG]...\n");
            foreach (var (flag, value, meaning) in flags)
                sb.Append(CultureInfo.InvariantCulture, $"  {(flag + " " + value).PadRight(24)}{meaning}\n");
            sb.Append("The program exits with status 0 when the run logged no error, 1 when it did, 2 on a bad command line.\n");
            return sb.ToString();
        }
    }

    /// <summary>Parses the arguments; throws <see cref="FormatException"/> with a one-line message for the user.</summary>
    public static PlayOptions Parse(IReadOnlyList<string> args)
    {
        ArgumentNullException.ThrowIfNull(args);
        var o = new PlayOptions();
        for (int i = 0; i < args.Count; i++)
        {
            string a = args[i];
            string Value()
            {
                if (i + 1 >= args.Count)
                    throw new FormatException($"{a} needs a value: see --help");
                return args[++i];
            }
            switch (a)
            {
                case "--headless":
                    o.Headless = true;
                    break;
                case "--frames":
                    if (!int.TryParse(Value(), NumberStyles.None, CultureInfo.InvariantCulture, out int n) || n < 0)
                        throw new FormatException("--frames needs a whole number of frames");
                    o.Frames = n;
                    break;
                case "--screenshot":
                    o.Screenshot = Value();
                    break;
                case "--log":
                    o.LogFile = NonEmpty(a, Value());
                    break;
                case "--data":
                    o.DataDir = NonEmpty(a, Value());
                    break;
                case "--content":
                    o.ContentDir = NonEmpty(a, Value());
                    break;
                case "--server":
                    o.ServerUrl = HttpUrl(Value());
                    break;
                case "--size":
                    var v = Value();
                    int x = v.IndexOf('x');
                    if (x <= 0 || !int.TryParse(v.AsSpan(0, x), NumberStyles.None, CultureInfo.InvariantCulture, out int w) ||
                        !int.TryParse(v.AsSpan(x + 1), NumberStyles.None, CultureInfo.InvariantCulture, out int h) || w < 16 || h < 16 || w > 8192 || h > 8192)
                        throw new FormatException("--size needs WxH from 16x16 to 8192x8192, for example 1280x720");
                    o.Width = w;
                    o.Height = h;
                    break;
                case "--tap":
                    o.Taps.Add(Tap(Value()));
                    break;
                case "--quality":
                    if (!int.TryParse(Value(), NumberStyles.None, CultureInfo.InvariantCulture, out int q) || q > 3)
                        throw new FormatException("--quality needs a level from 0 (best) to 3");
                    o.Quality = q;
                    break;
                case "--drag":
                    o.Drags.Add(Drag(Value()));
                    break;
                case "--tour":
                    o.Tour = true;
                    break;
                case "--tour-shots":
                    o.TourShots = NonEmpty(a, Value());
                    break;
                case "--help":
                case "-h":
                    o.ShowHelp = true;
                    break;
                default:
                    throw new FormatException($"unknown flag {OneLine(a)}: see --help");
            }
        }
        return o;
    }

    static (System.Numerics.Vector2, int) Tap(string v)
    {
        const string usage = "--tap needs X,Y@FRAME, pixels from the bottom left and a frame from 1, for example 640,300@200";
        int at = v.IndexOf('@');
        if (at <= 0 || !int.TryParse(v.AsSpan(at + 1), NumberStyles.None, CultureInfo.InvariantCulture, out int frame) || frame < 1)
            throw new FormatException(usage);
        return (TapPoint(v[..at], usage), frame);
    }

    static ScriptedTaps.Drag Drag(string v)
    {
        const string usage = "--drag needs X,Y>X2,Y2@N-M, pixels from the bottom left and frames from 1 with N before M, for example 1180,150>1240,200@200-320";
        int gt = v.IndexOf('>'), at = v.IndexOf('@');
        if (gt <= 0 || at <= gt + 1)
            throw new FormatException(usage);
        int dash = v.IndexOf('-', at + 1);
        if (dash <= at + 1 ||
            !int.TryParse(v.AsSpan(at + 1, dash - at - 1), NumberStyles.None, CultureInfo.InvariantCulture, out int frame) ||
            !int.TryParse(v.AsSpan(dash + 1), NumberStyles.None, CultureInfo.InvariantCulture, out int until) || frame < 1 || until <= frame)
            throw new FormatException(usage);
        return new ScriptedTaps.Drag(TapPoint(v[..gt], usage), TapPoint(v[(gt + 1)..at], usage), frame, until);
    }

    /// <summary>"X,Y": finite pixels from the bottom left, neither below 0.</summary>
    static System.Numerics.Vector2 TapPoint(string v, string usage)
    {
        int comma = v.IndexOf(',');
        if (comma <= 0 ||
            !float.TryParse(v.AsSpan(0, comma), NumberStyles.Float, CultureInfo.InvariantCulture, out float x) ||
            !float.TryParse(v.AsSpan(comma + 1), NumberStyles.Float, CultureInfo.InvariantCulture, out float y) ||
            !float.IsFinite(x) || !float.IsFinite(y) || x < 0 || y < 0)
            throw new FormatException(usage);
        return new System.Numerics.Vector2(x, y);
    }

    static string NonEmpty(string flag, string value) =>
        value.Length > 0 ? value : throw new FormatException($"{flag} needs a value: see --help");

    /// <summary>The query goes over HTTP: any other scheme, or no host, is refused before anything starts.</summary>
    static string HttpUrl(string value)
    {
        if (Uri.TryCreate(value, UriKind.Absolute, out var uri) && uri.Scheme is "http" or "https" && uri.Host.Length > 0)
            return value;
        throw new FormatException($"--server needs an http or https URL, for example http://127.0.0.1:8080/query (not {OneLine(value)})");
    }

    /// <summary>A user's text inside a one-line message: control characters shown as '?'.</summary>
    static string OneLine(string s)
    {
        foreach (char c in s)
        {
            if (char.IsControl(c))
                return string.Create(s.Length, s, static (span, src) =>
                {
                    for (int i = 0; i < src.Length; i++)
                        span[i] = char.IsControl(src[i]) ? '?' : src[i];
                });
        }
        return s;
    }
}
