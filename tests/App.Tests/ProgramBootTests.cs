/*
 * Runs the complete GameProgram headless inside the test process and steers it by its own log. Run
 * listens to Log.Message, hands each text to the test's callback and quits the program once a
 * chosen line appears. The callbacks react to such lines by posting work to MainThread, which
 * feeds in mouse or touch input over the following frames and notes positions or texts in captured
 * variables. When Run returns, the test checks the exit code, the order of the log lines and those
 * captured values. Log and Application settings are static, so Run puts them back after each run.
 */
using Glimr.WebGL;

namespace Vexa.App.Tests;

/// <summary>The program as `./play --headless` runs it: the demo content built and served in process, the boot scene, the login layout.</summary>
public sealed class ProgramBootTests : IDisposable
{
    /// <summary>
    /// One directory for each test, holding the logs and the data. Two runs in the same test share
    /// it, which is how the second one finds the first one's cache.
    /// </summary>
    readonly string dir = Directory.CreateTempSubdirectory("vexa-program-").FullName;

    string Data => Path.Combine(dir, "data");

    (int Code, string[] Log) Run(string logName, string quitOn = "[LoginView] 登录界面", Action<string>? onLine = null, string[]? server = null)
    {
        string log = Path.Combine(dir, logName);
        // The server arguments take the place of the demo content when given; otherwise the demo
        // content must be found, or the test stops here with an exception.
        var options = PlayOptions.Parse(["--headless", "--frames", "0", "--data", Data, "--log", log,
            .. server ?? ["--content", EmbeddedServers.FindDemoContent() ?? throw new DirectoryNotFoundException("demo content")]]);
        bool console = Log.ToConsole;
        Log.ToConsole = false;
        // Runs until the login layout is up (or a minute passed), however fast the frames go.
        Action<LogLevel, string> watch = (_, text) =>
        {
            // The callback comes before the quit check, so a test can still inspect the running
            // program on the very line that ends it. The login test reads the music's state this
            // way.
            onLine?.Invoke(text);
            if (text.Contains(quitOn, StringComparison.Ordinal))
                Application.Quit();
        };
        Log.Message += watch;
        // The exit status counts this run's errors only.
        Log.ResetErrorCount();
        // Fires once, after a minute, and is cancelled when disposed. It ends the run by the same
        // Quit call as a normal finish, so a timeout shows in the missing log lines or captured
        // values.
        using var limit = new Timer(_ => Application.Quit(), null, TimeSpan.FromSeconds(60), Timeout.InfiniteTimeSpan);
        try
        {
            int code = new GameProgram(options).Run();
            return (code, File.ReadAllLines(log));
        }
        finally
        {
            // The handler must come off, or it would go on quitting later runs in this process.
            // The console setting returns to its saved value, while the level and the debug flag
            // are set to fixed ones.
            Log.Message -= watch;
            Log.ToConsole = console;
            Log.ResetErrorCount();
            Log.Level = LogLevel.Info;
            Application.IsDebugBuild = false;
            WebGLPlatSetting.ResetResourceLoader();
        }
    }

    /// <summary>
    /// Gives the first line that contains the part, or -1. The callers compare with &gt; 0 or with
    /// an earlier index, so a missing line fails the same check as one out of order.
    /// </summary>
    static int IndexOf(string[] lines, string part) => Array.FindIndex(lines, l => l.Contains(part, StringComparison.Ordinal));

    [Fact]
    public void BootsIntoTheLoginLayoutAndASecondRunReadsTheDiskCache()
    {
        var (code, log) = Run("first.log");
        Assert.True(code == 0, string.Join('\n', log.Where(l => l.StartsWith("E ", StringComparison.Ordinal))));
        // These lines must first appear in just this order; other lines may stand between them.
        string[] road =
        [
            "game root awake",
            "[WebGLLoader] RequestQueryUrl, Start",
            "[WebGLLoader] RequestQueryUrl Success",
            "[WebGLLoader] LoadLuaAssetBundleMd5List Success",
            "[WebGLLoader] OnAllSucc!",
            "[startup] lib/startup.lua 开始",
            "[LoginView] 登录界面",
        ];
        // Starting at -1 makes one comparison cover both faults: a missing step also gives -1,
        // which is not greater.
        int last = -1;
        foreach (string step in road)
        {
            int i = IndexOf(log, step);
            Assert.True(i > last, $"{step} missing or out of order:\n{string.Join('\n', log)}");
            last = i;
        }
        // Kept out of the list above because its place among the other steps is not tested.
        Assert.True(IndexOf(log, "[WebGLLoader] LoadAssetBundleManifest Success") > 0);

        // Remembers when each cached file was written. The .json, .txt and .ini files are left
        // out, so those may change between the runs.
        var files = Directory.EnumerateFiles(Data, "*", SearchOption.AllDirectories)
            .Where(f => !f.EndsWith(".json", StringComparison.Ordinal) && !f.EndsWith(".txt", StringComparison.Ordinal) && !f.EndsWith(".ini", StringComparison.Ordinal))
            .ToDictionary(f => f, File.GetLastWriteTimeUtc);
        Assert.Contains(files.Keys, f => f.Contains("login_ab_", StringComparison.Ordinal));
        Assert.Contains(files.Keys, f => f.Contains("ui/login_", StringComparison.Ordinal) || f.Contains("ui" + Path.DirectorySeparatorChar + "login_", StringComparison.Ordinal));

        // Makes sure that a file written again would get a visibly later time; without the pause a
        // quick rewrite could carry the same timestamp.
        Thread.Sleep(20);
        var (code2, log2) = Run("second.log");
        Assert.Equal(0, code2);
        Assert.True(IndexOf(log2, "[LoginView] 登录界面") > 0);
        // Nothing was downloaded and written again: every cached file is the first run's.
        foreach (var (file, written) in files)
            Assert.Equal(written, File.GetLastWriteTimeUtc(file));
        Assert.DoesNotContain(log2, l => l.Contains("Write File Repeat", StringComparison.Ordinal));
    }

    [Fact]
    public void A_click_on_the_login_button_logs_in_to_the_game_server()
    {
        // Once the layout is up, the mouse presses and releases on its button over the next frames.
        bool musicHeld = false;
        void OnLine(string text)
        {
            // Read while the program is still running, on the line that also ends it. The pattern
            // is false for a clip that is not found as well as for any count other than 1.
            if (text.Contains("[LoginView] 登录成功", StringComparison.Ordinal))
                musicHeld = WebGLWebAudio.FindClipItem("music/world") is { refCount: 1 };
            if (!text.Contains("[LoginView] 登录界面", StringComparison.Ordinal))
                return;
            var button = SceneObject.Find("LoginButton") ?? throw new InvalidOperationException("no LoginButton");
            var corners = new System.Numerics.Vector3[4];
            Vexa.UI.RectTransform.Of(button).GetWorldCorners(corners);
            // Corners 0 and 2 lie diagonally opposite, so their midpoint is the button's centre.
            // It serves as the mouse position without any camera conversion.
            var at = new System.Numerics.Vector2((corners[0].X + corners[2].X) / 2, (corners[0].Y + corners[2].Y) / 2);
            int frame = 0;
            void Drive()
            {
                // Call 0 moves the mouse there, calls 1 and 2 hold the button down, and calls 3
                // and 4 leave it released, which completes the click.
                Input.SetMouseState(at, frame is >= 1 and < 3, false, false);
                if (++frame < 5)
                    MainThread.Post(Drive);
            }
            // Posted instead of called, so that the code which wrote the log line can finish
            // before input arrives.
            MainThread.Post(Drive);
        }
        var (code, log) = Run("login.log", "[LoginView] 登录成功", OnLine);
        // The short text also matches the layout line and the success line, so the account name
        // narrows it down. If the success line were the first match, the order check below would
        // fail, because the connection must lie between the two.
        int login = Array.FindIndex(log, l => l.Contains("[LoginView] 登录", StringComparison.Ordinal) && l.Contains("guest", StringComparison.Ordinal));
        int connect = IndexOf(log, "[Socket] Connect: 127.0.0.1");
        int welcomed = Array.FindIndex(log, l => l.Contains("[LoginView] 登录成功", StringComparison.Ordinal) && l.Contains("guest", StringComparison.Ordinal));
        Assert.True(login > 0 && connect > login && welcomed > connect, string.Join('\n', log));
        // A normal login is a clean run.
        Assert.True(code == 0, string.Join('\n', log.Where(l => l.StartsWith("E ", StringComparison.Ordinal))));
        // The connection must be logged at information level. The index is valid here because the
        // order check above has already ruled out -1.
        Assert.StartsWith("I ", log[connect], StringComparison.Ordinal);
        // The button's click sound went to the scripts, which play it streamed beside the music.
        Assert.True(IndexOf(log, "[Sounds] play    ui/click    true") > 0, string.Join('\n', log));
        Assert.True(musicHeld, "the music was not playing at the login");
    }

    /// <summary>The mouse presses and releases over the next frames where <paramref name="at"/> says when they begin.</summary>
    static void Click(Func<System.Numerics.Vector2> at)
    {
        int frame = 0;
        System.Numerics.Vector2 where = default;
        void Drive()
        {
            // The position is asked for when the first posted call runs, not when Click is called,
            // so a point that depends on the camera is up to date. It then stays fixed for the
            // rest of the click.
            if (frame == 0)
                where = at();
            Input.SetMouseState(where, frame is >= 1 and < 3, false, false);
            if (++frame < 5)
                MainThread.Post(Drive);
        }
        MainThread.Post(Drive);
    }

    [Fact]
    public void After_the_login_a_tap_walks_the_hero_of_the_world_scene_along_the_found_path()
    {
        // The far side of the southern wall: the way there goes round the wall's open end.
        var goal = new System.Numerics.Vector3(-4.5f, 0, 1.5f);
        // Filled in by the callbacks during the run and read after it. The log order is asserted
        // first, so a run that never arrived fails with its log as the message.
        System.Numerics.Vector3? start = null, end = null;
        bool screenUp = false;
        int streamed = 0, hidden = 0;
        void OnLine(string text)
        {
            if (text.Contains("[LoginView] 登录界面", StringComparison.Ordinal))
            {
                var corners = new System.Numerics.Vector3[4];
                Vexa.UI.RectTransform.Of(SceneObject.Find("LoginButton")!).GetWorldCorners(corners);
                Click(() => new System.Numerics.Vector2((corners[0].X + corners[2].X) / 2, (corners[0].Y + corners[2].Y) / 2));
            }
            else if (text.Contains("[World] 进入场景", StringComparison.Ordinal) || text.Contains("[Hud] 主界面", StringComparison.Ordinal))
            {
                // The two lines may come in either order: each notes its own part, and the click
                // waits for both. The hero's position is taken here, before any tap can move it.
                if (text.Contains("[World]", StringComparison.Ordinal))
                    start = SceneObject.Find("Hero")!.Transform.Position;
                else
                    screenUp = true;
                // Once the world and the main screen over it are both up (the screen's first frame may be slow, and a
                // press held past a tap's time is no tap), where the goal is on screen a frame later.
                if (start == null || !screenUp)
                    return;
                Click(() =>
                {
                    var p = Vexa.Rendering.Camera.MainCamera!.WorldToScreenPoint(goal);
                    return new System.Numerics.Vector2(p.X, p.Y);
                });
            }
            else if (text.Contains("[World] 到达", StringComparison.Ordinal))
            {
                // The arrival is reported inside the frame's last step, before that step's position is applied:
                // read where the hero stands at the start of the next frame.
                MainThread.Post(() =>
                {
                    end = SceneObject.Find("Hero")!.Transform.Position;
                    var scenery = new List<Vexa.Rendering.MeshRenderer>();
                    SceneObject.Find("Main/Models")!.GetComponentsInChildren(scenery);
                    // Counts renderers that have a mesh and may draw; the next line counts those
                    // held back. One without a mesh that is not held back falls into neither
                    // count.
                    streamed = scenery.Count(r => r.Mesh != null && !r.ForceRenderingOff);
                    hidden = scenery.Count(r => r.ForceRenderingOff);
                    Application.Quit();
                });
            }
        }
        // The quit text is one that the log is not expected to contain, so the run ends through
        // the Quit in the arrival callback, or by the time limit.
        var (code, log) = Run("world.log", "\0 quits on its own", OnLine);
        Assert.True(code == 0, string.Join('\n', log));
        int entered = IndexOf(log, "[World] 进入场景");
        int path = IndexOf(log, "[World] path to    3    9    turning points:");
        int arrived = IndexOf(log, "[World] 到达");
        Assert.True(entered > 0 && path > entered && arrived > path, string.Join('\n', log));
        Assert.True(System.Numerics.Vector3.Distance(new(-5.5f, 0, -5.5f), start!.Value) < 0.01f);
        // The end must lie within 0.05 of the tapped goal, a wider margin than the 0.01 allowed
        // for the start. Between them lie about 7.07 units in a straight line.
        Assert.True(System.Numerics.Vector3.Distance(goal, end!.Value) < 0.05f, $"{end}");
        // The scenery round the field: what is near the hero streamed in, what is far stays hidden.
        Assert.True(IndexOf(log, "[World] 场景近景加载    true") > entered, string.Join('\n', log));
        // Both counts must exceed 5, so the test fails if everything was shown as well as if
        // everything stayed hidden.
        Assert.True(streamed > 5 && hidden > 5, $"{streamed} streamed, {hidden} hidden");
    }

    /// <summary>The screen point of a UI element's local point, through its canvas's camera.</summary>
    static System.Numerics.Vector2 ScreenOf(Vexa.UI.RectTransform rt, System.Numerics.Vector2 local)
    {
        var world = System.Numerics.Vector3.Transform(new System.Numerics.Vector3(local, 0), rt.Transform.LocalToWorld);
        // Inactive parents are searched too. Without a canvas the conversion gets a null camera.
        var canvas = rt.SceneObject.GetComponentInParent<Vexa.UI.Canvas>(includeInactive: true);
        return Vexa.UI.RectTransformUtility.WorldToScreenPoint(canvas?.EventCamera, world);
    }

    [Fact]
    public void In_the_world_the_chat_panel_shows_emoji_answers_its_button_and_its_stick_walks_the_hero()
    {
        System.Numerics.Vector3? start = null, end = null;
        string? before = null, after = null;
        void OnLine(string text)
        {
            if (text.Contains("[LoginView] 登录界面", StringComparison.Ordinal))
            {
                var corners = new System.Numerics.Vector3[4];
                Vexa.UI.RectTransform.Of(SceneObject.Find("LoginButton")!).GetWorldCorners(corners);
                Click(() => new System.Numerics.Vector2((corners[0].X + corners[2].X) / 2, (corners[0].Y + corners[2].Y) / 2));
            }
            else if (text.Contains("[ChatPanel] 聊天面板", StringComparison.Ordinal))
            {
                // Looked up once when the panel reports itself, then used by the posted calls over
                // the next 80 frames.
                var lines = SceneObject.Find("Lines")!.GetComponent<EmojiTextSpace.EmojiText>()!;
                var stick = Vexa.UI.RectTransform.Of(SceneObject.Find("Joystick")!);
                int frame = 0;
                System.Numerics.Vector2 centre = default;
                // One call per frame works through a fixed timetable: measure and touch at 2, push
                // the stick until 60, let things settle, click the chat button at 70, read the
                // result and quit at 80. Moving one of these numbers means checking the others.
                void Drive()
                {
                    frame++;
                    if (frame == 2)
                    {
                        // The starting position and the first text are taken before this frame's
                        // touch goes in, so they show the state before any input.
                        start = SceneObject.Find("Hero")!.Transform.Position;
                        before = lines.EmojiContent;
                        centre = ScreenOf(stick, System.Numerics.Vector2.Zero);
                    }
                    if (frame >= 2 && frame <= 60)
                    {
                        // Pushes the stick up over ten frames and then holds it: an offset of 0 at
                        // frame 2, 30 at frame 7, and 60 from frame 12 on.
                        float t = Math.Min(1f, (frame - 2) / 10f);
                        // A touch needs one beginning and one end, so the first and last frames of
                        // the range get their own phases. The constant finger id ties all the
                        // frames into one gesture.
                        var phase = frame == 2 ? TouchPhase.Began : frame == 60 ? TouchPhase.Ended : TouchPhase.Moved;
                        Input.InjectTouch(new Touch { FingerId = 1, Position = centre + new System.Numerics.Vector2(0, 60 * t), Phase = phase, TapCount = 1 });
                    }
                    if (frame == 70)
                    {
                        end = SceneObject.Find("Hero")!.Transform.Position;
                        var rect = lines.ButtonBuilder.GetRects(1)![0];
                        // The centre is half a height below rect.Y, so Y is the upper edge and the
                        // rectangle extends downwards from it.
                        var at = ScreenOf(lines.RectTransform, new System.Numerics.Vector2(rect.X + rect.Width / 2, rect.Y - rect.Height / 2));
                        Click(() => at);
                    }
                    // The click posted at frame 70 takes five calls, which leaves a few frames for
                    // the answer to reach the text. The return keeps Drive from posting itself
                    // again.
                    if (frame == 80)
                    {
                        after = lines.EmojiContent;
                        Application.Quit();
                        return;
                    }
                    MainThread.Post(Drive);
                }
                MainThread.Post(Drive);
            }
        }
        // Like the world test, this passes a quit text that is not meant to appear; Drive ends the
        // run.
        var (code, log) = Run("chat.log", "[Program] never", OnLine);
        Assert.True(code == 0, string.Join('\n', log));
        // Emoji names became pictures; the markup is gone.
        Assert.Contains(EmojiTextSpace.EmojiTextUtil.emojiChar, before!);
        Assert.DoesNotContain("[smile]", before!);
        Assert.DoesNotContain("<line>", before!);
        // This text is checked in the later reading, so it shows what the chat contained after its
        // button was clicked.
        Assert.Contains("好啊", after!);
        // Half a stick up for a second walks the hero a good way from where it stood.
        Assert.True(System.Numerics.Vector3.Distance(start!.Value, end!.Value) > 1f, $"{start} to {end}");
    }

    [Fact]
    public void Without_the_content_server_the_packaged_loading_layout_shows_the_failure_and_a_labelled_restart_button()
    {
        // Nothing listens on port 1: the query fails at once, before anything could be downloaded.
        var texts = new Dictionary<string, (string Content, string? Font, int Visible)>();
        void OnLine(string text)
        {
            // The callback receives the bare text, so the match can be made at its start. In the
            // log file a level letter and a space come first, as the assertion on the same message
            // below shows.
            if (!text.StartsWith("【游戏启动失败】", StringComparison.Ordinal))
                return;
            int frame = 0;
            void Inspect()
            {
                // The first two calls just post again, and the third inspects, which gives the
                // message box time to be shown and laid out.
                if (++frame < 3)
                {
                    MainThread.Post(Inspect);
                    return;
                }
                var box = SceneObject.Find("LoadingView")!.Transform.Find("MessageBox")!;
                foreach (string name in new[] { "title", "box_content", "box_btn/btn_name" })
                {
                    var t = box.Find(name)!.SceneObject.GetComponent<Vexa.UI.Text>()!;
                    // The glyphs the box would draw: the font must have every character of the text.
                    var generator = new Vexa.UI.TextGenerator();
                    // Lays the text out with its own settings in its real rectangle, so characters
                    // that do not fit would lower the visible count as well as those without a
                    // glyph.
                    generator.Populate(t.Content, t.GetGenerationSettings(Vexa.UI.RectTransform.Of(t.SceneObject).Rect.Size));
                    texts[name] = (t.Content, t.Font?.Name, generator.CharacterCountVisible);
                }
                // Stores the visibility flag as text in the same dictionary; the null font and the
                // zero are mere fillers.
                texts["shown"] = (box.SceneObject.ActiveInHierarchy.ToString(), null, 0);
                Application.Quit();
            }
            MainThread.Post(Inspect);
        }
        // Passing server arguments replaces the demo content, and the quit text is not expected in
        // the log, so Inspect ends the run.
        var (code, log) = Run("unreachable.log", "no quit line", OnLine, ["--server", "http://127.0.0.1:1/query"]);
        // The failure is logged as an error, and the run must report it with exit code 1.
        Assert.Equal(1, code);
        Assert.Contains("E 【游戏启动失败】 连接服务器失败(-1)", log);
        Assert.Equal("True", texts["shown"].Content);
        Assert.Equal(("提示", "wqy", 2), texts["title"]);
        // The visible count must equal the length of the text: seven characters of message and
        // four for "(-1)" make 11. A smaller number would mean that part of it is not drawn.
        Assert.Equal(("连接服务器失败(-1)", "wqy", 11), texts["box_content"]);
        Assert.Equal(("确定", "wqy", 2), texts["box_btn/btn_name"]);
        // The packaged layout must load without complaint: no boot scene warning and nothing
        // reported as not found.
        Assert.DoesNotContain(log, l => l.StartsWith("W [BootScene]", StringComparison.Ordinal) || l.Contains("not found", StringComparison.Ordinal));
    }

    public void Dispose()
    {
        try
        {
            // Deletes logs and data together. An IOException, for example from a file still open,
            // is ignored so that cleaning up cannot fail a test that passed; other exceptions
            // still come through.
            Directory.Delete(dir, true);
        }
        catch (IOException)
        {
        }
    }
}
