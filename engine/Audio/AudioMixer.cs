namespace Vexa.Audio;

/// <summary>
/// Our mixer: every playing voice mixed into one stereo float stream at <see cref="OutputRate"/>. The main thread
/// posts commands during a frame and flushes them with the frame's clock (<see cref="Flush"/>); the output side
/// (the device's thread, or the main thread when silent) renders. A paced mixer renders no further than the last
/// flushed clock, so a command sent in a frame takes effect at that frame's position in the stream, and a sink that
/// pulls faster than real time (a file) still hears the game's timeline; when the game stalls longer than the wait
/// it renders on, and later commands take effect where the stream has got to.
/// </summary>
internal sealed class AudioMixer
{
    public const int OutputRate = 48000;
    const float SampleScale = 1f / 32768f;

    readonly object gate = new();

    // Shared, under the gate: the command ring.
    AudioCommand[] ring = new AudioCommand[256];
    int ringHead, ringCount;
    bool closing;

    // Main thread: commands of the frame not yet flushed.
    AudioCommand[] pending = new AudioCommand[64];
    int pendingCount;

    // Output side.
    AudioVoice[] active = new AudioVoice[32];
    int activeCount;
    long position;
    long limit;

    /// <summary>Whether the output waits for the game's clock (see the class comment); off for free-running measurements.</summary>
    public bool Paced { get; set; } = true;

    /// <summary>Longest wait for the game's clock before rendering on without it, in milliseconds.</summary>
    public int MaxWaitMilliseconds { get; set; } = 100;

    /// <summary>Output frames rendered so far.</summary>
    public long Position => Volatile.Read(ref position);

    public int ActiveVoices => Volatile.Read(ref activeCount);

    // ---- main thread ----

    public void Post(in AudioCommand command)
    {
        if (pendingCount == pending.Length)
            Array.Resize(ref pending, pending.Length * 2);
        pending[pendingCount++] = command;
    }

    /// <summary>Hands the frame's commands to the output side, followed by the clock it may render up to.</summary>
    public void Flush(long clockLimit)
    {
        Post(new AudioCommand { Kind = AudioCommandKind.Advance, Limit = clockLimit });
        lock (gate)
        {
            int need = ringCount + pendingCount;
            if (need > ring.Length)
                GrowRing(need);
            for (int i = 0; i < pendingCount; i++)
            {
                ring[(ringHead + ringCount) % ring.Length] = pending[i];
                ringCount++;
                pending[i] = default;
            }
            Monitor.PulseAll(gate);
        }
        pendingCount = 0;
    }

    void GrowRing(int need)
    {
        int size = ring.Length;
        while (size < need)
            size *= 2;
        var bigger = new AudioCommand[size];
        for (int i = 0; i < ringCount; i++)
            bigger[i] = ring[(ringHead + i) % ring.Length];
        ring = bigger;
        ringHead = 0;
    }

    /// <summary>Wakes a waiting output and stops it waiting from now on (the device is closing).</summary>
    public void Close()
    {
        lock (gate)
        {
            closing = true;
            Monitor.PulseAll(gate);
        }
    }

    public void Reopen()
    {
        lock (gate)
            closing = false;
    }

    /// <summary>Forgets every voice and command (engine reset); only when no output is rendering.</summary>
    public void Clear()
    {
        lock (gate)
        {
            Array.Clear(ring);
            ringHead = ringCount = 0;
            for (int i = 0; i < activeCount; i++)
            {
                active[i].active = false;
                active[i].activeIndex = -1;
                active[i] = null!;
            }
            activeCount = 0;
            position = 0;
            limit = 0;
        }
        Array.Clear(pending);
        pendingCount = 0;
    }

    // ---- output side ----

    /// <summary>
    /// Renders <paramref name="frames"/> stereo frames into <paramref name="output"/> (added to what it holds; zero it first),
    /// or only advances the voices when <paramref name="output"/> is empty (no sound device).
    /// </summary>
    public void Render(Span<float> output, int frames)
    {
        bool mix = !output.IsEmpty;
        int done = 0;
        while (done < frames)
        {
            if (position >= limit)
            {
                TakeCommands(frames - done);
                continue;
            }
            int n = (int)Math.Min(frames - done, limit - position);
            MixVoices(mix ? output.Slice(done * 2, n * 2) : default, n);
            done += n;
            Volatile.Write(ref position, position + n);
        }
    }

    // Applies queued commands up to the next clock mark; without one, waits for it (paced) or renders on.
    void TakeCommands(int wanted)
    {
        lock (gate)
        {
            if (ringCount == 0 && Paced && !closing)
                Monitor.Wait(gate, MaxWaitMilliseconds);
            while (ringCount > 0)
            {
                ref var c = ref ring[ringHead];
                var command = c;
                c = default;
                ringHead = (ringHead + 1) % ring.Length;
                ringCount--;
                if (command.Kind == AudioCommandKind.Advance)
                {
                    if (command.Limit > position)
                    {
                        limit = command.Limit;
                        if (Paced)
                            return;
                    }
                    continue;
                }
                Apply(in command);
            }
            // No clock mark ahead: the game stalled (or nobody paces); render on.
            if (limit <= position)
                limit = position + wanted;
        }
    }

    void Apply(in AudioCommand c)
    {
        var v = c.Voice!;
        switch (c.Kind)
        {
            case AudioCommandKind.Play:
                v.data = c.Data ?? [];
                v.channels = Math.Max(1, c.Channels);
                v.frames = c.Frames;
                v.generation = c.Generation;
                v.position = c.Position;
                v.step = c.Step;
                v.loop = c.Loop;
                v.delay = c.Delay;
                v.gainL = v.targetL = c.GainL;
                v.gainR = v.targetR = c.GainR;
                v.paused = false;
                if (v.frames <= 0 || v.data.Length < v.frames * v.channels || (!v.loop && v.position >= v.frames))
                {
                    Deactivate(v);
                    v.Report(ended: true);
                    return;
                }
                Activate(v);
                v.Report(ended: false);
                break;
            case AudioCommandKind.Stop:
                if (v.generation == c.Generation)
                {
                    Deactivate(v);
                    v.Report(ended: true);
                }
                break;
            case AudioCommandKind.Pause:
                if (v.generation == c.Generation)
                    v.paused = true;
                break;
            case AudioCommandKind.Resume:
                if (v.generation == c.Generation)
                    v.paused = false;
                break;
            case AudioCommandKind.Seek:
                if (v.generation == c.Generation && v.active)
                {
                    v.position = Math.Clamp(c.Position, 0, Math.Max(0, v.frames - 1));
                    v.Report(ended: false);
                }
                break;
            case AudioCommandKind.Update:
                if (v.generation == c.Generation)
                {
                    v.targetL = c.GainL;
                    v.targetR = c.GainR;
                    v.step = c.Step;
                    v.loop = c.Loop;
                }
                break;
        }
    }

    void Activate(AudioVoice v)
    {
        if (v.active)
            return;
        if (activeCount == active.Length)
            Array.Resize(ref active, active.Length * 2);
        v.active = true;
        v.activeIndex = activeCount;
        active[activeCount] = v;
        Volatile.Write(ref activeCount, activeCount + 1);
    }

    void Deactivate(AudioVoice v)
    {
        if (!v.active)
            return;
        int i = v.activeIndex;
        int last = activeCount - 1;
        active[i] = active[last];
        active[i].activeIndex = i;
        active[last] = null!;
        Volatile.Write(ref activeCount, last);
        v.active = false;
        v.activeIndex = -1;
    }

    void MixVoices(Span<float> output, int frames)
    {
        // Backwards, so that a voice that ends (swapped with the last) does not skip another.
        for (int i = activeCount - 1; i >= 0; i--)
        {
            var v = active[i];
            bool ended = v.paused ? false : MixVoice(v, output, frames);
            if (ended)
            {
                Deactivate(v);
                v.Report(ended: true);
            }
            else
            {
                v.Report(ended: false);
            }
        }
    }

    /// <summary>Mixes one voice into the slice; true when its play ended inside it.</summary>
    static bool MixVoice(AudioVoice v, Span<float> output, int frames)
    {
        int start = 0;
        if (v.delay > 0)
        {
            if (v.delay >= frames)
            {
                v.delay -= frames;
                return false;
            }
            start = (int)v.delay;
            v.delay = 0;
        }
        int n = frames - start;
        float gl = v.gainL, gr = v.gainR;
        float dl = (v.targetL - gl) / n, dr = (v.targetR - gr) / n;
        v.gainL = v.targetL;
        v.gainR = v.targetR;
        if (output.IsEmpty)
            return Skip(v, n);
        var slice = output.Slice(start * 2, n * 2);
        return v.channels == 1
            ? Mix<MonoFrames>(v, slice, n, gl, gr, dl, dr)
            : Mix<StereoFrames>(v, slice, n, gl, gr, dl, dr);
    }

    // Positions step in 32.32 fixed point: integer adds in the loop, and the same result for every voice of a clip.
    const double FixedOne = 4294967296.0;

    /// <summary>Reads one interpolated frame; a struct per channel layout, so that each loop is compiled for its own.</summary>
    interface IFrameReader
    {
        static abstract void Read(short[] data, int channels, int i0, int i1, float frac, out float left, out float right);
    }

    struct MonoFrames : IFrameReader
    {
        public static void Read(short[] data, int channels, int i0, int i1, float frac, out float left, out float right)
        {
            float a = data[i0];
            left = right = (a + (data[i1] - a) * frac) * SampleScale;
        }
    }

    // Clips of more than two channels are heard by their first two.
    struct StereoFrames : IFrameReader
    {
        public static void Read(short[] data, int channels, int i0, int i1, float frac, out float left, out float right)
        {
            int a = i0 * channels, b = i1 * channels;
            left = (data[a] + (data[b] - data[a]) * frac) * SampleScale;
            right = (data[a + 1] + (data[b + 1] - data[a + 1]) * frac) * SampleScale;
        }
    }

    static bool Mix<TReader>(AudioVoice v, Span<float> output, int n, float gl, float gr, float dl, float dr)
        where TReader : struct, IFrameReader
    {
        var data = v.data;
        int ch = v.channels;
        long total = v.frames;
        long pos = (long)(v.position * FixedOne);
        long step = (long)(v.step * FixedOne);
        long end = total << 32;
        bool loop = v.loop;
        int o = 0;
        for (int k = 0; k < n; k++)
        {
            int i0 = (int)(pos >> 32);
            int i1 = i0 + 1 < total ? i0 + 1 : (loop ? 0 : i0);
            TReader.Read(data, ch, i0, i1, (uint)pos * (1f / 4294967296f), out float l, out float r);
            gl += dl;
            gr += dr;
            output[o] += l * gl;
            output[o + 1] += r * gr;
            o += 2;
            pos += step;
            if (pos >= end)
            {
                if (!loop)
                {
                    v.position = total;
                    return true;
                }
                pos %= end;
            }
        }
        v.position = pos / FixedOne;
        return false;
    }

    static bool Skip(AudioVoice v, int frames)
    {
        double pos = v.position + v.step * frames;
        if (pos >= v.frames)
        {
            if (!v.loop)
            {
                v.position = v.frames;
                return true;
            }
            pos %= v.frames;
        }
        v.position = pos;
        return false;
    }
}
