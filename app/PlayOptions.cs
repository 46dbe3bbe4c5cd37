using System.Globalization;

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

    public int Width { get; set; } = 1334;

    public int Height { get; set; } = 750;

    public const string Usage =
        "usage: play [--headless] [--frames N] [--screenshot FILE] [--log FILE] [--data DIR] [--size WxH] [--content DIR] [--server URL]";

    /// <summary>Parses the arguments; throws <see cref="FormatException"/> with a message for the user.</summary>
    public static PlayOptions Parse(IReadOnlyList<string> args)
    {
        var o = new PlayOptions();
        for (int i = 0; i < args.Count; i++)
        {
            string a = args[i];
            string Value()
            {
                if (i + 1 >= args.Count)
                    throw new FormatException($"{a} needs a value");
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
                    o.LogFile = Value();
                    break;
                case "--data":
                    o.DataDir = Value();
                    break;
                case "--content":
                    o.ContentDir = Value();
                    break;
                case "--server":
                    o.ServerUrl = Value();
                    break;
                case "--size":
                    var v = Value();
                    int x = v.IndexOf('x');
                    if (x <= 0 || !int.TryParse(v.AsSpan(0, x), NumberStyles.None, CultureInfo.InvariantCulture, out int w) ||
                        !int.TryParse(v.AsSpan(x + 1), NumberStyles.None, CultureInfo.InvariantCulture, out int h) || w < 16 || h < 16 || w > 8192 || h > 8192)
                        throw new FormatException("--size needs WxH, for example 1280x720");
                    o.Width = w;
                    o.Height = h;
                    break;
                case "--help":
                case "-h":
                    throw new FormatException(Usage);
                default:
                    throw new FormatException($"unknown argument {a}\n{Usage}");
            }
        }
        return o;
    }
}
