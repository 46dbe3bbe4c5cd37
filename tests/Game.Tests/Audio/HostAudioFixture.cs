using Glimr;
using Glimr.WebGL;
using Glimr.WebGL.StandIn;
using Vexa;
using Vexa.App;

namespace Game.Tests.Audio;

/// <summary>
/// The WeChat host stand-in over a headless engine, its audio fetched from an embedded content server that serves a
/// two-second music track and a short click in the "ui" mixer group.
/// </summary>
public sealed class HostAudioFixture : IDisposable
{
    public readonly string Root;
    public readonly ContentServer Server;
    public readonly WeixinHostStandIn Host = new();
    public readonly WebGLWXAudioSetting Setting = new();

    public HostAudioFixture(string tempPrefix)
    {
        Root = Directory.CreateTempSubdirectory(tempPrefix).FullName;
        Game.Tests.Platform.PlatformTestHost.ResetAll();
        WebGLWXAudio.ResetForTests();
        WebGLWebAudio.ResetForTests();
        Server = ContentServer.Start(Root, 0, new ContentServerOptions());
        Glimr.Glimr.ResetForTests();
        // The engine driver counts the frames that the frame time is read by.
        HeadlessEngine.Start([Glimr.Glimr.OnEngineStartupHook]);
        WeixinHost.Current = Host;
        Host.Audio.RootUrl = () => Server.UpdateUrl + "/Assets";
        WebGLChannelAgent.platSetting = new WebGLPlatSetting { platType = WebGLPlatType.Weixin };
        Setting.mixerList.Add(new WebGLWXAudioSetting.Mixer { name = "ui", volume = -0.3f });
        Setting.audioList.Add(AudioFiles.Place(Root, "music/world", AudioFiles.Wav(2.0)));
        Setting.audioList.Add(AudioFiles.Place(Root, "ui/click", AudioFiles.Wav(0.1), mixerGroup: "ui"));
    }

    public void Dispose()
    {
        WebGLWXAudio.ResetForTests();
        HeadlessEngine.Stop();
        Glimr.Glimr.ResetForTests();
        Server.Dispose();
        Game.Tests.Platform.PlatformTestHost.ResetAll();
        Log.ResetErrorCount();
    }
}
