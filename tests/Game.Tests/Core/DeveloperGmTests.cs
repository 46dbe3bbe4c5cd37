/*
 * Drives the developer command line through its key handler and checks its history and the
 * settings saved with it, including those for quick login. Content, history and index are static,
 * and the settings store reads from the persistent data folder. Each test therefore points that
 * folder at a temporary directory, reloads the store and resets the static state, and Dispose
 * undoes all of this.
 */
using Vexa;

namespace Game.Tests.Core;

public sealed class DeveloperGmTests : EngineTest
{
    readonly string dataDir = Directory.CreateTempSubdirectory("vexa-gm-").FullName;
    /// <summary>
    /// Field initialisers run before the constructor body, so this captures the real path before it
    /// is replaced.
    /// </summary>
    readonly string previousDataDir = Application.PersistentDataPath;

    /// <summary>
    /// The path must change before Reload, or the store would read the previous folder. The reset
    /// comes last so that the next use loads history from the new store.
    /// </summary>
    public DeveloperGmTests()
    {
        Application.PersistentDataPath = dataDir;
        SettingsStore.Reload();
        DeveloperGm.ResetForTests();
    }

    /// <summary>
    /// The settings are deleted while the path still points at the temporary folder, so the
    /// previous folder's settings are not touched. The engine stops before the path goes back, and
    /// the folder is removed only after the store has been reloaded from elsewhere.
    /// </summary>
    public override void Dispose()
    {
        DeveloperGm.ResetForTests();
        SettingsStore.DeleteAll();
        base.Dispose();
        Application.PersistentDataPath = previousDataDir;
        SettingsStore.Reload();
        Directory.Delete(dataDir, true);
    }

    static void Enter(string command)
    {
        DeveloperGm.GmContent = command;
        Assert.True(DeveloperGm.OnKeyUp(KeyCode.Return));
    }

    [Fact]
    public void The_history_keeps_twenty_one_entries_and_skips_a_repeat_of_the_newest()
    {
        // cmd0 to cmd20 fill all 21 places, so "new" pushes out cmd0 and cmd1 becomes the oldest.
        // The keypad Enter that follows submits "new" again, which adds nothing and leaves the
        // index on the last entry, 20.
        for (int i = 0; i < 21; i++)
            Enter("cmd" + i);
        Assert.Equal(21, DeveloperGm.History.Count);
        Enter("new");
        Assert.Equal(21, DeveloperGm.History.Count);
        Assert.Equal("cmd1", DeveloperGm.History[0]);
        Assert.Equal("new", DeveloperGm.History[^1]);
        Assert.True(DeveloperGm.OnKeyUp(KeyCode.KeypadEnter));
        Assert.Equal(21, DeveloperGm.History.Count);
        Assert.Equal(20, DeveloperGm.HistoryIndex);
    }

    [Fact]
    public void Arrows_walk_the_history_and_stop_at_both_ends()
    {
        Enter("a");
        Enter("b");
        // After a submit the index is on the newest entry, so Down stays at "b". Up moves to "a"
        // at index 0, and a second Up stays there.
        Assert.True(DeveloperGm.OnKeyUp(KeyCode.DownArrow));
        Assert.Equal("b", DeveloperGm.GmContent);
        Assert.True(DeveloperGm.OnKeyUp(KeyCode.UpArrow));
        Assert.Equal("a", DeveloperGm.GmContent);
        Assert.True(DeveloperGm.OnKeyUp(KeyCode.UpArrow));
        Assert.Equal("a", DeveloperGm.GmContent);
        Assert.Equal(0, DeveloperGm.HistoryIndex);
        Assert.True(DeveloperGm.OnKeyUp(KeyCode.DownArrow));
        Assert.Equal("b", DeveloperGm.GmContent);
        // A key that the command line does not use returns false.
        Assert.False(DeveloperGm.OnKeyUp(KeyCode.A));
    }

    [Fact]
    public void Without_a_start_up_object_a_command_enters_the_history_but_is_not_stored()
    {
        Assert.Null(GameRoot.Instance);
        Enter("add_gold 10");
        Assert.Equal(["add_gold 10"], DeveloperGm.History);
        Assert.False(SettingsStore.HasKey("history_gm_count"));
        Assert.False(SettingsStore.HasKey("history_gm_0"));
    }

    [Fact]
    public void The_stored_history_is_loaded_on_first_use_skipping_empty_entries()
    {
        // The entries must be stored before the first call, since that is when the history loads.
        // The count is 3 but entry 1 is missing, so two entries remain and the index is 1, the
        // newest.
        SettingsStore.SetInt("history_gm_count", 3);
        SettingsStore.SetString("history_gm_0", "first");
        SettingsStore.SetString("history_gm_2", "third");
        Assert.Equal("third", DeveloperGm.GetLastGm());
        Assert.Equal(["first", "third"], DeveloperGm.History);
        Assert.Equal(1, DeveloperGm.HistoryIndex);
        DeveloperGm.OnKeyUp(KeyCode.UpArrow);
        Assert.Equal("first", DeveloperGm.GmContent);
    }

    [Fact]
    public void Quick_login_settings_read_and_write_the_store_and_the_server_defaults_to_one()
    {
        Assert.Equal("1", DeveloperQuickLogin.ServerId);
        Assert.Equal(string.Empty, DeveloperQuickLogin.UserName);
        DeveloperQuickLogin.UserName = "dev";
        DeveloperQuickLogin.ServerId = "7";
        DeveloperQuickLogin.Path = "/tmp/shot.png";
        Assert.Equal("dev", SettingsStore.GetString("quick_login_user_name"));
        Assert.Equal("7", DeveloperQuickLogin.ServerId);
        Assert.Equal("/tmp/shot.png", SettingsStore.GetString("quick_login_screen_shot_path"));
        // An empty stored server id reads back as "1", just like one that was never set.
        DeveloperQuickLogin.ServerId = string.Empty;
        Assert.Equal("1", DeveloperQuickLogin.ServerId);
    }
}
