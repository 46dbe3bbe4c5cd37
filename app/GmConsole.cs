using System.Numerics;
using System.Text;
using Corvane;
using Vexa.UI;

namespace Vexa.App;

/// <summary>
/// The developer GM console on screen: the back-quote key opens and closes a command line over the top of the
/// window. While it is open the typed text goes into the console's line (Backspace takes the last character back),
/// the arrow keys walk the command history and Enter sends the line to the scripts' "ExecuteGm", through
/// <see cref="DeveloperGm"/>, which keeps the history in the settings. The last lines sent show under the line.
/// </summary>
public sealed class GmConsole : Behaviour, IFrameHandler
{
    /// <summary>The key that opens and closes the console.</summary>
    public const KeyCode ToggleKey = KeyCode.BackQuote;

    const int ShownHistory = 3;
    const char Prompt = '>';

    SceneObject? bar;
    Text? line;
    Text? history;
    readonly List<string> sent = new();
    readonly StringBuilder builder = new();
    string shownContent = "\0";

    /// <summary>Whether the console is open and takes the typed text.</summary>
    public bool IsOpen => bar is { ActiveSelf: true };

    /// <summary>Builds the console, closed, at the foot of the window over every layout (the screens keep their tops).</summary>
    public static GmConsole Create(Transform uiLayer)
    {
        ArgumentNullException.ThrowIfNull(uiLayer);
        var root = new SceneObject("GmConsole") { Layer = ProjectLayers.UI };
        root.Transform.SetParent(uiLayer);
        RectTransform.Of(root).Stretch();
        var canvas = root.AddComponent<Canvas>();
        canvas.OverrideSorting = true;
        canvas.SortingOrder = 1000;
        var console = root.AddComponent<GmConsole>();

        var bar = Child(root, "Bar");
        RectTransform.Of(bar).SetPlacement(Vector2.Zero, new Vector2(1, 0), new Vector2(0, 75), new Vector2(0, 150), new Vector2(0.5f, 0.5f));
        bar.AddComponent<Image>().Color = new Color(0.02f, 0.03f, 0.05f, 0.85f);
        console.history = Label(bar, "History", 12, 90, 20, new Color(0.7f, 0.78f, 0.86f, 1f));
        console.line = Label(bar, "Line", 106, 36, 26, new Color(1f, 1f, 1f, 1f));
        console.history.Alignment = TextAnchor.UpperLeft;
        console.history.Content = "GM 控制台：输入命令后按回车（help 列出命令），` 键关闭";
        console.bar = bar;
        bar.SetActive(false);
        return console;
    }

    static SceneObject Child(SceneObject parent, string name)
    {
        var obj = new SceneObject(name) { Layer = ProjectLayers.UI };
        obj.Transform.SetParent(parent.Transform);
        return obj;
    }

    /// <summary>A text across the bar, <paramref name="bottom"/> pixels above its foot.</summary>
    static Text Label(SceneObject bar, string name, float bottom, float height, int size, Color color)
    {
        var obj = Child(bar, name);
        RectTransform.Of(obj).SetPlacement(Vector2.Zero, new Vector2(1, 0), new Vector2(0, bottom + height / 2), new Vector2(-40, height), new Vector2(0.5f, 0.5f));
        var text = obj.AddComponent<Text>();
        text.FontSize = size;
        text.Alignment = TextAnchor.MiddleLeft;
        text.Color = color;
        text.RaycastTarget = false;
        return text;
    }

    public void OnFrame()
    {
        if (bar == null)
            return;
        if (Input.GetKeyDown(ToggleKey))
        {
            bar.SetActive(!bar.ActiveSelf);
            // The console takes the keyboard: no field of a layout keeps typing beside it.
            if (bar.ActiveSelf)
                EventSystem.Current?.SetSelectedObject(null);
        }
        if (!bar.ActiveSelf)
            return;
        TakeTyped();
        if (Input.GetKeyUp(KeyCode.UpArrow))
            DeveloperGm.OnKeyUp(KeyCode.UpArrow);
        if (Input.GetKeyUp(KeyCode.DownArrow))
            DeveloperGm.OnKeyUp(KeyCode.DownArrow);
        if (Input.GetKeyUp(KeyCode.Return) || Input.GetKeyUp(KeyCode.KeypadEnter))
            Send();
        ShowLine();
    }

    void TakeTyped()
    {
        string typed = Input.InputString;
        bool back = Input.GetKeyDown(KeyCode.Backspace);
        if (typed.Length == 0 && !back)
            return;
        builder.Clear().Append(DeveloperGm.GmContent);
        if (back && builder.Length > 0)
            builder.Length--;
        foreach (char c in typed)
        {
            if (c != '`' && !char.IsControl(c))
                builder.Append(c);
        }
        DeveloperGm.GmContent = builder.ToString();
    }

    void Send()
    {
        string command = DeveloperGm.GmContent;
        if (command.Trim().Length == 0)
            return;
        sent.Add(command);
        if (sent.Count > ShownHistory)
            sent.RemoveAt(0);
        history!.Content = string.Join('\n', sent.Select(s => $"{Prompt} {s}"));
        Log.Info($"[GmConsole] {command}");
        // The history and the scripts get the line; the console starts a new one.
        DeveloperGm.OnKeyUp(KeyCode.Return);
        DeveloperGm.GmContent = string.Empty;
    }

    void ShowLine()
    {
        string content = DeveloperGm.GmContent;
        if (ReferenceEquals(content, shownContent))
            return;
        shownContent = content;
        line!.Content = $"{Prompt} {content}_";
    }
}
