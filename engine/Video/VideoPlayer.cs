using System.Runtime.InteropServices;
using Vexa.Audio;
using Vexa.Rendering;
using Vexa.Web;

namespace Vexa.Video;

/// <summary>
/// Plays a video clip or a video file into a texture, with its sound on an audio source. Preparing opens the file
/// and decodes its sound on a worker; pictures are decoded on a worker of their own a few frames ahead and shown on
/// the main thread when their time comes (the sound's clock leads while it plays). Events (prepared, each new frame,
/// the end or loop point, errors) are raised on the main thread.
/// Files are read from the data folder and the packaged folder only (a packaged-asset URL of the app reads the
/// packaged folder); http and https addresses are downloaded whole, within the web request's body limit.
/// </summary>
public sealed class VideoPlayer : Behaviour, IFrameHandler
{
    /// <summary>Frames decoded ahead of the one shown.</summary>
    public const int FramesAhead = 3;

    /// <summary>Longest sound track kept, in seconds; past it the sound is cut off with a warning.</summary>
    public const int MaxSoundSeconds = 600;

    /// <summary>Largest video file read or downloaded.</summary>
    public const long MaxFileBytes = 512L * 1024 * 1024;

    VideoClip? clip;
    string? url;
    readonly AudioSource?[] targets = new AudioSource?[1];

    // Main thread.
    bool preparing;
    bool prepared;
    bool playing;
    bool playWhenPrepared;
    double clock;
    long shownFrame = -1;
    bool endReported;
    bool started;
    Texture2D? texture;
    AudioClip? sound;
    int prepareGeneration;
    Stream? data;
    VideoDecoder? decoder;

    // Shared with the picture worker, under gate.
    readonly object gate = new();
    readonly Queue<(double Time, byte[] Pixels)> ready = new();
    readonly Stack<byte[]> free = new();
    Thread? worker;
    bool stopWorker;
    double seekTo = double.NaN;
    bool decoderEnded;
    string? workerError;

    public VideoSource Source { get; set; } = VideoSource.VideoClip;

    public VideoClip? Clip
    {
        get => clip;
        set
        {
            if (ReferenceEquals(clip, value))
                return;
            clip = value;
            if (Source == VideoSource.VideoClip)
                Unprepare();
        }
    }

    public string? Url
    {
        get => url;
        set
        {
            if (url == value)
                return;
            url = value;
            if (Source == VideoSource.Url)
                Unprepare();
        }
    }

    /// <summary>Starts playing as soon as the player wakes (off: it waits for Play or Prepare).</summary>
    public bool PlayOnAwake { get; set; } = true;

    public bool SendFrameReadyEvents { get; set; }

    public VideoRenderMode RenderMode { get; set; } = VideoRenderMode.RenderTexture;

    public bool IsLooping { get; set; }

    /// <summary>Sound tracks the player hands to audio sources (one: the first track).</summary>
    public ushort ControlledAudioTrackCount { get; set; } = 1;

    public bool IsPrepared => prepared;

    public bool IsPlaying => playing;

    /// <summary>The picture shown, once prepared.</summary>
    public Texture2D? Texture => texture;

    public int Width => decoder?.Width ?? 0;

    public int Height => decoder?.Height ?? 0;

    public float FrameRate => (float)(decoder?.FrameRate ?? 0);

    public ulong FrameCount => (ulong)Math.Max(0, decoder?.FrameCount ?? 0);

    /// <summary>Length in seconds.</summary>
    public double Length => decoder?.Duration ?? 0;

    /// <summary>The sound of the first track, once prepared (none for a silent file).</summary>
    public AudioClip? Sound => sound;

    /// <summary>The frame shown (-1 before the first); setting it jumps there.</summary>
    public long Frame
    {
        get => shownFrame;
        set
        {
            if (decoder == null || decoder.FrameRate <= 0)
                return;
            SeekTo(Math.Max(0, value) / decoder.FrameRate);
        }
    }

    /// <summary>The playing position in seconds; setting it jumps there.</summary>
    public double Time
    {
        get => clock;
        set => SeekTo(value);
    }

    public event Action<VideoPlayer>? Prepared;

    public event Action<VideoPlayer>? LoopPointReached;

    public event Action<VideoPlayer, long>? FrameReady;

    public event Action<VideoPlayer, string>? ErrorReceived;

    public void SetTargetAudioSource(ushort trackIndex, AudioSource? source)
    {
        if (trackIndex < targets.Length)
            targets[trackIndex] = source;
    }

    public AudioSource? GetTargetAudioSource(ushort trackIndex) => trackIndex < targets.Length ? targets[trackIndex] : null;

    bool HasSource => Source == VideoSource.VideoClip ? clip != null : !string.IsNullOrEmpty(url);

    protected override void OnFirstRun()
    {
        if (PlayOnAwake && HasSource)
            Play();
    }

    protected override void OnDestroyed()
    {
        Unprepare();
    }

    /// <summary>Opens the source and decodes its sound in the background; <see cref="Prepared"/> follows.</summary>
    public void Prepare()
    {
        if (preparing || prepared)
            return;
        preparing = true;
        int generation = ++prepareGeneration;
        var source = Source;
        var c = clip;
        string? u = url;
        var soundTarget = ControlledAudioTrackCount > 0 ? targets[0] : null;
        if (source == VideoSource.Url && u != null && (u.StartsWith("http://", StringComparison.OrdinalIgnoreCase) || u.StartsWith("https://", StringComparison.OrdinalIgnoreCase)))
        {
            var request = WebRequest.Get(u);
            request.MaxBodyBytes = Math.Min(request.MaxBodyBytes, MaxFileBytes);
            request.SendWebRequest().Completed += _ =>
            {
                if (generation != prepareGeneration)
                    return;
                if (request.Result != WebRequestResult.Success)
                {
                    Fail(generation, $"{u}: {request.Error}");
                    return;
                }
                var body = request.DownloadHandler.DataMemory;
                request.Dispose();
                StartOpening(generation, Memory(body), soundTarget != null);
            };
            return;
        }
        Stream? stream;
        string? error;
        if (source == VideoSource.VideoClip)
        {
            stream = c != null ? Memory(c.Bytes) : null;
            error = c == null ? "no video clip is set" : null;
        }
        else
        {
            stream = OpenLocal(u, out error);
        }
        if (stream == null)
        {
            Fail(generation, error!);
            return;
        }
        StartOpening(generation, stream, soundTarget != null);
    }

    void StartOpening(int generation, Stream stream, bool withSound)
    {
        Task.Run(() =>
        {
            var pictures = VideoDecoder.Open(stream, audio: false, out string? error);
            short[]? pcm = null;
            int channels = 0, rate = 0;
            string? warning = null;
            if (pictures != null && withSound)
            {
                // The sound is read through a decoder of its own over the same bytes.
                using var soundStream = Reopen(stream);
                using var s = soundStream != null ? VideoDecoder.Open(soundStream, audio: true, out _) : null;
                if (s != null)
                {
                    pcm = s.ReadAllSound((long)MaxSoundSeconds * s.SampleRate, out string? soundError, out warning);
                    if (soundError != null)
                        warning = soundError;
                    channels = s.Channels;
                    rate = s.SampleRate;
                }
            }
            MainThread.Post(() => Opened(generation, stream, pictures, error, pcm, channels, rate, warning));
        });
    }

    // A read-only view of the bytes where they sit (the bundle's buffer or the reply's body): a video is not copied whole to be read.
    static MemoryStream Memory(ReadOnlyMemory<byte> bytes)
    {
        if (!MemoryMarshal.TryGetArray(bytes, out var seg))
            seg = new ArraySegment<byte>(bytes.ToArray());
        return new MemoryStream(seg.Array!, seg.Offset, seg.Count, writable: false, publiclyVisible: true);
    }

    static Stream? Reopen(Stream stream) => stream switch
    {
        MemoryStream m when m.TryGetBuffer(out var seg) => new MemoryStream(seg.Array!, seg.Offset, seg.Count, writable: false, publiclyVisible: true),
        FileStream f => new FileStream(f.Name, FileMode.Open, FileAccess.Read, FileShare.Read),
        _ => null,
    };

    void Opened(int generation, Stream stream, VideoDecoder? pictures, string? error, short[]? pcm, int channels, int rate, string? warning)
    {
        if (generation != prepareGeneration || !IsAlive)
        {
            pictures?.Dispose();
            stream.Dispose();
            return;
        }
        if (pictures == null)
        {
            stream.Dispose();
            Fail(generation, error ?? "the video does not open");
            return;
        }
        if (warning != null)
            Log.Warning($"[VideoPlayer] {Name}: {warning}");
        data = stream;
        decoder = pictures;
        preparing = false;
        prepared = true;
        texture = new Texture2D(pictures.Width, pictures.Height) { Name = "Video " + Name, WrapMode = WrapMode.Clamp };
        if (pcm != null && pcm.Length > 0 && channels > 0)
            sound = AudioClip.FromPcm16("Video sound " + Name, channels, rate, pcm);
        StartWorker();
        Prepared?.Invoke(this);
        if (playWhenPrepared)
        {
            playWhenPrepared = false;
            Play();
        }
    }

    void Fail(int generation, string error)
    {
        if (generation != prepareGeneration)
            return;
        preparing = false;
        playWhenPrepared = false;
        Log.Warning($"[VideoPlayer] {Name}: {error}");
        ErrorReceived?.Invoke(this, error);
    }

    /// <summary>Opens a local file or file URL inside the data or the packaged folder.</summary>
    static Stream? OpenLocal(string? address, out string? error)
    {
        error = null;
        if (string.IsNullOrEmpty(address))
        {
            error = "no URL is set";
            return null;
        }
        string? path = PackagedAssetPath(address);
        if (path == null)
        {
            if (address.Contains("://", StringComparison.Ordinal))
            {
                if (!Uri.TryCreate(address, UriKind.Absolute, out var uri) || uri.Scheme != "file")
                {
                    error = $"{address}: only http, https and file addresses are read";
                    return null;
                }
                path = uri.LocalPath;
            }
            else
            {
                path = address;
            }
        }
        if (!ReadableFolders.TryResolve(path, out string full))
        {
            error = $"{address}: only files inside the data or packaged folder are read";
            return null;
        }
        try
        {
            var info = new FileInfo(full);
            if (!info.Exists)
            {
                error = $"{address}: no such file";
                return null;
            }
            if (info.Length > MaxFileBytes)
            {
                error = $"{address}: a file of {info.Length} bytes is over the limit of {MaxFileBytes}";
                return null;
            }
            return new FileStream(full, FileMode.Open, FileAccess.Read, FileShare.Read);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            error = $"{address}: {e.Message}";
            return null;
        }
    }

    /// <summary>The packaged folder's file for an app asset address ("jar:file://DATA!/assets/NAME" or "DATA!assets/NAME").</summary>
    static string? PackagedAssetPath(string address)
    {
        int bang = address.IndexOf('!');
        if (bang < 0)
            return null;
        var rest = address.AsSpan(bang + 1);
        if (rest.StartsWith("/assets/"))
            rest = rest["/assets/".Length..];
        else if (rest.StartsWith("assets/"))
            rest = rest["assets/".Length..];
        else
            return null;
        return Path.Combine(Application.StreamingAssetsPath, rest.ToString());
    }

    // --- playback -------------------------------------------------------------------------------

    public void Play()
    {
        if (!prepared)
        {
            playWhenPrepared = true;
            Prepare();
            return;
        }
        if (playing)
            return;
        if (endReported && !IsLooping)
            SeekTo(0);
        playing = true;
        if (shownFrame < 0)
            started = true;
        var target = targets[0];
        if (sound != null && target != null && target.IsAlive && ControlledAudioTrackCount > 0)
        {
            if (!ReferenceEquals(target.Clip, sound))
                target.Clip = sound;
            target.Time = (float)Math.Min(clock, sound.Length);
            target.Play();
        }
    }

    public void Pause()
    {
        if (!playing)
            return;
        playing = false;
        var target = targets[0];
        if (target != null && target.IsAlive && ReferenceEquals(target.Clip, sound))
            target.Pause();
    }

    /// <summary>Stops and goes back to the start.</summary>
    public void Stop()
    {
        playWhenPrepared = false;
        Pause();
        var target = targets[0];
        if (target != null && target.IsAlive && ReferenceEquals(target.Clip, sound))
            target.Stop();
        if (prepared)
            SeekTo(0);
    }

    void SeekTo(double seconds)
    {
        if (decoder == null)
            return;
        seconds = Math.Clamp(seconds, 0, Math.Max(0, decoder.Duration));
        clock = seconds;
        endReported = false;
        started = true;
        lock (gate)
        {
            while (ready.Count > 0)
                free.Push(ready.Dequeue().Pixels);
            seekTo = seconds;
            decoderEnded = false;
            Monitor.PulseAll(gate);
        }
        var target = targets[0];
        if (target != null && target.IsAlive && sound != null && ReferenceEquals(target.Clip, sound))
            target.Time = (float)Math.Min(seconds, sound.Length);
    }

    public void OnFrame()
    {
        if (!prepared || decoder == null)
            return;
        string? error;
        lock (gate)
        {
            error = workerError;
            workerError = null;
        }
        if (error != null)
        {
            Log.Warning($"[VideoPlayer] {Name}: {error}");
            ErrorReceived?.Invoke(this, error);
        }
        if (!playing)
            return;
        var target = targets[0];
        bool soundLeads = sound != null && target != null && target.IsAlive && target.IsPlaying && ReferenceEquals(target.Clip, sound);
        // Until the first picture after a start is up, the clock waits for it (the sound, when it plays, leads anyway).
        if (soundLeads)
            clock = target!.Time;
        else if (!started)
            clock += Vexa.Time.UnscaledDeltaTime;
        ShowDueFrame();
        bool ended;
        lock (gate)
            ended = decoderEnded && ready.Count == 0 && double.IsNaN(seekTo);
        double end = Math.Max(decoder.Duration, decoder.FrameRate > 0 ? (shownFrame + 1) / decoder.FrameRate : 0);
        if (ended && !endReported && clock >= end - 1e-6)
        {
            endReported = true;
            LoopPointReached?.Invoke(this);
            if (IsLooping)
            {
                SeekTo(0);
                if (soundLeads)
                {
                    target!.Time = 0;
                    target.Play();
                }
            }
            else
            {
                playing = false;
            }
        }
    }

    /// <summary>Shows the newest decoded picture whose time has come, dropping older ones.</summary>
    void ShowDueFrame()
    {
        byte[]? due = null;
        double dueTime = 0;
        lock (gate)
        {
            // After a start or a jump the first picture sets the clock, wherever between frames the jump landed.
            if (started && ready.Count > 0 && ready.Peek().Time > clock)
                clock = ready.Peek().Time;
            while (ready.Count > 0 && ready.Peek().Time <= clock + 1e-6)
            {
                var f = ready.Dequeue();
                if (due != null)
                    free.Push(due);
                due = f.Pixels;
                dueTime = f.Time;
            }
            if (due != null)
                Monitor.PulseAll(gate);
        }
        if (due == null || texture == null || decoder == null)
            return;
        if (RenderMode == VideoRenderMode.RenderTexture)
        {
            Buffer.BlockCopy(due, 0, texture.PixelData, 0, Math.Min(due.Length, texture.PixelData.Length));
            texture.Apply();
        }
        lock (gate)
            free.Push(due);
        shownFrame = (long)Math.Round(dueTime * decoder.FrameRate);
        started = false;
        if (SendFrameReadyEvents)
            FrameReady?.Invoke(this, shownFrame);
    }

    // --- the picture worker -----------------------------------------------------------------------

    void StartWorker()
    {
        stopWorker = false;
        seekTo = double.NaN;
        decoderEnded = false;
        worker = new Thread(DecodeLoop) { IsBackground = true, Name = "Video " + Name };
        worker.Start(decoder);
    }

    void DecodeLoop(object? state)
    {
        var d = (VideoDecoder)state!;
        int size = d.Width * d.Height * 4;
        double discardBefore = -1;
        while (true)
        {
            byte[] buffer;
            lock (gate)
            {
                while (!stopWorker && double.IsNaN(seekTo) && (decoderEnded || ready.Count >= FramesAhead))
                    Monitor.Wait(gate);
                if (stopWorker)
                    return;
                if (!double.IsNaN(seekTo))
                {
                    double to = seekTo;
                    seekTo = double.NaN;
                    d.Seek(to);
                    decoderEnded = false;
                    discardBefore = to - 0.5 / Math.Max(1, d.FrameRate);
                }
                buffer = free.Count > 0 ? free.Pop() : new byte[size];
            }
            bool got = d.ReadPicture(buffer, out double time, out string? error);
            lock (gate)
            {
                if (!double.IsNaN(seekTo))
                {
                    // A seek came in meanwhile: this picture belongs to the old position.
                    free.Push(buffer);
                    continue;
                }
                if (!got)
                {
                    free.Push(buffer);
                    decoderEnded = true;
                    if (error != null)
                        workerError = error;
                    continue;
                }
                if (time < discardBefore)
                {
                    free.Push(buffer);
                    continue;
                }
                ready.Enqueue((time, buffer));
            }
        }
    }

    void Unprepare()
    {
        prepareGeneration++;
        preparing = false;
        prepared = false;
        playing = false;
        playWhenPrepared = false;
        endReported = false;
        clock = 0;
        shownFrame = -1;
        var w = worker;
        if (w != null)
        {
            lock (gate)
            {
                stopWorker = true;
                Monitor.PulseAll(gate);
            }
            w.Join();
            worker = null;
        }
        lock (gate)
        {
            ready.Clear();
            free.Clear();
        }
        decoder?.Dispose();
        decoder = null;
        data?.Dispose();
        data = null;
        var target = targets[0];
        if (target != null && target.IsAlive && sound != null && ReferenceEquals(target.Clip, sound))
        {
            target.Stop();
            target.Clip = null;
        }
        if (sound != null)
            VexaObject.DestroyImmediate(sound);
        sound = null;
        if (texture != null)
            VexaObject.DestroyImmediate(texture);
        texture = null;
    }
}
