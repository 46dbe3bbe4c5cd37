/*
 * Checks that the static SettingsStore keeps values with their types across a save and reload, and
 * that an unreadable file counts as empty. xUnit builds a new instance for each test, so the
 * constructor points the store at a folder of its own and reloads, which keeps values held by an
 * earlier test out. Dispose reloads again and deletes the folder.
 */
using Vexa;

namespace Engine.Tests.Core;

public sealed class SettingsStoreTests : IDisposable
{
    readonly string dir = Path.Combine(Path.GetTempPath(), "vexa-settings-" + Guid.NewGuid().ToString("N"));

    public SettingsStoreTests()
    {
        Application.PersistentDataPath = dir;
        SettingsStore.Reload();
    }

    public void Dispose()
    {
        SettingsStore.Reload();
        Directory.Delete(dir, true);
    }

    [Fact]
    public void Values_survive_a_reload_with_their_types()
    {
        SettingsStore.SetInt("i", 42);
        SettingsStore.SetFloat("f", 0.1f);
        SettingsStore.SetString("s", "中文 text");
        SettingsStore.Save();
        SettingsStore.Reload();
        Assert.Equal(42, SettingsStore.GetInt("i"));
        Assert.Equal(0.1f, SettingsStore.GetFloat("f"));
        Assert.Equal("中文 text", SettingsStore.GetString("s"));
        Assert.Equal(7, SettingsStore.GetInt("s", 7)); // a string is not an int
        // Saving must not leave its temporary file next to the real one.
        Assert.False(File.Exists(SettingsStore.FilePath + ".tmp"));
    }

    [Fact]
    public void A_damaged_file_reads_as_empty_and_is_replaced_on_save()
    {
        // Nothing has been saved yet, so the folder has to be made before the file can be written.
        Directory.CreateDirectory(dir);
        File.WriteAllText(SettingsStore.FilePath, "{ not json");
        // Console logging is off only around the damaged read, and the error count is reset after
        // it, so neither setting carries over into other tests.
        Log.ToConsole = false;
        Assert.Equal("d", SettingsStore.GetString("k", "d"));
        Log.ToConsole = true;
        Log.ResetErrorCount();
        SettingsStore.SetString("k", "v");
        SettingsStore.Save();
        SettingsStore.Reload();
        Assert.Equal("v", SettingsStore.GetString("k"));
    }
}
