using System.Diagnostics;
using System.Globalization;
using System.Numerics;
using Vexa.UI;

namespace Vexa.App.Tour;

/// <summary>
/// Plays the tour's steps one after another. Before each frame (after the host read the real devices) it feeds the
/// current action's mouse, keys and typed text into the host's raw input, so they reach the game exactly as a
/// player's do; after the frame is drawn it looks for the step's conditions. A step is reached when its actions are
/// done and every condition has been seen; it fails when its time-out passes first or an error is logged. One log
/// line per step; the program quits when the tour ends. Main thread only, except the log listener.
/// </summary>
public sealed class TourDriver : IDisposable
{
    readonly IReadOnlyList<TourStep> steps;
    readonly string? shotFolder;
    readonly Stopwatch clock = Stopwatch.StartNew();
    readonly List<string> lines = new();
    readonly object linesLock = new();
    readonly Vector3[] corners = new Vector3[4];
    string? lastError;

    int index = -1;
    double stepStart;
    int errorsAtStart;
    int lineCursor;
    bool[] seen = [];
    int actionIndex;
    int actionFrame;
    double actionStart;
    string? actionProblem;
    string? pendingShot;
    int reachedCount;
    int notBuiltCount;

    Vector2 mouse;
    bool mouseDown;
    KeyCode heldKey;

    public TourDriver(IReadOnlyList<TourStep> steps, string? shotFolder)
    {
        ArgumentNullException.ThrowIfNull(steps);
        this.steps = steps;
        this.shotFolder = shotFolder;
        Log.Message += OnLog;
    }

    /// <summary>True once the tour has ended, reached or failed.</summary>
    public bool Finished { get; private set; }

    /// <summary>True when every step that runs was reached with no error logged.</summary>
    public bool Passed { get; private set; }

    /// <summary>The screenshots saved, in step order.</summary>
    public List<string> Screenshots { get; } = new();

    TourStep Step => steps[index];

    string Label => $"step {index + 1}/{steps.Count} {Step.Name}";

    void OnLog(LogLevel level, string text)
    {
        if (text.StartsWith("[Tour]", StringComparison.Ordinal))
            return;
        lock (linesLock)
        {
            lines.Add(text);
            if (level >= LogLevel.Error)
                lastError = text;
        }
    }

    // ---- before the frame: input ----

    /// <summary>Feeds this frame's tour input into the host's raw input state. Called after the host polled its devices.</summary>
    public void ApplyInput(IHost host)
    {
        if (Finished)
            return;
        if (index < 0)
            Begin(0);
        if (Finished || pendingShot != null)
            return;
        var step = Step;
        if (actionIndex < step.Actions.Count)
            RunAction(step.Actions[actionIndex], host);
        Input.SetMouseState(mouse, mouseDown, false, false);
        if (heldKey != KeyCode.None)
            Input.SetKeyState(heldKey, true);
    }

    void RunAction(TourAction action, IHost host)
    {
        if (actionFrame == 0)
            actionStart = Now;
        switch (action.Kind)
        {
            case TourActionKind.Click:
            case TourActionKind.Tap:
                if (actionFrame == 0)
                {
                    if (action.Kind == TourActionKind.Tap)
                        mouse = Scale(action.From, host);
                    else if (WidgetCentre(action.Text) is { } at)
                        mouse = at;
                    else
                        return;
                    mouseDown = false;
                }
                else
                {
                    mouseDown = actionFrame == 1;
                    if (actionFrame == 2)
                    {
                        NextAction();
                        return;
                    }
                }
                break;
            case TourActionKind.Drag:
                if (actionFrame <= 1)
                {
                    mouse = Scale(action.From, host);
                    mouseDown = actionFrame == 1;
                }
                else
                {
                    float t = Math.Clamp((float)((Now - actionStart) / action.Seconds), 0, 1);
                    mouse = Vector2.Lerp(Scale(action.From, host), Scale(action.To, host), t);
                    if (t >= 1 && mouseDown)
                    {
                        mouseDown = false;
                        NextAction();
                        return;
                    }
                }
                break;
            case TourActionKind.Type:
                foreach (char c in action.Text)
                    Input.AddTypedChar(c);
                NextAction();
                return;
            case TourActionKind.Key:
                if (actionFrame == 0)
                {
                    heldKey = action.Key;
                }
                else
                {
                    Input.SetKeyState(heldKey, false);
                    heldKey = KeyCode.None;
                    NextAction();
                    return;
                }
                break;
            case TourActionKind.Wait:
                if (Now - actionStart >= action.Seconds)
                {
                    NextAction();
                    return;
                }
                break;
        }
        actionFrame++;
    }

    void NextAction()
    {
        actionIndex++;
        actionFrame = 0;
        actionProblem = null;
    }

    static Vector2 Scale(Vector2 fraction, IHost host) => new(fraction.X * host.Width, fraction.Y * host.Height);

    /// <summary>The screen point (pixels from the bottom-left) at the centre of a shown widget, or null.</summary>
    Vector2? WidgetCentre(string path)
    {
        var obj = SceneObject.Find(path);
        if (obj == null || !obj.ActiveInHierarchy)
        {
            actionProblem = $"{path} was never shown";
            return null;
        }
        var rect = obj.GetComponent<RectTransform>();
        if (rect == null)
        {
            actionProblem = $"{path} is no widget";
            return null;
        }
        rect.GetWorldCorners(corners);
        var centre = (corners[0] + corners[2]) * 0.5f;
        var canvas = obj.GetComponentInParent<Canvas>();
        return RectTransformUtility.WorldToScreenPoint(canvas?.RootCanvas.EventCamera, centre);
    }

    // ---- after the frame: conditions ----

    /// <summary>
    /// Looks for the step's conditions in the frame just drawn. Returns the file the host should save this frame to
    /// when the step is reached and asks for a screenshot (a window only), else null.
    /// </summary>
    public string? AfterFrame(IHost host)
    {
        if (Finished || index < 0 || pendingShot != null)
            return null;
        if (Log.ErrorCount > errorsAtStart)
        {
            string? error;
            lock (linesLock)
                error = lastError;
            Fail($"an error was logged: {FirstLine(error ?? "(unknown)")}");
            return null;
        }
        var step = Step;
        bool all = Look(step);
        if (all && actionIndex >= step.Actions.Count)
        {
            if (step.Screenshot && !host.IsHeadless && shotFolder != null)
            {
                pendingShot = Path.Combine(shotFolder, string.Create(CultureInfo.InvariantCulture, $"{index + 1:00}-{FileSafe(step.Name)}.png"));
                return pendingShot;
            }
            Reached(null);
            return null;
        }
        if (Now - stepStart > step.Timeout)
            Fail(TimedOut(step));
        return null;
    }

    /// <summary>After the host presented (and saved) the frame: checks the screenshot the step asked for.</summary>
    public void AfterPresent()
    {
        if (pendingShot == null)
            return;
        string shot = pendingShot;
        pendingShot = null;
        string? problem = File.Exists(shot) ? ShotInspection.Problem(shot) : "it was not written";
        if (problem != null)
        {
            Fail($"the screenshot {Path.GetFileName(shot)} {problem}");
            return;
        }
        Screenshots.Add(shot);
        Reached(Path.GetFileName(shot));
    }

    bool Look(TourStep step)
    {
        bool all = true;
        int end;
        lock (linesLock)
            end = lines.Count;
        for (int i = 0; i < step.Conditions.Count; i++)
        {
            if (seen[i])
                continue;
            var c = step.Conditions[i];
            seen[i] = c.Kind switch
            {
                TourConditionKind.Log => SeenInLog(c.Part, end),
                TourConditionKind.Text => TextOf(c.Path)?.Contains(c.Part, StringComparison.Ordinal) == true,
                TourConditionKind.Shown => SceneObject.Find(c.Path) is { ActiveInHierarchy: true },
                _ => SceneObject.Find(c.Path) is not { ActiveInHierarchy: true },
            };
            all &= seen[i];
        }
        return all;
    }

    bool SeenInLog(string part, int end)
    {
        lock (linesLock)
        {
            for (int i = lineCursor; i < end; i++)
            {
                if (lines[i].Contains(part, StringComparison.Ordinal))
                    return true;
            }
        }
        return false;
    }

    /// <summary>The text of the shown text widget at the path, or of the first one under it.</summary>
    static string? TextOf(string path)
    {
        var obj = SceneObject.Find(path);
        if (obj == null || !obj.ActiveInHierarchy)
            return null;
        var text = obj.GetComponent<Text>() ?? obj.GetComponentInChildren<Text>();
        return text is { Enabled: true } ? text.Content : null;
    }

    string TimedOut(TourStep step)
    {
        string why;
        if (actionIndex < step.Actions.Count)
        {
            why = $"at action {actionIndex + 1} ({step.Actions[actionIndex]})" + (actionProblem != null ? $": {actionProblem}" : "");
        }
        else
        {
            var missing = new List<string>();
            for (int i = 0; i < step.Conditions.Count; i++)
            {
                if (!seen[i])
                    missing.Add(step.Conditions[i].ToString());
            }
            why = "not seen: " + string.Join("; ", missing);
        }
        return string.Create(CultureInfo.InvariantCulture, $"timed out after {step.Timeout:0.#} s, {why}");
    }

    // ---- steps ----

    void Begin(int next)
    {
        index = next;
        while (index < steps.Count && steps[index].NotBuilt is { } why)
        {
            Log.Info($"[Tour] {Label}: not built yet ({why})");
            notBuiltCount++;
            index++;
        }
        if (index >= steps.Count)
        {
            End();
            return;
        }
        stepStart = Now;
        errorsAtStart = Log.ErrorCount;
        lock (linesLock)
            lineCursor = lines.Count;
        seen = new bool[Step.Conditions.Count];
        actionIndex = 0;
        actionFrame = 0;
        actionProblem = null;
    }

    void Reached(string? shot)
    {
        reachedCount++;
        Log.Info(string.Create(CultureInfo.InvariantCulture, $"[Tour] {Label}: reached in {Now - stepStart:0.0} s") + (shot != null ? $", screenshot {shot}" : ""));
        Begin(index + 1);
    }

    void Fail(string why)
    {
        Log.Error($"[Tour] {Label}: failed: {why}");
        Finish(false);
    }

    void End()
    {
        string notBuilt = notBuiltCount > 0 ? $", {notBuiltCount} not built yet" : "";
        Log.Info(string.Create(CultureInfo.InvariantCulture, $"[Tour] passed: {reachedCount} steps reached{notBuilt}, in {Now:0.0} s"));
        Finish(true);
    }

    void Finish(bool passed)
    {
        Finished = true;
        Passed = passed;
        mouseDown = false;
        heldKey = KeyCode.None;
        Application.Quit();
    }

    /// <summary>The program stopped before the tour ended (window closed, a signal, a frame limit): that fails it.</summary>
    public void Abort()
    {
        if (Finished)
            return;
        if (index < 0)
        {
            Log.Error("[Tour] failed: the program stopped before the tour began");
            Finish(false);
            return;
        }
        Fail("the program stopped before the step was reached");
    }

    double Now => clock.Elapsed.TotalSeconds;

    /// <summary>A step's name as part of a file name: letters and digits kept, anything else a dash.</summary>
    static string FileSafe(string name) => string.Create(name.Length, name, static (span, src) =>
    {
        for (int i = 0; i < src.Length; i++)
            span[i] = char.IsLetterOrDigit(src[i]) ? src[i] : '-';
    });

    static string FirstLine(string text)
    {
        int nl = text.IndexOf('\n');
        return nl < 0 ? text : text[..nl].TrimEnd('\r');
    }

    public void Dispose() => Log.Message -= OnLog;
}
