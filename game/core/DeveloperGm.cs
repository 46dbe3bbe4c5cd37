using System.Globalization;
using Vexa;

/// <summary>
/// GM command line with a persistent history: the arrow keys walk the history, Enter sends the text to the
/// scripts through the start-up object. All state is static.
/// </summary>
public sealed class DeveloperGm : Behaviour
{
    const string CountKey = "history_gm_count";
    const string EntryKey = "history_gm_";
    const int MaxEntriesBeforeAppend = 20;

    static readonly List<string> historyList = new();
    static int history_index;
    static bool is_reloaded;

    /// <summary>The current command line.</summary>
    public static string GmContent { get; set; } = string.Empty;

    /// <summary>Commands entered, oldest first.</summary>
    public static IReadOnlyList<string> History => historyList;

    /// <summary>The history position the arrow keys move.</summary>
    public static int HistoryIndex => history_index;

    /// <summary>Handles a released key; returns whether it was one of the console's keys (arrows, Return, keypad Enter).</summary>
    public static bool OnKeyUp(KeyCode key)
    {
        if (!is_reloaded)
        {
            is_reloaded = true;
            ReloadHistory();
        }
        switch (key)
        {
            case KeyCode.UpArrow:
                if (history_index >= 1)
                {
                    history_index--;
                    GmContent = historyList[history_index];
                }
                return true;
            case KeyCode.DownArrow:
                if (history_index < historyList.Count - 1)
                {
                    history_index++;
                    GmContent = historyList[history_index];
                }
                return true;
            case KeyCode.Return:
            case KeyCode.KeypadEnter:
                ExecuteGm();
                return true;
            default:
                return false;
        }
    }

    /// <summary>Records the command line in the history and sends it to the scripts.</summary>
    public static void ExecuteGm()
    {
        if (historyList.Count == 0 || historyList[^1] != GmContent)
        {
            if (historyList.Count > MaxEntriesBeforeAppend)
                historyList.RemoveAt(0);
            historyList.Add(GmContent);
        }
        history_index = historyList.Count - 1;
        var root = GameRoot.Instance;
        if (!Application.IsPlaying || root == null || string.IsNullOrEmpty(GmContent))
            return;
        SettingsStore.SetInt(CountKey, historyList.Count);
        SettingsStore.SetString(EntryKey + history_index.ToString(CultureInfo.InvariantCulture), GmContent);
        root.ExecuteGm(GmContent);
    }

    /// <summary>Appends the stored history to the in-memory one.</summary>
    public static void ReloadHistory()
    {
        int count = SettingsStore.GetInt(CountKey, 0);
        for (int i = 0; i < count; i++)
        {
            string entry = SettingsStore.GetString(EntryKey + i.ToString(CultureInfo.InvariantCulture), string.Empty);
            if (!string.IsNullOrEmpty(entry))
                historyList.Add(entry);
            history_index = historyList.Count - 1;
        }
    }

    /// <summary>The newest history entry, or empty text; loads the history first when needed.</summary>
    public static string GetLastGm()
    {
        if (!is_reloaded)
        {
            is_reloaded = true;
            ReloadHistory();
        }
        return historyList.Count > 0 ? historyList[^1] : string.Empty;
    }

    /// <summary>Back to a fresh process state (tests).</summary>
    internal static void ResetForTests()
    {
        historyList.Clear();
        history_index = 0;
        is_reloaded = false;
        GmContent = string.Empty;
    }
}
