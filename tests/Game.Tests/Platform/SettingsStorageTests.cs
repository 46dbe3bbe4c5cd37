/*
 * Checks where WebGLPlayerPrefs keeps its values on each host type: nowhere on a web page, in the
 * engine's SettingsStore on the app, and in the host's own storage on Weixin. The tests write
 * through WebGLPlayerPrefs, read back through it, and look into the stores to see which one was
 * touched.
 */
using Glimr.WebGL;
using Vexa;

namespace Game.Tests.Platform;

public sealed class SettingsStorageTests
{
    [Fact]
    public void On_a_web_page_nothing_is_kept_and_delete_all_is_refused()
    {
        using var host = new PlatformTestHost(WebGLPlatType.Web);
        WebGLPlayerPrefs.SetInt("k", 5);
        WebGLPlayerPrefs.SetString("s", "v");
        WebGLPlayerPrefs.SetFloat("f", 2f);
        // Each default differs from the value written above (1 against 5, "d" against "v", 3
        // against 2), so getting the default back proves that nothing was stored.
        Assert.Equal(1, WebGLPlayerPrefs.GetInt("k", 1));
        Assert.Equal("d", WebGLPlayerPrefs.GetString("s", "d"));
        Assert.Equal(3f, WebGLPlayerPrefs.GetFloat("f", 3f));
        Assert.False(WebGLPlayerPrefs.HasKey("k"));
        WebGLPlayerPrefs.DeleteAll();
        Assert.Equal(new[] { "[WebGLPlayerPrefs]DeleteAll， Web不支持" }, host.Errors());
        Assert.False(SettingsStore.HasKey("k"));
    }

    [Fact]
    public void On_a_web_page_save_still_flushes_the_engine_settings()
    {
        using var host = new PlatformTestHost(WebGLPlatType.Web);
        // Written straight to the engine store, since web writes through WebGLPlayerPrefs are
        // discarded. The data folder is new for this test, so the file can only come from the
        // save.
        SettingsStore.SetInt("engine", 1);
        WebGLPlayerPrefs.Save();
        Assert.True(File.Exists(SettingsStore.FilePath));
    }

    [Fact]
    public void On_the_app_every_operation_reaches_the_engine_settings_and_save_persists_them()
    {
        using var host = new PlatformTestHost(WebGLPlatType.Android);
        WebGLPlayerPrefs.SetInt("k", 5);
        WebGLPlayerPrefs.SetString("s", "文字");
        WebGLPlayerPrefs.SetFloat("f", 2.5f);
        WebGLPlayerPrefs.SetInt("gone", 1);
        WebGLPlayerPrefs.DeleteKey("gone");
        Assert.True(WebGLPlayerPrefs.HasKey("k"));
        Assert.False(WebGLPlayerPrefs.HasKey("gone"));
        WebGLPlayerPrefs.Save();
        // Reloading replaces the values in memory with those on disk, so the reads below prove
        // that the save reached the file.
        SettingsStore.Reload();
        Assert.Equal(5, WebGLPlayerPrefs.GetInt("k", 0));
        Assert.Equal("文字", WebGLPlayerPrefs.GetString("s", ""));
        Assert.Equal(2.5f, WebGLPlayerPrefs.GetFloat("f", 0));
        WebGLPlayerPrefs.DeleteAll();
        Assert.False(SettingsStore.HasKey("k"));
        Assert.Equal(0, host.Weixin.StorageCount);
    }

    [Fact]
    public void On_the_weixin_host_the_host_storage_serves_and_writes_at_once()
    {
        using var host = new PlatformTestHost(WebGLPlatType.Weixin);
        WebGLPlayerPrefs.SetInt("k", 5);
        WebGLPlayerPrefs.SetString("s", "v");
        WebGLPlayerPrefs.SetFloat("f", 0.25f);
        // Counted before any save, which shows that each write reaches the host storage directly.
        Assert.Equal(3, host.Weixin.StorageCount);
        Assert.Equal(5, WebGLPlayerPrefs.GetInt("k", 0));
        Assert.Equal("v", WebGLPlayerPrefs.GetString("s", ""));
        Assert.Equal(0.25f, WebGLPlayerPrefs.GetFloat("f", 0));
        Assert.Equal(7, WebGLPlayerPrefs.GetInt("s", 7)); // a text is no integer
        Assert.True(WebGLPlayerPrefs.HasKey("k"));
        Assert.False(SettingsStore.HasKey("k"));
        WebGLPlayerPrefs.DeleteKey("k");
        Assert.False(WebGLPlayerPrefs.HasKey("k"));
        // On this host a save must not create the engine's settings file. The values s and f are
        // still in the host storage until DeleteAll.
        WebGLPlayerPrefs.Save();
        Assert.False(File.Exists(SettingsStore.FilePath));
        WebGLPlayerPrefs.DeleteAll();
        Assert.Equal(0, host.Weixin.StorageCount);
    }
}
