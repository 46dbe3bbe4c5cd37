using Vexa;
using Vexa.Audio;
using Vexa.Web;

namespace Glimr.WebGL.StandIn;

/// <summary>
/// The WeChat host's sound side for the desktop and tests: inner audio contexts that fetch their file by its
/// versioned name under <see cref="RootUrl"/>, decode it and play it through an engine source, and fetch-ahead into
/// the host's file cache. Callbacks arrive on the main thread, as the host's would.
/// </summary>
public sealed class WxAudioStandIn
{
    /// <summary>Largest sound file the host takes.</summary>
    public const int MaxFileBytes = 32 * 1024 * 1024;

    readonly Dictionary<string, byte[]> fileCache = new(StringComparer.Ordinal);
    readonly List<Context> live = new();

    /// <summary>Where versioned names are fetched from; the delivery network's sound folder by default.</summary>
    public Func<string> RootUrl { get; set; } = WebGLWebAudio.GetAudioRootUrl;

    public int Fetches { get; private set; }

    public int ContextsCreated { get; private set; }

    public int LiveContexts => live.Count;

    /// <summary>The need-download flag of every context created, in order.</summary>
    public List<bool> NeedDownloadFlags { get; } = new();

    /// <summary>The contexts alive now (tests look at what they play).</summary>
    public IReadOnlyList<Context> Contexts => live;

    public IWxInnerAudioContext Create(string src, bool needDownload, bool loop, float volume)
    {
        ContextsCreated++;
        NeedDownloadFlags.Add(needDownload);
        var c = new Context(this, src, loop, volume);
        live.Add(c);
        Driver.Ensure(this);
        if (fileCache.TryGetValue(src, out var cached))
            MainThread.Post(() => c.Loaded(cached, null));
        else
            Fetch(src, (bytes, error) => c.Loaded(bytes, error));
        return c;
    }

    public void PreDownload(IReadOnlyList<string> names, Action<int> complete)
    {
        int left = names.Count, failed = 0;
        if (left == 0)
        {
            MainThread.Post(() => complete(0));
            return;
        }
        foreach (var name in names)
        {
            Fetch(name, (_, error) =>
            {
                if (error != null)
                    failed++;
                if (--left == 0)
                    complete(failed == 0 ? 0 : -1);
            });
        }
    }

    void Fetch(string name, Action<byte[]?, string?> done)
    {
        Fetches++;
        var request = WebRequest.Get($"{RootUrl()}/{name}");
        request.Timeout = 60;
        request.SendWebRequest().Completed += op =>
        {
            var r = op.Request;
            string? error = null;
            byte[]? bytes = null;
            if (r.Result != WebRequestResult.Success)
                error = r.Error ?? "fetch failed";
            else if (r.DownloadHandler.Data.Length > MaxFileBytes)
                error = $"file of {r.DownloadHandler.Data.Length} bytes is larger than {MaxFileBytes}";
            else
                fileCache[name] = bytes = r.DownloadHandler.DataCopy();
            r.Dispose();
            done(bytes, error);
        };
    }

    internal void Tick()
    {
        for (int i = live.Count - 1; i >= 0; i--)
            live[i].Tick();
    }

    internal void Forget(Context c) => live.Remove(c);

    /// <summary>One inner audio context: an engine source on an object of its own.</summary>
    public sealed class Context : IWxInnerAudioContext
    {
        readonly WxAudioStandIn host;
        readonly List<Action> canplay = new();
        readonly List<Action<string>> error = new();
        readonly List<Action> ended = new();
        AudioSource? source;
        bool loop;
        float volume;
        bool wantPlay;
        bool destroyed;
        bool wasPlaying;

        internal Context(WxAudioStandIn host, string src, bool loop, float volume)
        {
            this.host = host;
            Src = src;
            this.loop = loop;
            this.volume = volume;
        }

        public string Src { get; }

        public bool Loop => loop;

        public float Volume => volume;

        public bool IsPlaying => source != null && source.IsPlaying;

        public AudioClip? Clip => source?.Clip;

        public void OnCanplay(Action callback) => canplay.Add(callback);

        public void OnError(Action<string> callback) => error.Add(callback);

        public void OnEnded(Action callback) => ended.Add(callback);

        internal void Loaded(byte[]? bytes, string? failure)
        {
            if (destroyed)
                return;
            AudioClip? clip = null;
            if (bytes != null)
            {
                try
                {
                    clip = AudioClip.Decode(bytes, Src);
                }
                catch (InvalidDataException e)
                {
                    failure = e.Message;
                }
            }
            if (clip == null)
            {
                foreach (var e in error.ToArray())
                    e(failure ?? "no data");
                return;
            }
            var obj = new SceneObject("WxInnerAudioContext " + Src);
            obj.KeepAcrossSceneLoads();
            source = obj.AddComponent<AudioSource>();
            source.Clip = clip;
            source.Loop = loop;
            source.Volume = volume;
            foreach (var c in canplay.ToArray())
                c();
            if (wantPlay)
                Start();
        }

        public void Play()
        {
            wantPlay = true;
            if (source != null)
                Start();
        }

        void Start()
        {
            source!.Play();
            wasPlaying = true;
        }

        public void Stop()
        {
            wantPlay = false;
            wasPlaying = false;
            source?.Stop();
        }

        public void SetVolume(float v)
        {
            volume = v;
            if (source != null)
                source.Volume = Math.Clamp(v, 0f, 1f);
        }

        public void SetLoop(bool v)
        {
            loop = v;
            if (source != null)
                source.Loop = v;
        }

        public void Destroy()
        {
            if (destroyed)
                return;
            destroyed = true;
            if (source != null && VexaObject.Alive(source))
            {
                var clip = source.Clip;
                VexaObject.Destroy(source.SceneObject);
                if (clip != null)
                    VexaObject.Destroy(clip);
            }
            source = null;
            host.Forget(this);
        }

        internal void Tick()
        {
            if (!wasPlaying || source == null || !VexaObject.Alive(source) || source.IsPlaying)
                return;
            wasPlaying = false;
            wantPlay = false;
            foreach (var e in ended.ToArray())
                e();
        }
    }

    /// <summary>Tells the contexts of a host stand-in each frame whether their sound ended.</summary>
    sealed class Driver : Behaviour, IFrameHandler
    {
        WxAudioStandIn? target;

        public static void Ensure(WxAudioStandIn host)
        {
            var obj = SceneObject.Find("WxAudioHost");
            if (obj == null)
            {
                obj = new SceneObject("WxAudioHost");
                obj.KeepAcrossSceneLoads();
            }
            var d = obj.GetComponent<Driver>() ?? obj.AddComponent<Driver>();
            d.target = host;
        }

        public void OnFrame() => target?.Tick();
    }
}
