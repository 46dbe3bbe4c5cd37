namespace Glimr.WebGL;

/// <summary>
/// What both web-host players keep alike: the settings by path, the mixers by name, the base volumes of music and
/// effects, and the music asked for while muted; and the rules they apply to them.
/// </summary>
internal sealed class WebAudioTables(string lowQualityPlatform)
{
    public readonly Dictionary<string, WebGLWXAudioSetting.AudioCliptem> settings = new(StringComparer.Ordinal);
    public readonly Dictionary<string, WebGLWXAudioSetting.Mixer> mixers = new(StringComparer.Ordinal);
    public float bgmVoulme = 1f;
    public float audioClipVolume = 1f;
    public string muteBgmPath = string.Empty;

    /// <summary>Rebuilds the tables from the asset: sounds by path, then mixers by name (a later duplicate wins).</summary>
    public void SetAudioSetting(WebGLWXAudioSetting setting)
    {
        ArgumentNullException.ThrowIfNull(setting);
        settings.Clear();
        foreach (var a in setting.audioList)
        {
            if (a.path != null)
                settings[a.path] = a;
        }
        mixers.Clear();
        foreach (var m in setting.mixerList)
        {
            if (m.name != null)
                mixers[m.name] = m;
        }
    }

    public bool TryGet(string path, out WebGLWXAudioSetting.AudioCliptem entry) => settings.TryGetValue(path, out entry);

    /// <summary>The entry's smaller variant on the platform that wants it, else the path itself.</summary>
    public string QualityPath(string path) =>
        WebGLDevice.platform == lowQualityPlatform && settings.TryGetValue(path, out var entry) && !string.IsNullOrEmpty(entry.lowQualityPath)
            ? entry.lowQualityPath
            : path;

    /// <summary>
    /// The volume a sound of <paramref name="path"/> plays at: the base of its kind plus its group's offset (floored at
    /// 0 when a group applies), capped at 1 only on the host's Windows platform.
    /// </summary>
    public float MixVolume(string path, bool isBgm)
    {
        float v = isBgm ? bgmVoulme : audioClipVolume;
        if (settings.TryGetValue(path, out var entry) && !string.IsNullOrEmpty(entry.mixerGroup) && mixers.TryGetValue(entry.mixerGroup, out var mixer))
        {
            v += mixer.volume;
            if (v < 0f)
                v = 0f;
        }
        if (v > 1f && WebGLDevice.platform == WebGLDevice.PlatformName.WxWindows)
            v = 1f;
        return v;
    }

    public void SetBaseVolume(float volume, bool isBgm)
    {
        if (isBgm)
            bgmVoulme = volume;
        else
            audioClipVolume = volume;
    }

    /// <summary>The music asked for while muted, once the music volume is up again; else null.</summary>
    public string? MusicToResume => muteBgmPath.Length > 0 && bgmVoulme > 0f ? muteBgmPath : null;

    /// <summary>PlayBgm's decision: false (and the path kept for later) while music is muted.</summary>
    public bool TakeMusic(string path)
    {
        if (bgmVoulme <= 0f)
        {
            muteBgmPath = path;
            return false;
        }
        muteBgmPath = string.Empty;
        return true;
    }

    public bool EffectsMuted => audioClipVolume <= 0f;

    public void Clear()
    {
        settings.Clear();
        mixers.Clear();
    }

    public void ResetVolumes()
    {
        bgmVoulme = audioClipVolume = 1f;
        muteBgmPath = string.Empty;
    }
}
