/*
 * Runs the desktop start-up path and checks which simulated host
 * PlatformStandIns.InstallForDesktop chooses. The choice follows WebGLPlatSetting.json in
 * Application.StreamingAssetsPath, with a built-in Windows default when that file is missing, so
 * the path must be set before the install call, and the facades are initialized only after it.
 * Path, log and platform state are static, so both tests put them back in a finally block.
 */
using Glimr.WebGL;
using Glimr.WebGL.StandIn;
using Vexa;

namespace Game.Tests.Platform;

public sealed class DesktopDefaultTests
{
    [Fact]
    public void The_desktop_boots_as_an_app_build_over_the_stand_ins()
    {
        PlatformTestHost.ResetAll();
        string before = Application.StreamingAssetsPath;
        string empty = Path.Combine(Path.GetTempPath(), "vexa-desktop-" + Guid.NewGuid().ToString("N"));
        Log.ToConsole = false;
        // Cleared before the start because the test later demands a count of exactly zero for the
        // whole boot.
        Log.ResetErrorCount();
        HeadlessEngine.Start();
        try
        {
            // The directory has a fresh random name and is never created, so no settings file can
            // be found in it.
            Application.StreamingAssetsPath = empty; // nothing packaged: the built-in default
            using var standIns = PlatformStandIns.InstallForDesktop();
            Assert.Equal(WebGLPlatType.Windows, standIns.Type);
            // Only a host that runs in a page needs one: it is null for the Windows default and
            // present for Weixin in the next test.
            Assert.Null(standIns.Page);
            WebGLChannelAgent.Initialize();
            WebGLDevice.Initialize();
            Assert.True(WebGLChannelAgent.IsApp());
            Assert.Equal(Application.Platform.ToString(), WebGLDevice.platform);
            Assert.Equal($"{WebGLPlatSetting.DefaultQueryUrl}?os=android&plat=dev&pkg=&data=&device=desktop-0000", WebGLChannelAgent.GetQueryUrl(0));
            Assert.Equal(0, Log.ErrorCount);
        }
        finally
        {
            HeadlessEngine.Stop();
            PlatformTestHost.ResetAll();
            Application.StreamingAssetsPath = before;
            Log.ToConsole = true;
            Log.ResetErrorCount();
        }
    }

    [Fact]
    public void A_packaged_settings_file_picks_the_host()
    {
        string before = Application.StreamingAssetsPath;
        string dir = Path.Combine(Path.GetTempPath(), "vexa-desktop-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(dir);
        try
        {
            // The file name must match what the installer looks for. Only two members are given;
            // the type alone decides the host.
            File.WriteAllText(Path.Combine(dir, "WebGLPlatSetting.json"), "{\"platType\":\"Weixin\",\"queryUrl\":\"http://q\"}");
            Application.StreamingAssetsPath = dir;
            using var standIns = PlatformStandIns.InstallForDesktop();
            Assert.Equal(WebGLPlatType.Weixin, standIns.Type);
            Assert.NotNull(standIns.Page);
            // Checks identity and not equality: the host that code reaches through
            // WeixinHost.Current must be the very object a test can steer.
            Assert.Same(standIns.Weixin, WeixinHost.Current);
        }
        finally
        {
            Application.StreamingAssetsPath = before;
            Directory.Delete(dir, true);
            PlatformTestHost.ResetAll();
        }
    }
}
