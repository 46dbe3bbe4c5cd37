/*
 * Runs the program's entry point inside the test process and checks what a user would see: exit
 * status, output and error text. RunMain swaps the console writers for string writers, calls
 * Program.Main and puts the old ones back, while other tests call PlayOptions.Parse directly to
 * look at the parsed values. Tests that touch the disk work under one temporary folder for each
 * test object, which Dispose removes after closing the log.
 */
namespace Vexa.App.Tests;

/// <summary>What a user gets for a command line the program cannot use: one line and exit status 2, no stack trace.</summary>
public sealed class CommandLineTests : IDisposable
{
    readonly string dir = Directory.CreateTempSubdirectory("vexa-flags-").FullName;

    /// <summary>
    /// The console writers belong to the whole process, so the old pair is kept and restored in a
    /// finally block even when Main throws. Anything else written to the console during the call is
    /// captured too.
    /// </summary>
    static (int Code, string Out, string Err) RunMain(params string[] args)
    {
        var (outBefore, errBefore) = (Console.Out, Console.Error);
        var (o, e) = (new StringWriter(), new StringWriter());
        Console.SetOut(o);
        Console.SetError(e);
        try
        {
            // The tuple is evaluated from left to right, so Main has finished before either writer
            // is read.
            return (Program.Main(args), o.ToString(), e.ToString());
        }
        finally
        {
            Console.SetOut(outBefore);
            Console.SetError(errBefore);
        }
    }

    /// <summary>
    /// Each row breaks one rule: a missing value, a size without its second number, a URL that
    /// lacks a scheme, a host or http(s), a negative coordinate, frame 0, a quality outside 0 to 3,
    /// or a drag whose end frame comes before its start (9-3).
    /// </summary>
    [Theory]
    [InlineData("--nope")]
    [InlineData("-x")]
    [InlineData("--frames")]
    [InlineData("--frames", "ten")]
    [InlineData("--size", "100")]
    [InlineData("--log", "")]
    [InlineData("--server", "ftp://127.0.0.1/query")]
    [InlineData("--server", "127.0.0.1:8080/query")]
    [InlineData("--server", "file:///etc/passwd")]
    [InlineData("--server", "http://")]
    [InlineData("--server", "java" + "script:alert(1)")]
    [InlineData("--tap", "100,200")]
    [InlineData("--tap", "-1,5@3")]
    [InlineData("--tap", "1,2@0")]
    [InlineData("--quality", "4")]
    [InlineData("--quality", "-1")]
    [InlineData("--drag", "1,2>3,4@5")]
    [InlineData("--drag", "1,2>3,4@9-3")]
    [InlineData("--drag", "1,2@5-9")]
    public void A_bad_flag_gets_one_line_and_status_2(params string[] args)
    {
        var (code, output, error) = RunMain(args);
        Assert.Equal(2, code);
        Assert.Empty(output);
        // The closing newline is trimmed first, since splitting with it would add an empty second
        // entry and fail the check.
        Assert.Single(error.TrimEnd('\n').Split('\n'));
        Assert.DoesNotContain("   at ", error, StringComparison.Ordinal);
    }

    [Theory]
    [InlineData("http://127.0.0.1:8080/query")]
    [InlineData("https://content.example/query?plat=1")]
    public void The_server_flag_takes_http_and_https_urls(string url) =>
        Assert.Equal(url, PlayOptions.Parse(["--server", url]).ServerUrl);

    [Fact]
    public void Taps_are_pixels_from_the_bottom_left_on_a_frame()
    {
        // Coordinates may be fractional, but the part after @ is a whole frame number; repeated
        // flags add up in the order given.
        var o = PlayOptions.Parse(["--tap", "667,280@120", "--tap", "10.5,20@300"]);
        Assert.Equal([(new System.Numerics.Vector2(667, 280), 120), (new System.Numerics.Vector2(10.5f, 20), 300)], o.Taps);
    }

    [Fact]
    public void The_quality_flag_takes_a_level_from_0_to_3()
    {
        Assert.Equal(3, PlayOptions.Parse(["--quality", "3"]).Quality);
        // Without the flag the value is null, which keeps "not asked for" apart from level 0.
        Assert.Null(PlayOptions.Parse([]).Quality);
    }

    [Fact]
    public void Drags_land_move_and_lift_on_their_frames()
    {
        var o = PlayOptions.Parse(["--drag", "1184,150>1164,210@200-340"]);
        Assert.Equal([new ScriptedTaps.Drag(new(1184, 150), new(1164, 210), 200, 340)], o.Drags);
    }

    [Fact]
    public void An_unknown_flag_names_itself_and_points_to_help()
    {
        var (_, _, error) = RunMain("--fullscreen");
        Assert.Equal("unknown flag --fullscreen: see --help\n", error);
        Assert.Contains("--server needs an http or https URL", RunMain("--server", "ftp://x/q").Err, StringComparison.Ordinal);
    }

    [Fact]
    public void Help_lists_every_flag_with_its_meaning_and_starts_nothing()
    {
        var (code, output, error) = RunMain("--help");
        Assert.Equal(0, code);
        Assert.Empty(error);
        foreach (string flag in new[] { "--headless", "--frames N", "--screenshot FILE", "--log FILE", "--data DIR", "--size WxH", "--content DIR", "--server URL", "--tap X,Y@N", "--drag X,Y>X2,Y2@N-M", "--quality N", "--help" })
        {
            string? line = output.Split('\n').FirstOrDefault(l => l.TrimStart().StartsWith(flag + " ", StringComparison.Ordinal));
            // The length includes the indent and must pass the flag by more than 12 characters:
            // for --help (6) the line needs at least 19, so a flag listed without a meaning fails.
            Assert.True(line != null && line.Length > flag.Length + 12, $"{flag} is not listed with a meaning:\n{output}");
        }
        Assert.Equal(output, RunMain("-h").Out);
    }

    [Fact]
    public void A_file_named_as_the_data_folder_gets_one_line_and_status_2()
    {
        string file = Path.Combine(dir, "data");
        File.WriteAllText(file, "not a folder");
        var (code, _, error) = RunMain("--headless", "--data", file);
        Assert.Equal(2, code);
        Assert.Equal($"--data {file} is a file: it needs a folder\n", error);
    }

    /// <summary>
    /// Linux lets no process create files under /proc, whatever its rights, and /proc itself is a
    /// folder, so both rows fail on opening the log.
    /// </summary>
    [Theory]
    [InlineData("/proc/vexa-no-such/run.log")]
    [InlineData("/proc")]
    public void A_log_that_cannot_be_written_gets_one_line_and_status_2(string log)
    {
        var (code, output, error) = RunMain("--headless", "--data", Path.Combine(dir, "data"), "--log", log);
        Assert.Equal(2, code);
        Assert.Empty(output);
        Assert.StartsWith($"--log {log} cannot be written: ", error, StringComparison.Ordinal);
        Assert.Single(error.TrimEnd('\n').Split('\n'));
        // The data folder's absence shows that the log is tried before anything is created on
        // disk.
        Assert.False(Directory.Exists(Path.Combine(dir, "data")), "nothing starts");
    }

    public void Dispose()
    {
        // The log must let go of its file before the folder holding it is deleted.
        Log.CloseFile();
        try
        {
            Directory.Delete(dir, true);
        }
        catch (IOException)
        {
        }
    }
}
