/*
 * A play request takes an engine source from the pool and a reference on the clip of its path,
 * then enters logicPlayingList, silent until the clip is there. After Initialize, each Update
 * starts queued downloads, releases sounds that ended, gives arrived clips to waiting sounds and
 * unloads one idle clip at most. A sound that ends, is stopped or loses its settings goes through
 * ReleaseAudioSourceItem, which gives back source and reference together. OnGameStop drops sounds
 * and clips but keeps settings and volumes, and raises session so that downloads in flight discard
 * their results.
 */
using System.Collections;
using Vexa;
using Vexa.Audio;
using Vexa.Script;
using Vexa.Web;

namespace Glimr.WebGL;

/// <summary>
/// Music and effects of the plain web page build: WAV files downloaded on first use from the delivery network
/// (at most 5 at a time, each tried up to 9 times), shared as reference-counted clips, played on pooled engine
/// sources (50 idle at most) and unloaded again after they have been unused long enough. Every line it logs is at
/// the error level, so that release builds show it. Main thread only.
/// </summary>
// The start-up object drives the player and the stats overlay reads its totals; the scripts play and stop sounds.
[LuaBind(Exclude = ["totalAudioClipCount", "totalAudioClipSize", "totalDownloadAudioClipCount", "totalDownloadAudioClipSize", "Initialize", "GetAudioQualityPath", "GetMixVolume", "GetAudioRootUrl", "Update", "OnGameStop"])]
public static class WebGLWebAudio
{
    /// <summary>The handle of a playing sound in either web-host player.</summary>
    [LuaBind]
    public interface IAudioHandler
    {
    }

    public enum DownLoadState
    {
        WaitDownload = 0,
        /// <summary>
        /// Covers waiting in the queue, the transfer and the wait for a retry, so a second play of
        /// the same path does not queue it again.
        /// </summary>
        Downloading = 1,
        DownLoadComplte = 2,
    }

    const int MaxPooledSources = 50;
    const int MaxRetries = 8;
    const int RequestTimeoutSeconds = 60;
    const int UnloadNowSeconds = 5;
    const int UnloadLaterSeconds = 900;
    // Clips that do not ask to be unloaded soon are unloaded only while the clips held reach this many bytes.
    const int UnloadLaterThreshold = 32 * 1024 * 1024;

    public static int totalAudioClipCount;
    /// <summary>
    /// Sum of the listed download sizes of the clips held now, in bytes, not their decoded memory;
    /// UpdateUnloading compares it with UnloadLaterThreshold.
    /// </summary>
    public static int totalAudioClipSize;
    public static int totalDownloadAudioClipCount;
    public static int totalDownloadAudioClipSize;

    static readonly WebAudioTables tables = new(WebGLDevice.PlatformName.iosWeb);
    static readonly Stack<AudioSourceItem> audioSourcePool = new();
    /// <summary>
    /// Keyed by the path after GetAudioQualityPath, so sounds with the same resolved path share one
    /// clip and one download.
    /// </summary>
    static readonly Dictionary<string, AudioClipItem> audioClipItemDic = new(StringComparer.Ordinal);
    /// <summary>
    /// Sounds in use, both those already started and those whose clip is still on its way.
    /// </summary>
    static readonly List<AudioSourceItem> logicPlayingList = new();
    static readonly Queue<AudioClipItem> waitDownloadAudioClipQueue = new();
    static SceneObject? webGLAudioRoot;
    static string audioRootUrl = string.Empty;
    static int downloadingCount;
    static readonly int maxDownloadingCount = 5;
    static bool isInitialized;
    // Which run a download belongs to: one still in flight when the game stops must not touch the next run's counts.
    static int session;

    static float Now => SRPTime.GetFrameTime();

    [LuaHide]
    public static bool IsInitialized => isInitialized;

    [LuaHide]
    public static int DownloadingCount => downloadingCount;

    [LuaHide]
    public static int PlayingCount => logicPlayingList.Count;

    [LuaHide]
    public static int PooledSourceCount => audioSourcePool.Count;

    [LuaHide]
    public static int WaitingDownloads => waitDownloadAudioClipQueue.Count;

    [LuaHide]
    public static AudioClipItem? FindClipItem(string path) => audioClipItemDic.TryGetValue(path, out var c) ? c : null;

    public static void Initialize() => isInitialized = true;

    public static void SetAudioSetting(WebGLWXAudioSetting setting) => tables.SetAudioSetting(setting);

    public static string GetAudioQualityPath(string path) => tables.QualityPath(path);

    public static float GetMixVolume(string path, bool isBgm) => tables.MixVolume(path, isBgm);

    public static void SetVolume(float volume, bool isBgm)
    {
        tables.SetBaseVolume(volume, isBgm);
        for (int i = logicPlayingList.Count - 1; i >= 0; i--)
        {
            var item = logicPlayingList[i];
            if (item.isBgm != isBgm)
                continue;
            item.volume = GetMixVolume(item.path, isBgm);
            if (Alive(item.audioSource))
                item.audioSource!.Volume = item.volume;
        }
        // Runs after the walk because PlayBgm itself removes and adds entries in logicPlayingList.
        if (tables.MusicToResume is { } music)
            PlayBgm(music);
    }

    public static void PlayBgm(string path)
    {
        // Comes before the checks, so the old music ends even when the new one is refused or has
        // no settings.
        StopBgm();
        path = GetAudioQualityPath(path);
        if (!tables.TakeMusic(path))
            return;
        var item = TryGetOrCreateAudioSourceItem(path, true, true);
        if (item == null)
            return;
        TryPlayClip(item);
        logicPlayingList.Add(item);
    }

    public static void StopBgm()
    {
        for (int i = logicPlayingList.Count - 1; i >= 0; i--)
        {
            var item = logicPlayingList[i];
            if (!item.isBgm)
                continue;
            logicPlayingList.RemoveAt(i);
            TryStopClip(item);
            ReleaseAudioSourceItem(item);
        }
    }

    /// <summary>
    /// Returns null, without ever calling playEndCallback, when the player is not initialized,
    /// effects are muted, or the path has no settings or is not a .wav. A handle can come back
    /// before the clip is downloaded; such a sound begins later, from UpdatePlaying.
    /// </summary>
    public static AudioSourceItem? PlayAudioClip(string path, bool isLoop, Action? playEndCallback)
    {
        if (!isInitialized || tables.EffectsMuted)
            return null;
        var item = TryGetOrCreateAudioSourceItem(GetAudioQualityPath(path), false, isLoop);
        if (item == null)
            return null;
        item.playEndCallback = playEndCallback;
        TryPlayClip(item);
        logicPlayingList.Add(item);
        return item;
    }

    /// <summary>Stops the very sound this handle was given for; a handle of a sound that already ended is refused.</summary>
    public static void StopAudioClip(AudioSourceItem? item)
    {
        if (item == null)
            return;
        for (int i = logicPlayingList.Count - 1; i >= 0; i--)
        {
            if (!ReferenceEquals(logicPlayingList[i], item))
                continue;
            TryStopClip(item);
            ReleaseAudioSourceItem(item);
            logicPlayingList.RemoveAt(i);
            return;
        }
    }

    static bool Alive(VexaObject? o) => VexaObject.Alive(o);

    /// <summary>
    /// Both refusals come before a source or a clip reference is taken, so a null result leaves
    /// nothing to release. On success the caller must add the item to logicPlayingList, since only
    /// listed sounds are updated and released.
    /// </summary>
    static AudioSourceItem? TryGetOrCreateAudioSourceItem(string path, bool isBgm, bool isLoop)
    {
        if (!tables.TryGet(path, out var entry))
        {
            Log.Error($"[WebGLWebAudio] TryGetOrCreateAudioSourceItem Error! 找不到音频配置 {path}");
            return null;
        }
        if (entry.ext != ".wav")
        {
            Log.Error($"[WebGLWebAudio] TryGetOrCreateAudioSourceItem Error! 只支持wav格式，否则ios内存爆炸 {path} {entry.ext}");
            return null;
        }
        AudioSource? source = null;
        while (audioSourcePool.Count > 0 && source == null)
        {
            // A pooled source comes back under a new handle, so that the handle of its last play goes stale.
            var pooled = audioSourcePool.Pop();
            if (Alive(pooled.audioSource))
            {
                source = pooled.audioSource;
                source!.SceneObject.SetActive(true);
            }
        }
        if (source == null)
        {
            var obj = new SceneObject("AudioSource");
            obj.Transform.SetParent(AudioRoot().Transform, false);
            source = obj.AddComponent<AudioSource>();
        }
        var item = new AudioSourceItem { audioSource = source, path = path, isBgm = isBgm };
        source.Loop = isLoop;
        item.volume = GetMixVolume(path, isBgm);
        source.Volume = item.volume;
        item.beginRealPlayTime = 0f;
        source.Clip = GetOrLoadAudioClip(path);
        return item;
    }

    /// <summary>
    /// Looks for an existing GameRoot/WebGLAudio object first, then makes one: under GameRoot if
    /// that exists, otherwise kept across scene loads so that a scene change does not take the
    /// sources with it.
    /// </summary>
    static SceneObject AudioRoot()
    {
        if (Alive(webGLAudioRoot))
            return webGLAudioRoot!;
        webGLAudioRoot = SceneObject.Find("GameRoot/WebGLAudio");
        if (webGLAudioRoot != null)
            return webGLAudioRoot;
        webGLAudioRoot = new SceneObject("WebGLAudio");
        var gameRoot = SceneObject.Find("GameRoot");
        if (gameRoot != null)
            webGLAudioRoot.Transform.SetParent(gameRoot.Transform, false);
        else
            webGLAudioRoot.KeepAcrossSceneLoads();
        return webGLAudioRoot;
    }

    /// <summary>
    /// Does nothing without a clip, so callers can try at once and UpdatePlaying tries again when
    /// the clip arrives. A nonzero beginRealPlayTime marks a sound already started and keeps it
    /// from restarting.
    /// </summary>
    static void TryPlayClip(AudioSourceItem item)
    {
        var s = item.audioSource;
        if (Alive(s) && s!.Clip != null && item.beginRealPlayTime == 0f)
        {
            s.Play();
            item.beginRealPlayTime = Now;
        }
    }

    static void TryStopClip(AudioSourceItem item)
    {
        var s = item.audioSource;
        if (Alive(s) && s!.Clip != null && item.beginRealPlayTime > 0f)
        {
            s.Stop();
            item.beginRealPlayTime = 0f;
        }
    }

    /// <summary>
    /// Gives back what TryGetOrCreateAudioSourceItem took: the source and one clip reference.
    /// Callers take the item off logicPlayingList themselves; a second call for the same play would
    /// lower refCount twice.
    /// </summary>
    static void ReleaseAudioSourceItem(AudioSourceItem item)
    {
        var s = item.audioSource;
        // Detached first, so that an idle source in the pool does not hold on to a clip that may
        // be unloaded.
        if (Alive(s))
            s!.Clip = null;
        ReleaseAudioClip(item.path);
        if (Alive(s))
        {
            if (audioSourcePool.Count >= MaxPooledSources)
            {
                VexaObject.Destroy(s!.SceneObject);
            }
            else
            {
                s!.SceneObject.SetActive(false);
                audioSourcePool.Push(item);
            }
        }
        // Runs on a natural end and on a stop alike, and also when the settings no longer know the
        // path. The field is emptied before the call so that it runs once at most, even if the
        // callback comes back into the player.
        var callback = item.playEndCallback;
        item.playEndCallback = null;
        callback?.Invoke();
    }

    static AudioClip? GetOrLoadAudioClip(string path)
    {
        if (!audioClipItemDic.TryGetValue(path, out var clipItem))
            audioClipItemDic[path] = clipItem = new AudioClipItem { path = path };
        if (clipItem.loadState == DownLoadState.WaitDownload)
        {
            clipItem.loadState = DownLoadState.Downloading;
            waitDownloadAudioClipQueue.Enqueue(clipItem);
        }
        clipItem.refCount++;
        // Zero means in use: it cancels an unload that was being timed since the last release.
        clipItem.lastReleaseTimeStamp = 0;
        return clipItem.audioClip;
    }

    static void ReleaseAudioClip(string path)
    {
        if (!audioClipItemDic.TryGetValue(path, out var clipItem))
        {
            Log.Error($"[WebGLWebAudio] ReleaseAudioClip Error, 释放不存在的Clip, {path}");
            return;
        }
        // The clip is not destroyed at zero; the time stamped below starts the wait that
        // UpdateUnloading checks, so a replay within it needs no new download.
        clipItem.refCount--;
        if (clipItem.refCount < 0)
            Log.Error($"[WebGLWebAudio] ReleaseAudioClip BigBug!!!!, 引用计数小于0,  {path}  {clipItem.refCount}");
        else if (clipItem.refCount == 0)
            clipItem.lastReleaseTimeStamp = (int)Now;
    }

    /// <summary>
    /// Built once and kept until OnGameStop. An update address ending in
    /// base/StreamingAssets/Web/PC becomes base/Assets.
    /// </summary>
    public static string GetAudioRootUrl()
    {
        if (audioRootUrl.Length == 0)
        {
            audioRootUrl = GameRoot.GetUpdateUrl()
                .Replace("/StreamingAssets", string.Empty, StringComparison.Ordinal)
                .Replace("/Web/PC", string.Empty, StringComparison.Ordinal)
                .Replace("/Web/Mobile", string.Empty, StringComparison.Ordinal) + "/Assets";
        }
        return audioRootUrl;
    }

    public static void Update()
    {
        if (!isInitialized)
            return;
        UpdateDownloads();
        UpdatePlaying();
        UpdateUnloading();
    }

    static void UpdateDownloads()
    {
        while (waitDownloadAudioClipQueue.Count > 0 && downloadingCount < maxDownloadingCount)
        {
            // Only looked at here and dequeued after the routine has started, so the clip keeps
            // its place when no routine can run.
            var clipItem = waitDownloadAudioClipQueue.Peek();
            if (!tables.TryGet(clipItem.path, out var entry))
            {
                waitDownloadAudioClipQueue.Dequeue();
                FailWithoutSetting(clipItem);
                continue;
            }
            string url = $"{GetAudioRootUrl()}/{clipItem.path}_{entry.md5}{entry.ext}";
            // Download raises downloadingCount in its first step, so the loop's limit of 5 counts
            // on that step running within this call. The session is handed over now, to be
            // compared when the request is done.
            var routine = SRPScheduler.Instance.RunCoroutine(Download(clipItem, url, session));
            if (routine == null)
                return; // the engine driver is down (a restart in progress): try again next frame
            waitDownloadAudioClipQueue.Dequeue();
        }
    }

    // The settings no longer know this path (handed over anew since it was asked for): it can never be fetched.
    static void FailWithoutSetting(AudioClipItem clipItem)
    {
        Log.Error($"[WebGLWebAudio] Download Error! 找不到音频配置 {clipItem.path}");
        for (int i = logicPlayingList.Count - 1; i >= 0; i--)
        {
            var item = logicPlayingList[i];
            if (item.path != clipItem.path)
                continue;
            logicPlayingList.RemoveAt(i);
            TryStopClip(item);
            ReleaseAudioSourceItem(item);
        }
        // Comes last because ReleaseAudioClip still looks the clip up; a later play of the path
        // starts with a new item.
        audioClipItemDic.Remove(clipItem.path);
    }

    /// <summary>
    /// Runs one attempt across frames. Success stores the clip for UpdatePlaying to hand out; a
    /// failure with tries left sends it to the back of the queue, still in state Downloading.
    /// </summary>
    static IEnumerator Download(AudioClipItem clipItem, string url, int owner)
    {
        downloadingCount++;
        var request = WebRequest.Get(url);
        request.Timeout = RequestTimeoutSeconds;
        // A body longer than the listed size fails anyway: cut it off there rather than read it whole.
        if (tables.TryGet(clipItem.path, out var listed) && listed.size > 0)
            request.MaxBodyBytes = listed.size;
        var handler = new DownloadHandlerAudioClip(clipItem.path);
        request.DownloadHandler = handler;
        request.SendWebRequest();
        while (!request.IsDone)
            yield return null;
        var clip = handler.AudioClip;
        // Checked before downloadingCount goes down: OnGameStop has set that to 0, and a decrement
        // to -1 would let six downloads run at once in the next run.
        if (owner != session)
        {
            // Stopped meanwhile: the counts were reset for the next run.
            if (clip != null)
                VexaObject.Destroy(clip);
            request.Dispose();
            yield break;
        }
        downloadingCount--;
        // A path that left the settings during the transfer has an expected size of 0, so a body
        // with any bytes fails; if queued again, UpdateDownloads passes it to FailWithoutSetting.
        int expected = tables.TryGet(clipItem.path, out var entry) ? entry.size : 0;
        int received = (int)request.DownloadedBytes;
        if (request.Result != WebRequestResult.Success || clip == null || received != expected)
        {
            Log.Error($"[WebGLWebAudio] 下载音频失败 {url}，下载大小{received}/{expected}, 尝试次数: {clipItem.retryCount}");
            clipItem.retryCount++;
            request.Dispose();
            if (clip != null)
                VexaObject.Destroy(clip);
            // The count is already raised: the eighth failure gives 8 and queues again, the ninth
            // gives 9 and stops.
            if (clipItem.retryCount <= MaxRetries)
                waitDownloadAudioClipQueue.Enqueue(clipItem);
            yield break;
        }
        if (clip.Channels > 1)
            Log.Error($"[WebGLWebAudio] 音频请改成单通道资源 {clipItem.path},  {clip.Channels}, 以减小下载大小和内存");
        clipItem.audioClip = clip;
        clipItem.loadState = DownLoadState.DownLoadComplte;
        totalAudioClipCount++;
        totalAudioClipSize += expected;
        totalDownloadAudioClipCount++;
        totalDownloadAudioClipSize += expected;
        request.Dispose();
    }

    static void UpdatePlaying()
    {
        float now = Now;
        for (int i = logicPlayingList.Count - 1; i >= 0; i--)
        {
            var item = logicPlayingList[i];
            var s = item.audioSource;
            // A sound is over when it has started, more than one second has passed and its source
            // is gone or silent. An effect of 0.3 seconds begun at 10.0 is thus released in the
            // first update after 11.0. Sounds awaiting a clip have a begin time of 0 and are not
            // ended here.
            bool ended = item.beginRealPlayTime > 0f && now - item.beginRealPlayTime > 1f && !(Alive(s) && s!.IsPlaying);
            if (!ended)
                continue;
            TryStopClip(item);
            ReleaseAudioSourceItem(item);
            logicPlayingList.RemoveAt(i);
        }
        for (int i = 0; i < logicPlayingList.Count; i++)
        {
            var item = logicPlayingList[i];
            var s = item.audioSource;
            if (!Alive(s) || s!.Clip != null)
                continue;
            if (audioClipItemDic.TryGetValue(item.path, out var clipItem) && clipItem.audioClip != null)
            {
                s.Clip = clipItem.audioClip;
                TryPlayClip(item);
            }
        }
    }

    /// <summary>
    /// Unloads at most one clip per call, the first in dictionary order that qualifies, and does so
    /// after the enumeration has ended.
    /// </summary>
    static void UpdateUnloading()
    {
        int now = (int)Now;
        AudioClipItem? victim = null;
        foreach (var clipItem in audioClipItemDic.Values)
        {
            // A stamp above zero means that refCount fell to 0 and no play has taken the clip
            // since.
            if (clipItem.lastReleaseTimeStamp <= 0 || clipItem.loadState != DownLoadState.DownLoadComplte || clipItem.audioClip == null)
                continue;
            if (!tables.TryGet(clipItem.path, out var entry))
                continue;
            // Released at second 100, a clip with isUnloadNow can go at 105. Another must wait
            // until 1000, and also until the held clips total at least 33554432 bytes.
            if (entry.isUnloadNow)
            {
                if (now < clipItem.lastReleaseTimeStamp + UnloadNowSeconds)
                    continue;
            }
            else if (totalAudioClipSize < UnloadLaterThreshold || now < clipItem.lastReleaseTimeStamp + UnloadLaterSeconds)
            {
                continue;
            }
            victim = clipItem;
            break;
        }
        if (victim == null)
            return;
        var clip = victim.audioClip!;
        clip.UnloadAudioData();
        VexaObject.Destroy(clip);
        victim.audioClip = null;
        audioClipItemDic.Remove(victim.path);
        totalAudioClipCount--;
        // The settings entry is there, since the victim passed TryGet in this same call.
        totalAudioClipSize -= tables.settings[victim.path].size;
    }

    /// <summary>
    /// Drops sounds without calling their playEndCallback and without releasing them one by one:
    /// the sources hang under the root object destroyed here, and the clips are destroyed in the
    /// last loop. A later Initialize starts from empty lists.
    /// </summary>
    public static void OnGameStop()
    {
        if (!isInitialized)
            return;
        isInitialized = false;
        session++;
        tables.muteBgmPath = string.Empty;
        audioRootUrl = string.Empty;
        downloadingCount = 0;
        audioSourcePool.Clear();
        logicPlayingList.Clear();
        waitDownloadAudioClipQueue.Clear();
        totalAudioClipCount = 0;
        totalAudioClipSize = 0;
        totalDownloadAudioClipCount = 0;
        totalDownloadAudioClipSize = 0;
        if (Alive(webGLAudioRoot))
            VexaObject.Destroy(webGLAudioRoot);
        webGLAudioRoot = null;
        foreach (var clipItem in audioClipItemDic.Values)
        {
            if (clipItem.audioClip == null)
                continue;
            clipItem.audioClip.UnloadAudioData();
            VexaObject.Destroy(clipItem.audioClip);
            clipItem.audioClip = null;
        }
        audioClipItemDic.Clear();
    }

    /// <summary>Back to a fresh process (tests): also the settings and volumes.</summary>
    internal static void ResetForTests()
    {
        // OnGameStop returns early unless this is set.
        isInitialized = true;
        OnGameStop();
        tables.Clear();
        tables.ResetVolumes();
    }

    /// <summary>One sound in use: a pooled engine source playing (or waiting for) its path's clip.</summary>
    // A handle the scripts hold and give back.
    [LuaBind(Exclude = ["New", "beginRealPlayTime", "isBgm", "path", "volume"])]
    public sealed class AudioSourceItem : IAudioHandler
    {
        [LuaHide]
        public AudioSource? audioSource;
        public bool isBgm;
        public string path = string.Empty;
        public float volume;
        /// <summary>
        /// Frame time when the source began to play; 0 while it waits for its clip and after a
        /// stop.
        /// </summary>
        public float beginRealPlayTime;

        [LuaHide]
        public Action? playEndCallback;
    }

    /// <summary>One requested clip: downloaded once, shared by reference count, unloaded when unused long enough.</summary>
    /// <remarks>Held by the player alone: no member reaches the scripts.</remarks>
    [LuaBind(Exclude = ["New", "path", "refCount", "lastReleaseTimeStamp", "retryCount", "loadState"])]
    public sealed class AudioClipItem
    {
        public string path = string.Empty;

        [LuaHide]
        public AudioClip? audioClip;
        public int refCount;
        public int lastReleaseTimeStamp;
        public int retryCount;
        public DownLoadState loadState;
    }
}
