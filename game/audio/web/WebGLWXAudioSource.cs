/*
 * Picks between the two web-host players and times one sound with them. OnEnabled notes the frame
 * time and starts the sound at once when startTime is zero or less; otherwise OnFrame starts it
 * later, and OnFrame also stops it at endTime. OnDisabled stops whatever is left and clears the
 * state for the next enabling.
 */
using Vexa;
using Vexa.Script;

namespace Glimr.WebGL;

/// <summary>
/// Plays one configured sound once per enabling, from <see cref="startTime"/> to <see cref="endTime"/> seconds after
/// it, through the player that fits the host: the WeChat host's on Weixin, the streamed one on a web page; elsewhere
/// it does nothing.
/// </summary>
[LuaBind]
public sealed class WebGLWXAudioSource : Behaviour, IFrameHandler
{
    [AuthoredField]
    public string path = string.Empty;

    [AuthoredField]
    public bool isLoop;

    [AuthoredField]
    public float startTime;

    [AuthoredField]
    public float endTime;

    WebGLWebAudio.IAudioHandler? clipItem;
    /// <summary>
    /// True from the start attempt until endTime or disabling, even if the player returned null or
    /// the sound ended by itself, so the start is not repeated within one enabling.
    /// </summary>
    bool isPlaying;
    float cgEnableTime;

    static float Now => SRPTime.GetFrameTime();

    public static bool IsUseAudio() => WebGLChannelAgent.IsWeixin() || WebGLChannelAgent.IsWeb();

    public static WebGLWebAudio.IAudioHandler? PlayAudioClip(string path, bool isLoop, Action? playEndCallback)
    {
        if (WebGLChannelAgent.IsWeixin())
            return WebGLWXAudio.PlayAudioClip(path, isLoop, playEndCallback);
        if (WebGLChannelAgent.IsWeb())
            return WebGLWebAudio.PlayAudioClip(path, isLoop, playEndCallback);
        return null;
    }

    /// <summary>
    /// The casts turn a handle of the other player into null, which WebGLWebAudio.StopAudioClip
    /// ignores.
    /// </summary>
    public static void StopAudioClip(WebGLWebAudio.IAudioHandler? handle)
    {
        if (WebGLChannelAgent.IsWeixin())
            WebGLWXAudio.StopAudioClip(handle as WebGLWXAudio.ClipItem);
        else if (WebGLChannelAgent.IsWeb())
            WebGLWebAudio.StopAudioClip(handle as WebGLWebAudio.AudioSourceItem);
    }

    [LuaHide]
    public bool IsPlaying => isPlaying;

    [LuaHide]
    public WebGLWebAudio.IAudioHandler? Handle => clipItem;

    protected override void OnEnabled()
    {
        if (!IsUseAudio())
            return;
        cgEnableTime = Now;
        if (startTime <= 0f)
        {
            isPlaying = true;
            if (clipItem != null)
                StopAudioClip(clipItem);
            clipItem = PlayAudioClip(path, isLoop, null);
        }
        else
        {
            isPlaying = false;
        }
    }

    public void OnFrame()
    {
        if (!IsUseAudio())
            return;
        float elapsed = Now - cgEnableTime;
        // With startTime 2 and endTime 5, the sound starts on the first frame at 2 seconds or
        // later but below 5, and stops on the first at 5 or later; a frame gap across the whole
        // window leaves it unplayed.
        if (!isPlaying && startTime > 0f && elapsed >= startTime && (endTime <= 0f || elapsed < endTime) && clipItem == null)
        {
            isPlaying = true;
            clipItem = PlayAudioClip(path, isLoop, null);
        }
        if (isPlaying && endTime > 0f && elapsed >= endTime)
        {
            isPlaying = false;
            StopAudioClip(clipItem);
            clipItem = null;
        }
    }

    protected override void OnDisabled()
    {
        if (!IsUseAudio())
            return;
        isPlaying = false;
        StopAudioClip(clipItem);
        clipItem = null;
    }
}
