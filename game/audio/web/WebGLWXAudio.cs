/*
 * Each sound is a ClipItem that sits in playingList while in use and in audioClipPool, keyed by
 * path, afterwards. TryCreateClipItem takes a pooled context if there is one, else asks the host
 * for a new one, which starts once the host reports it playable. The host's end and error
 * callbacks only set flags; Update, needed every frame, moves ended items to the pool through
 * Release and destroys those kept too long. WebAudioTables holds the settings, volumes and mute
 * rules, so SetAudioSetting must come before the first play.
 */
using Vexa;
using Vexa.Script;

namespace Glimr.WebGL;

/// <summary>
/// Background music and effects through the WeChat host's inner audio contexts, which fetch the sound files
/// themselves. Finished contexts are kept per path for 30 s and reused; volume and loop reach the host only when
/// they change. Every line it logs is at the error level, so that release builds show it. Main thread only.
/// </summary>
[LuaBind]
public static class WebGLWXAudio
{
    const int ReuseSeconds = 30;

    public static int totalAudioClipCount;
    public static int totalAudioClipSize;

    static readonly List<ClipItem> playingList = new();
    static readonly Dictionary<string, List<ClipItem>> audioClipPool = new(StringComparer.Ordinal);
    static readonly WebAudioTables tables = new(WebGLDevice.PlatformName.WxIOS);
    /// <summary>
    /// Maps a settings path to its versioned file name. An entry means the host has already been
    /// asked to fetch that file, so later contexts are created without the download flag.
    /// </summary>
    static readonly Dictionary<string, string> md5PathDic = new(StringComparer.Ordinal);
    static readonly List<string> fetchList = new();
    /// <summary>
    /// PlayAudioClip returns null while this is false; OnGameStop clears it again.
    /// </summary>
    static bool isInitialized;

    static float Now => SRPTime.GetFrameTime();

    [LuaHide]
    public static bool IsInitialized => isInitialized;

    [LuaHide]
    public static int PlayingCount => playingList.Count;

    [LuaHide]
    public static int PooledCount
    {
        get
        {
            int n = 0;
            foreach (var list in audioClipPool.Values)
                n += list.Count;
            return n;
        }
    }

    public static void Initialize() => isInitialized = true;

    public static void SetAudioSetting(WebGLWXAudioSetting setting) => tables.SetAudioSetting(setting);

    public static string GetAudioQualityPath(string path) => tables.QualityPath(path);

    public static float GetMixVolume(string path, bool isBgm) => tables.MixVolume(path, isBgm);

    public static void SetVolume(float volume, bool isBgm)
    {
        tables.SetBaseVolume(volume, isBgm);
        for (int i = playingList.Count - 1; i >= 0; i--)
        {
            var item = playingList[i];
            // Only sounds of the kind being changed are touched. A base of 0.8 with a group offset
            // of -0.3 gives 0.5, and a base of 0.2 is floored at 0.
            if (item.isBgm == isBgm)
                item.SetVolume(GetMixVolume(item.path, isBgm));
        }
        // Music refused while muted starts here once the music volume is above 0. PlayBgm clears
        // the remembered path through TakeMusic, so it resumes only once.
        if (tables.MusicToResume is { } music)
            PlayBgm(music);
    }

    public static void PlayBgm(string path)
    {
        // Stopping first keeps at most one music item listed. Asking again for the path already
        // playing puts its context in the pool, and TryCreateClipItem takes that same context back
        // out and restarts it.
        StopBgm();
        path = GetAudioQualityPath(path);
        if (!tables.TakeMusic(path))
            return;
        var item = TryCreateClipItem(path, true, true);
        if (item != null)
            playingList.Add(item);
    }

    public static void StopBgm()
    {
        for (int i = playingList.Count - 1; i >= 0; i--)
        {
            var item = playingList[i];
            if (!item.isBgm)
                continue;
            playingList.RemoveAt(i);
            item.Stop();
            Release(item);
        }
    }

    /// <summary>
    /// Returns null before Initialize, while effects are muted, or for a path missing from the
    /// settings; the callback is then not invoked. Otherwise it is invoked by Release, whether the
    /// sound ended, failed or was stopped.
    /// </summary>
    public static ClipItem? PlayAudioClip(string path, bool isLoop, Action? playEndCallback)
    {
        if (!isInitialized || tables.EffectsMuted)
            return null;
        var item = TryCreateClipItem(GetAudioQualityPath(path), false, isLoop);
        if (item == null)
            return null;
        item.playEndCallback = playEndCallback;
        playingList.Add(item);
        return item;
    }

    /// <summary>Stops the very sound this handle was given for; a handle whose sound already ended (its context now serves another play) is refused.</summary>
    public static void StopAudioClip(ClipItem? item)
    {
        if (item == null)
            return;
        for (int i = playingList.Count - 1; i >= 0; i--)
        {
            // Compared by reference, not by path, since several plays of one path can be listed at
            // the same time.
            if (!ReferenceEquals(playingList[i], item))
                continue;
            item.Stop();
            Release(item);
            playingList.RemoveAt(i);
            return;
        }
    }

    static ClipItem? TryCreateClipItem(string path, bool isBgm, bool isLoop)
    {
        if (!tables.TryGet(path, out var entry))
        {
            Log.Error($"[TryCreateClipItem] Error! 找不到音频配置 {path}");
            return null;
        }
        if (audioClipPool.TryGetValue(path, out var pooled) && pooled.Count > 0)
        {
            // The host context is reused under a new handle, so that the handle of its last play goes stale.
            var old = pooled[^1];
            // Taken from the end, which shifts nothing. A list left empty stays in the dictionary
            // until Update removes it.
            pooled.RemoveAt(pooled.Count - 1);
            var reused = old.Rebind();
            reused.isBgm = isBgm;
            // Loop and volume still hold the values of the last play, so these setters call the
            // host only where the new play differs.
            reused.SetLoop(isLoop);
            reused.SetVolume(GetMixVolume(path, isBgm));
            reused.Play();
            return reused;
        }
        bool needDownload = false;
        // The first use of a path adds its size to the download total and lets the host fetch the
        // file; a later context, or one after PreDownloadAudios, skips both.
        if (!md5PathDic.TryGetValue(path, out var md5Path))
        {
            md5Path = WebGLWXAudioSetting.VersionedName(entry);
            md5PathDic[path] = md5Path;
            WebGLWebAudio.totalDownloadAudioClipSize += entry.size;
            needDownload = true;
        }
        var item = new ClipItem(path, md5Path, isBgm, isLoop, GetMixVolume(path, isBgm), entry.size);
        // Nothing is played here: a new context starts from OnCanplay, unlike a reused one, which
        // is played at once above.
        item.Attach(WeixinHost.Current.CreateInnerAudioContext(md5Path, needDownload, isLoop, item.volume));
        totalAudioClipSize += entry.size;
        return item;
    }

    /// <summary>Fetches files ahead of use; <paramref name="downloadComplete"/> hears whether the host fetched them all.</summary>
    public static void PreDownloadAudios(IReadOnlyList<string>? paths, Action<bool>? downloadComplete)
    {
        if (!WebGLChannelAgent.IsWeixin())
        {
            downloadComplete?.Invoke(true);
            return;
        }
        int count = paths?.Count ?? 0;
        Log.Error($"[WebGLWXAudio] PreDownloadAudios: {count}");
        var names = new List<string>();
        for (int i = 0; i < count; i++)
        {
            string q = GetAudioQualityPath(paths![i] ?? string.Empty);
            if (!tables.TryGet(q, out var entry))
            {
                Log.Error($"[WebGLWXAudio] Error! 找不到音频配置 {q}");
                continue;
            }
            if (md5PathDic.ContainsKey(q))
            {
                Log.Error($"[WebGLWXAudio] exists {q}");
                continue;
            }
            WebGLWebAudio.totalDownloadAudioClipSize += entry.size;
            totalAudioClipSize += entry.size;
            string name = WebGLWXAudioSetting.VersionedName(entry);
            // Entered before the host answers, so that a path listed twice is requested once; the
            // completion callback takes the entry out again on failure.
            md5PathDic[q] = name;
            names.Add(name);
        }
        if (names.Count == 0)
        {
            // Nothing left to request counts as success, also when paths were skipped for want of
            // a settings entry.
            downloadComplete?.Invoke(true);
            return;
        }
        foreach (var n in names)
            Log.Error($"[WebGLWXAudio] PreDownloadAudios: {n}");
        WeixinHost.Current.PreDownloadAudios(names, code =>
        {
            Log.Error($"[WebGLWXAudio] PreDownloadAudios Complete: {names.Count}, {code}");
            if (code != 0)
            {
                // Not fetched: later contexts for these names must fetch them themselves.
                foreach (var n in names)
                    ForgetVersionedName(n);
            }
            downloadComplete?.Invoke(code == 0);
        });
    }

    static void ForgetVersionedName(string name)
    {
        // The key is noted and removed after the loop, so that the dictionary does not change
        // while it is enumerated.
        string? key = null;
        foreach (var kv in md5PathDic)
        {
            if (kv.Value == name)
            {
                key = kv.Key;
                break;
            }
        }
        if (key != null)
            md5PathDic.Remove(key);
    }

    public static void Update()
    {
        for (int i = playingList.Count - 1; i >= 0; i--)
        {
            var item = playingList[i];
            // A looping item is not released here, even with isEnded set; it stays listed until it
            // is stopped.
            if (item.isEnded && !item.loop)
            {
                Release(item);
                playingList.RemoveAt(i);
            }
        }
        if (audioClipPool.Count == 0)
            return;
        int now = (int)Now;
        string? emptied = null;
        foreach (var (path, list) in audioClipPool)
        {
            for (int i = list.Count - 1; i >= 0; i--)
            {
                var item = list[i];
                if (now < item.unloadTime)
                    continue;
                // Must come before Destroy, which sets the item's size to 0.
                totalAudioClipSize -= item.size;
                item.Destroy();
                list.RemoveAt(i);
            }
            // The list may have expired just now or been emptied by reuse. Leaving the loop here
            // allows the removal below; three paths that expire together take three frames to go.
            if (list.Count == 0)
            {
                emptied = path;
                break;
            }
        }
        // At most one path entry leaves the pool per frame.
        if (emptied != null)
            audioClipPool.Remove(emptied);
    }

    static void Release(ClipItem item)
    {
        if (!audioClipPool.TryGetValue(item.path, out var list))
            audioClipPool[item.path] = list = new List<ClipItem>();
        // Pooled before the callback runs, so a callback that plays the same path again can reuse
        // this very context.
        list.Add(item);
        var callback = item.playEndCallback;
        // Cleared before the call, so the callback runs at most once per play and is not carried
        // into the pool.
        item.playEndCallback = null;
        // Whole seconds: released at 12.7, the item gets 42 and is destroyed by the first Update
        // that reads 42 or later, unless it is reused before.
        item.unloadTime = (int)Now + ReuseSeconds;
        callback?.Invoke();
    }

    public static void OnGameStop()
    {
        isInitialized = false;
        foreach (var item in playingList)
        {
            // Items are stopped and destroyed directly rather than through Release, so no end
            // callback runs during shutdown.
            item.Stop();
            item.Destroy();
        }
        playingList.Clear();
        foreach (var list in audioClipPool.Values)
        {
            foreach (var item in list)
                item.Destroy();
        }
        audioClipPool.Clear();
        // Drops settings and mixers only; the base volumes and the music remembered while muted
        // survive into the next run.
        tables.Clear();
        // The next run may hand over other files under the same paths: their versioned names are formed anew.
        md5PathDic.Clear();
        totalAudioClipCount = 0;
        totalAudioClipSize = 0;
        WebGLWebAudio.totalDownloadAudioClipCount = 0;
        WebGLWebAudio.totalDownloadAudioClipSize = 0;
    }

    /// <summary>Back to a fresh process (tests): also the volumes and the versioned names.</summary>
    internal static void ResetForTests()
    {
        OnGameStop();
        tables.ResetVolumes();
    }

    /// <summary>One host audio context in use (a handle of one play) or pooled for reuse.</summary>
    [LuaBind]
    public sealed class ClipItem : WebGLWebAudio.IAudioHandler
    {
        public bool isBgm;
        public string path;
        public string md5Path;
        internal IWxInnerAudioContext? audioClip;
        public int unloadTime;
        public bool loop;
        public bool isEnded;
        public bool isPlaying;
        public bool isPlayed;
        public float volume = 1f;
        public int size;
        internal Action? playEndCallback;

        // The host's callbacks reach whichever handle holds the context now; counted once it became playable.
        ContextLink link = new();

        internal ClipItem(string path, string md5Path, bool isBgm, bool loop, float volume, int size)
        {
            this.path = path;
            this.md5Path = md5Path;
            this.isBgm = isBgm;
            this.loop = loop;
            this.volume = volume;
            this.size = size;
            link.owner = this;
        }

        internal void Attach(IWxInnerAudioContext context)
        {
            audioClip = context;
            // The callbacks are registered once per context and capture the link, not the item, so
            // Rebind can redirect them by changing the owner.
            var l = link;
            context.OnCanplay(() => l.owner?.OnCanplay());
            context.OnError(_ => l.owner?.OnError());
            context.OnEnded(() => l.owner?.OnEnded());
        }

        /// <summary>A new handle over this item's context and state; this one goes stale.</summary>
        internal ClipItem Rebind()
        {
            // The constructor gives the new item a link of its own, which the initializer replaces
            // with the shared one. The end callback and unload time are not copied, as they belong
            // to one play.
            var fresh = new ClipItem(path, md5Path, isBgm, loop, volume, size)
            {
                audioClip = audioClip,
                isEnded = isEnded,
                isPlaying = isPlaying,
                isPlayed = isPlayed,
                link = link,
            };
            link.owner = fresh;
            // Without a context, later Stop, SetVolume or SetLoop calls on the old handle cannot
            // reach the sound that now uses it.
            audioClip = null;
            isPlaying = false;
            isEnded = true;
            return fresh;
        }

        public void Play()
        {
            if (!isPlaying)
            {
                // Stop or OnEnded left this set; were it kept, the next Update would release a
                // non-looping sound that has just started.
                isEnded = false;
                isPlaying = true;
                audioClip?.Play();
            }
        }

        public void Stop()
        {
            if (isPlaying)
            {
                isPlaying = false;
                audioClip?.Stop();
            }
            // Set even if nothing was playing: a context stopped before it became playable is then
            // refused by OnCanplay and does not start late.
            isEnded = true;
        }

        public void SetVolume(float v)
        {
            if (v == volume)
                return;
            volume = v;
            audioClip?.SetVolume(v);
        }

        public void SetLoop(bool v)
        {
            if (v == loop)
                return;
            loop = v;
            audioClip?.SetLoop(v);
        }

        public void Destroy()
        {
            // Only a context that became playable was counted.
            if (link.counted)
            {
                totalAudioClipCount--;
                link.counted = false;
            }
            loop = isEnded = isPlaying = isPlayed = false;
            volume = 1f;
            size = 0;
            if (audioClip != null)
            {
                audioClip.Destroy();
                audioClip = null;
            }
            // Host events that arrive after this find no owner and do nothing.
            link.owner = null;
        }

        void OnCanplay()
        {
            // Starts a new context only once. A repeated signal finds isPlayed set, and a sound
            // already started through reuse finds isPlaying set.
            if (isPlaying || isPlayed || isEnded)
                return;
            totalAudioClipCount++;
            link.counted = true;
            isPlayed = true;
            Play();
        }

        void OnError()
        {
            // Treated like an end: the next Update releases a non-looping item and so runs its
            // callback.
            isEnded = true;
            isPlaying = false;
            Log.Error($"[WebGLWXAudio] ClipItem Error,{md5Path}");
        }

        void OnEnded()
        {
            // The lists are left alone here, so a host event cannot change them while they are
            // being walked.
            isEnded = true;
            isPlaying = false;
        }

        sealed class ContextLink
        {
            public ClipItem? owner;
            public bool counted;
        }
    }
}
