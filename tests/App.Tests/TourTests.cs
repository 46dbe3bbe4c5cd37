/*
 * Checks tours at two levels. Some tests play a whole tour in a process of its own through Play
 * and judge the exit code and the log file; DemoWithTour gives them a copy of the demo content
 * with a tour of their own. Others stay in this process and call TourScript.Load or
 * ShotInspection.Problem directly. Files go under one temporary folder for each test instance,
 * which xUnit creates anew for each case, so cases do not meet each other's logs or content.
 */
using Vexa.App.Tour;

namespace Vexa.App.Tests;

/// <summary>
/// The scripted tour as `./play --headless --tour` plays it: the demo's own road, a road whose step is never reached,
/// and tour files a row of which cannot be used.
/// </summary>
public sealed class TourTests : IDisposable
{
    readonly string dir = Directory.CreateTempSubdirectory("vexa-tour-").FullName;

    /// <summary>
    /// Runs the program headless on a content folder, in a process of its own as a user starts it (a tour walks the
    /// whole game, restart included: nothing of it may stay behind for the tests after it), until it ends by itself.
    /// </summary>
    (int Code, string[] Log) Play(string content)
    {
        string log = Path.Combine(dir, "tour.log");
        using var program = new RealProgram(false, "--headless", "--tour", "--data", Path.Combine(dir, "data"), "--log", log, "--content", content);
        // The log is read only after the exit, when its last lines have been written. A tour still
        // running after 120 seconds fails the test here.
        int code = program.WaitForExit(120);
        return (code, File.ReadAllLines(log));
    }

    static string Demo => EmbeddedServers.FindDemoContent() ?? throw new DirectoryNotFoundException("demo content");

    /// <summary>A copy of the demo content with another tour.</summary>
    string DemoWithTour(string tour)
    {
        string copy = Path.Combine(dir, "content");
        foreach (var file in Directory.EnumerateFiles(Demo, "*", SearchOption.AllDirectories))
        {
            string target = Path.Combine(copy, Path.GetRelativePath(Demo, file));
            Directory.CreateDirectory(Path.GetDirectoryName(target)!);
            // Copy refuses to overwrite, so this method can run once per test instance.
            File.Copy(file, target);
        }
        // Written after the copying, to replace the demo's own tour; the other way round, the copy
        // would fail on the existing file.
        File.WriteAllText(TourScript.PathIn(copy), tour);
        return copy;
    }

    [Fact]
    public void The_demo_tour_reaches_every_step_headless()
    {
        // The expected steps come from the same file the program plays, so the test follows the
        // demo's tour when steps are added or renamed.
        var steps = TourScript.Load(TourScript.PathIn(Demo));
        var (code, log) = Play(Demo);
        Assert.True(code == 0, string.Join('\n', log.Where(l => l.StartsWith("E ", StringComparison.Ordinal))));
        int last = -1;
        for (int i = 0; i < steps.Count; i++)
        {
            // Steps are numbered from 1 in the log. The text stops after "reached in " because the
            // time differs from run to run.
            string line = $"[Tour] step {i + 1}/{steps.Count} {steps[i].Name}: " + (steps[i].NotBuilt != null ? "not built yet" : "reached in ");
            int at = Array.FindIndex(log, l => l.Contains(line, StringComparison.Ordinal));
            // One comparison covers both faults: a missing line gives -1, which is never above
            // last, and a line found before the previous step's line gives a smaller index.
            Assert.True(at > last, $"{line} missing or out of order:\n{string.Join('\n', log)}");
            last = at;
        }
        Assert.Contains(log, l => l.StartsWith("I [Tour] passed: ", StringComparison.Ordinal));
        Assert.DoesNotContain(log, l => l.StartsWith("E ", StringComparison.Ordinal));
    }

    /// <summary>
    /// In the first case the login layer is a condition too, yet the expected line names only the
    /// log text: conditions already met are left out of the failure.
    /// </summary>
    [Theory]
    // A condition that never comes: the line names what was not seen, and the steps after it do not run.
    [InlineData("""{ name = "never", timeout = 1, see = { { log = "no such line" }, { shown = "GameRoot/UILayer/login" } } }""",
        "[Tour] step 2/3 never: failed: timed out after 1 s, not seen: a log line with \"no such line\"")]
    // A widget that never shows: the line names the action.
    [InlineData("""{ name = "missing button", timeout = 1, act = { { click = "GameRoot/UILayer/login/NoButton" } }, see = { { log = "x" } } }""",
        "[Tour] step 2/3 missing button: failed: timed out after 1 s, at action 1 (click GameRoot/UILayer/login/NoButton): GameRoot/UILayer/login/NoButton was never shown")]
    public void A_step_not_reached_in_time_fails_the_tour_and_says_why(string row, string failure)
    {
        // The row under test becomes step 2 of 3. Step 1 allows 60 seconds for booting, so that
        // the short timeout of 1 second measures the row alone, and step 3 is there to show that
        // nothing runs after a failure.
        string tour = $$"""
            return {
                { name = "login view", timeout = 60, see = { { shown = "GameRoot/UILayer/login/Panel/LoginButton" } } },
                {{row}},
                { name = "after", see = { { log = "[LoginView]" } } },
            }
            """;
        var (code, log) = Play(DemoWithTour(tour));
        Assert.Equal(1, code);
        Assert.Contains(log, l => l.StartsWith("I [Tour] step 1/3 login view: reached in ", StringComparison.Ordinal));
        // This overload looks for an equal element, so the whole line must match, while the other
        // checks look at a part of it.
        Assert.Contains("E " + failure, log);
        Assert.DoesNotContain(log, l => l.Contains("[Tour] step 3/3", StringComparison.Ordinal) || l.Contains("[Tour] passed", StringComparison.Ordinal));
    }

    /// <summary>
    /// Each case breaks a single rule, and the message gives the row, with the step's name once
    /// that is known. The tap case does have two numbers, but 2 is refused where the next test's
    /// 0.25 and 0.75 are accepted. The last case is broken Lua, for which only the file name at the
    /// start is compared.
    /// </summary>
    [Theory]
    [InlineData("return {}", "tour.lua: no steps")]
    [InlineData("return { { name = \"a\", see = { { log = \"x\" } }, shots = true } }", "tour.lua row 1: unknown field shots")]
    [InlineData("return { { name = \"a\", see = {} } }", "tour.lua row 1 (a): needs at least one condition in see")]
    [InlineData("return { { name = \"a\", act = { { key = \"Enter\" } }, see = { { log = \"x\" } } } }", "tour.lua row 1 (a): no key is named Enter")]
    [InlineData("return { { name = \"a\", act = { { tap = { 0.5, 2 } } }, see = { { log = \"x\" } } } }", "tour.lua row 1 (a): tap needs { X, Y }")]
    [InlineData("return { { name = \"a\", see = { { text = \"Title\" } } } }", "tour.lua row 1 (a): text needs has")]
    [InlineData("return { { see = { { log = \"x\" } } } }", "tour.lua row 1: needs a name")]
    [InlineData("return { { name = \"a\", see = { { log = \"x\" } } }, 5 }", "tour.lua row 2 is not a table")]
    [InlineData("return {", "tour.lua: ")]
    public void A_row_that_cannot_be_used_is_refused_with_its_place(string code, string message)
    {
        string file = Path.Combine(dir, "tour.lua");
        File.WriteAllText(file, code);
        // Throws accepts exactly FormatException, so even an exception derived from it would fail
        // the test.
        var e = Assert.Throws<FormatException>(() => TourScript.Load(file));
        Assert.StartsWith(message, e.Message, StringComparison.Ordinal);
    }

    [Fact]
    public void A_row_reads_into_its_actions_and_conditions()
    {
        string file = Path.Combine(dir, "tour.lua");
        File.WriteAllText(file, """
            return {
                { name = "b", timeout = 5, shot = true,
                  act = { { click = "A/B" }, { tap = { 0.25, 0.75 } }, { drag = { 0, 0 }, to = { 1, 1 }, seconds = 2 }, { type = "字" }, { key = "Return" }, { wait = 0.5 } },
                  see = { { log = "L" }, { text = "T", has = "H" }, { shown = "S" }, { gone = "G" } } },
                { name = "later", notBuilt = "not yet" },
            }
            """);
        var steps = TourScript.Load(file);
        Assert.Equal(2, steps.Count);
        var b = steps[0];
        Assert.Equal((5f, true, null), (b.Timeout, b.Screenshot, b.NotBuilt));
        Assert.Equal(["click A/B", "tap (0.25, 0.75)", "drag (0, 0) to (1, 1)", "type \"字\"", "key Return", "wait 0.5 s"], b.Actions.Select(a => a.ToString()));
        // The drag's text above does not show its duration, so that is checked separately.
        Assert.Equal(2f, b.Actions[2].Seconds);
        Assert.Equal(KeyCode.Return, b.Actions[4].Key);
        // A log condition fills only the last argument, shown and gone only the middle one, and
        // text uses both: the widget, then what it must have. The order must be that of the file.
        Assert.Equal(
            [new TourCondition(TourConditionKind.Log, "", "L"), new TourCondition(TourConditionKind.Text, "T", "H"), new TourCondition(TourConditionKind.Shown, "S", ""), new TourCondition(TourConditionKind.Gone, "G", "")],
            b.Conditions);
        Assert.Equal("not yet", steps[1].NotBuilt);
    }

    /// <summary>
    /// The picture has 10000 pixels, so 40 others are 0.4 % and still count as flat, while 60 are
    /// 0.6 % and count as drawn. The limit lies somewhere between the two.
    /// </summary>
    [Theory]
    [InlineData(0, false)]
    [InlineData(40, false)]
    [InlineData(60, true)]
    [InlineData(5000, true)]
    public void A_screenshot_counts_as_drawn_when_more_than_one_colour_covers_it(int otherPixels, bool drawn)
    {
        const int w = 100, h = 100;
        var rgb = new byte[w * h * 3];
        for (int i = 0; i < w * h; i++)
        {
            bool other = i < otherPixels;
            // The background 17, 34, 51 is #112233 in hexadecimal, the colour the message has to
            // name. The other pixels fill the picture from its first row on.
            rgb[i * 3] = (byte)(other ? 250 : 17);
            rgb[i * 3 + 1] = (byte)(other ? 200 : 34);
            rgb[i * 3 + 2] = (byte)(other ? 40 : 51);
        }
        // Null means that nothing is wrong with the picture; otherwise the text says what is.
        string? problem = ShotInspection.Problem(rgb, w, h);
        Assert.Equal(drawn, problem == null);
        if (!drawn)
            Assert.StartsWith("is one flat colour (about #112233", problem);
    }

    public void Dispose()
    {
        try
        {
            Directory.Delete(dir, true);
        }
        catch (IOException)
        {
            // A file still held by a closing process: the temp folder is cleaned later.
        }
    }
}
