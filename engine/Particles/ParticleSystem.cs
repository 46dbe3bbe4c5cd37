using System.Numerics;
using Vexa.Rendering;

namespace Vexa.Particles;

/// <summary>
/// A CPU particle system: emits over time and in bursts from a shape, moves its particles with gravity and their
/// speeds, and changes their colour and size over their lives; its <see cref="ParticleSystemRenderer"/> on the same
/// object draws them. Systems simulate once per frame after the late-frame calls, at the frame's delta (scaled or not)
/// times <see cref="SimulationSpeed"/>. Play, pause, stop and clear act on the system and, when asked, on the systems
/// below it. Settings are read as the system runs, so changes apply to the particles emitted next.
/// </summary>
public sealed class ParticleSystem : Behaviour
{
    static readonly List<ParticleSystem> running = new();
    static readonly List<ParticleSystem> scratch = new();
    static uint nextSeed = 0x9E3779B9u;

    Particle[] particles = new Particle[16];
    int count;
    float time;
    float delayLeft;
    float emitCarry;
    float culledTime;
    bool playing;
    bool paused;
    bool emitting;
    bool everPlayed;
    XorShift rng = new(1);
    int registryIndex = -1;
    float simulationSpeed = 1;
    int maxParticles = 1000;
    float duration = 5;
    ParticleSystemRenderer? renderer;

    // --- main settings -----------------------------------------------------------------------

    /// <summary>Seconds of one cycle of emission.</summary>
    public float Duration
    {
        get => duration;
        set
        {
            if (!float.IsFinite(value) || value <= 0)
                throw new ArgumentException("Duration must be finite and positive.", nameof(Duration));
            duration = value;
        }
    }

    public bool Looping { get; set; } = true;

    /// <summary>A looping system starts as if it had already run one cycle.</summary>
    public bool Prewarm { get; set; }

    public RangeCurve StartDelay { get; set; } = new(0);

    public RangeCurve StartLifetime { get; set; } = new(5);

    public RangeCurve StartSpeed { get; set; } = new(5);

    public RangeCurve StartSize { get; set; } = new(1);

    /// <summary>Start rotation in degrees.</summary>
    public RangeCurve StartRotation { get; set; } = new(0);

    /// <summary>Turn per second in degrees.</summary>
    public RangeCurve RotationSpeed { get; set; } = new(0);

    public RangeColor StartColor { get; set; } = new();

    /// <summary>Share of the physics world's gravity the particles feel.</summary>
    public float GravityModifier { get; set; }

    public SimulationSpace SimulationSpace { get; set; }

    /// <summary>How fast the system runs against game time (2: twice as fast).</summary>
    public float SimulationSpeed
    {
        get => simulationSpeed;
        set
        {
            if (!float.IsFinite(value) || value < 0)
                throw new ArgumentException("Simulation speed must be finite and not negative.", nameof(SimulationSpeed));
            simulationSpeed = value;
        }
    }

    /// <summary>Runs on unscaled time (keeps moving while the game's time scale is 0).</summary>
    public bool UseUnscaledTime { get; set; }

    public int MaxParticles
    {
        get => maxParticles;
        set
        {
            if (value < 0)
                throw new ArgumentOutOfRangeException(nameof(MaxParticles), value, "Must not be negative.");
            maxParticles = value;
        }
    }

    /// <summary>Plays when it first runs and each time it is enabled again.</summary>
    public bool PlayOnEnable { get; set; } = true;

    public ParticleCulling Culling { get; set; }

    /// <summary>Seed of the random draws when <see cref="AutoSeed"/> is off: the same seed plays the same way.</summary>
    public uint Seed { get; set; }

    public bool AutoSeed { get; set; } = true;

    // --- emission ----------------------------------------------------------------------------

    public bool EmissionEnabled { get; set; } = true;

    /// <summary>Particles per second, over the cycle's time (0..1).</summary>
    public RangeCurve RateOverTime { get; set; } = new(10);

    public List<ParticleBurst> Bursts { get; } = new();

    // --- shape -------------------------------------------------------------------------------

    public EmitterShape Shape { get; set; } = EmitterShape.Cone;

    /// <summary>Cone half-angle in degrees.</summary>
    public float ShapeAngle { get; set; } = 25;

    public float ShapeRadius { get; set; } = 1;

    public Vector3 ShapeBoxSize { get; set; } = Vector3.One;

    // --- over lifetime -----------------------------------------------------------------------

    /// <summary>Multiplies the start colour over each particle's life; none leaves it.</summary>
    public Gradient? ColorOverLifetime { get; set; }

    /// <summary>Multiplies the start size over each particle's life; none leaves it.</summary>
    public Curve? SizeOverLifetime { get; set; }

    /// <summary>Texture sheet: tiles across and down; frames run row by row from the top left.</summary>
    public int SheetTilesX { get; set; } = 1;

    public int SheetTilesY { get; set; } = 1;

    /// <summary>Frame (0..1 of all frames) over each particle's life; none runs the frames evenly.</summary>
    public Curve? SheetFrameOverLifetime { get; set; }

    /// <summary>How many times the frames run in one life.</summary>
    public int SheetCycles { get; set; } = 1;

    // --- state -------------------------------------------------------------------------------

    public int ParticleCount => count;

    /// <summary>The live particles (valid until the next simulation or change).</summary>
    public ReadOnlySpan<Particle> Particles => particles.AsSpan(0, count);

    /// <summary>Seconds into the current cycle.</summary>
    public float Time => time;

    public bool IsPlaying => playing && !paused;

    public bool IsPaused => paused;

    public bool IsStopped => !playing && !paused;

    public bool IsEmitting => playing && emitting;

    /// <summary>True while it plays or has live particles, or any system below it does (with children).</summary>
    public bool IsBusy(bool withChildren = true)
    {
        if (!withChildren)
            return playing || count > 0;
        Gather(this, scratch);
        bool alive = false;
        for (int i = 0; i < scratch.Count && !alive; i++)
            alive = scratch[i].playing || scratch[i].count > 0;
        scratch.Clear();
        return alive;
    }

    /// <summary>Starts or resumes; from stopped it starts a new cycle (after its start delay).</summary>
    public void Play(bool withChildren = true)
    {
        if (!withChildren)
        {
            PlayOne();
            return;
        }
        Gather(this, scratch);
        for (int i = 0; i < scratch.Count; i++)
            scratch[i].PlayOne();
        scratch.Clear();
    }

    /// <summary>Freezes the particles where they are.</summary>
    public void Pause(bool withChildren = true)
    {
        if (!withChildren)
        {
            PauseOne();
            return;
        }
        Gather(this, scratch);
        for (int i = 0; i < scratch.Count; i++)
            scratch[i].PauseOne();
        scratch.Clear();
    }

    public void Stop(bool withChildren = true, ParticleStopMode mode = ParticleStopMode.StopEmitting)
    {
        if (!withChildren)
        {
            StopOne(mode);
            return;
        }
        Gather(this, scratch);
        for (int i = 0; i < scratch.Count; i++)
            scratch[i].StopOne(mode);
        scratch.Clear();
    }

    /// <summary>Removes every live particle; playing systems go on emitting.</summary>
    public void Clear(bool withChildren = true)
    {
        if (!withChildren)
        {
            count = 0;
            return;
        }
        Gather(this, scratch);
        for (int i = 0; i < scratch.Count; i++)
            scratch[i].count = 0;
        scratch.Clear();
    }

    /// <summary>
    /// Runs the simulation forward by <paramref name="seconds"/> at once and leaves the system paused there
    /// (with <paramref name="restart"/>, from a fresh start).
    /// </summary>
    public void Simulate(float seconds, bool withChildren = true, bool restart = true)
    {
        if (!float.IsFinite(seconds) || seconds < 0)
            throw new ArgumentException("Seconds must be finite and not negative.", nameof(seconds));
        if (!withChildren)
        {
            SimulateOne(seconds, restart);
            return;
        }
        Gather(this, scratch);
        var list = scratch.ToArray();
        scratch.Clear();
        for (int i = 0; i < list.Length; i++)
            list[i].SimulateOne(seconds, restart);
    }

    /// <summary>Takes every setting of <paramref name="from"/> (a live copy of an effect); particles and play state stay its own.</summary>
    internal void CopySettings(ParticleSystem from)
    {
        Duration = from.Duration;
        Looping = from.Looping;
        Prewarm = from.Prewarm;
        StartDelay = from.StartDelay.Copy();
        StartLifetime = from.StartLifetime.Copy();
        StartSpeed = from.StartSpeed.Copy();
        StartSize = from.StartSize.Copy();
        StartRotation = from.StartRotation.Copy();
        RotationSpeed = from.RotationSpeed.Copy();
        StartColor = from.StartColor.Copy();
        GravityModifier = from.GravityModifier;
        SimulationSpace = from.SimulationSpace;
        SimulationSpeed = from.SimulationSpeed;
        UseUnscaledTime = from.UseUnscaledTime;
        MaxParticles = from.MaxParticles;
        PlayOnEnable = from.PlayOnEnable;
        Culling = from.Culling;
        Seed = from.Seed;
        AutoSeed = from.AutoSeed;
        EmissionEnabled = from.EmissionEnabled;
        RateOverTime = from.RateOverTime.Copy();
        Bursts.Clear();
        Bursts.AddRange(from.Bursts);
        Shape = from.Shape;
        ShapeAngle = from.ShapeAngle;
        ShapeRadius = from.ShapeRadius;
        ShapeBoxSize = from.ShapeBoxSize;
        ColorOverLifetime = from.ColorOverLifetime;
        SizeOverLifetime = from.SizeOverLifetime;
        SheetTilesX = from.SheetTilesX;
        SheetTilesY = from.SheetTilesY;
        SheetFrameOverLifetime = from.SheetFrameOverLifetime;
        SheetCycles = from.SheetCycles;
    }

    void RefreshRenderer()
    {
        if (renderer == null || !renderer.IsAlive)
            renderer = GetComponent<ParticleSystemRenderer>();
        if (renderer != null && renderer.IsActiveAndEnabled)
            renderer.Build(this);
    }

    /// <summary>Emits <paramref name="n"/> particles now, whatever the system's state.</summary>
    public void Emit(int n)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(n);
        var frame = new EmitFrame(this);
        for (int i = 0; i < n; i++)
            Spawn(in frame, 0);
    }

    void PlayOne()
    {
        if (paused)
        {
            paused = false;
            playing = true;
            return;
        }
        if (playing && emitting)
            return;
        Restart();
        if (Prewarm && Looping)
            Advance(duration);
    }

    void Restart()
    {
        playing = true;
        emitting = true;
        paused = false;
        everPlayed = true;
        time = 0;
        emitCarry = 0;
        culledTime = 0;
        rng = new XorShift(AutoSeed ? NewSeed() : Seed);
        delayLeft = StartDelay.Evaluate(0, Random01());
    }

    void PauseOne()
    {
        if (!playing && count == 0)
            return;
        paused = true;
    }

    void StopOne(ParticleStopMode mode)
    {
        emitting = false;
        paused = false;
        if (mode == ParticleStopMode.StopEmittingAndClear)
            count = 0;
        playing = count > 0;
    }

    void SimulateOne(float seconds, bool restart)
    {
        if (restart)
        {
            count = 0;
            Restart();
        }
        else if (!playing)
        {
            playing = true;
            emitting = true;
        }
        paused = false;
        // Long spans go in slices so that emission and gravity stay close to frame-by-frame play.
        const float slice = 1f / 30f;
        while (seconds > 0)
        {
            float dt = MathF.Min(slice, seconds);
            Advance(dt);
            seconds -= dt;
        }
        paused = playing || count > 0;
        RefreshRenderer();
    }

    static uint NewSeed()
    {
        nextSeed = nextSeed * 1664525u + 1013904223u;
        return nextSeed == 0 ? 1u : nextSeed;
    }

    float Random01() => rng.Next01();

    static void Gather(ParticleSystem root, List<ParticleSystem> into)
    {
        into.Clear();
        root.SceneObject.GetComponentsInChildren(into, includeInactive: false);
        if (into.Count == 0 || into[0] != root)
        {
            into.Remove(root);
            into.Insert(0, root);
        }
    }

    // --- lifecycle ---------------------------------------------------------------------------

    protected override void OnEnabled()
    {
        RenderRegistry.Add(running, this, ref registryIndex);
        renderer = GetComponent<ParticleSystemRenderer>();
        // The first time it waits for its first run, so settings made right after it was added apply.
        if (PlayOnEnable && firstRunDone && IsStopped)
            PlayOne();
    }

    protected override void OnFirstRun()
    {
        if (PlayOnEnable && IsStopped && !everPlayed)
            PlayOne();
    }

    protected override void OnDisabled()
    {
        RenderRegistry.Remove(running, this, ref registryIndex, static (p, i) => p.registryIndex = i);
        // A system switched off ends its show: the next enable starts a fresh one.
        count = 0;
        playing = paused = emitting = false;
    }

    /// <summary>Per frame, from the engine: every enabled system simulates, then its renderer rebuilds its quads.</summary>
    internal static void UpdateAll()
    {
        float scaled = Vexa.Time.DeltaTime, unscaled = Vexa.Time.UnscaledDeltaTime;
        for (int i = 0; i < running.Count; i++)
        {
            var ps = running[i];
            try
            {
                ps.Update(ps.UseUnscaledTime ? unscaled : scaled);
            }
            catch (Exception e)
            {
                Log.Exception(e);
            }
        }
    }

    internal static void ResetAll()
    {
        running.Clear();
        nextSeed = 0x9E3779B9u;
    }

    void Update(float dt)
    {
        dt *= simulationSpeed;
        if (playing && !paused && dt > 0)
        {
            if (IsCulled())
            {
                switch (Culling)
                {
                    case ParticleCulling.Pause:
                        dt = 0;
                        break;
                    case ParticleCulling.PauseAndCatchUp:
                        culledTime += dt;
                        dt = 0;
                        break;
                    case ParticleCulling.Automatic when Looping:
                        dt = 0;
                        break;
                }
            }
            else if (culledTime > 0)
            {
                dt += culledTime;
                culledTime = 0;
            }
            if (dt > 0)
                Advance(dt);
        }
        RefreshRenderer();
    }

    bool IsCulled()
    {
        // Without cameras there is no view to be outside of (headless runs): nothing is culled.
        if (renderer == null || !renderer.IsActiveAndEnabled || RenderRegistry.Cameras.Count == 0)
            return false;
        return !renderer.IsVisible;
    }

    // --- simulation --------------------------------------------------------------------------

    readonly struct EmitFrame
    {
        public readonly Matrix4x4 ToWorld;
        public readonly Quaternion Turn;
        public readonly bool World;

        public EmitFrame(ParticleSystem ps)
        {
            World = ps.SimulationSpace == SimulationSpace.World;
            ToWorld = ps.Transform.LocalToWorld;
            Turn = ps.Transform.Rotation;
        }
    }

    void Advance(float dt)
    {
        if (delayLeft > 0)
        {
            delayLeft -= dt;
            if (delayLeft > 0)
                return;
            dt = -delayLeft;
            delayLeft = 0;
        }
        AgeAndMove(dt);
        if (emitting && EmissionEnabled)
        {
            var frame = new EmitFrame(this);
            float start = time;
            float end = time + dt;
            while (true)
            {
                float segEnd = MathF.Min(end, duration);
                EmitBetween(in frame, start, segEnd, end);
                if (end < duration)
                {
                    time = end;
                    break;
                }
                if (!Looping)
                {
                    time = duration;
                    emitting = false;
                    break;
                }
                // Wrap into the next cycle and emit the rest of the step there.
                start = 0;
                end -= duration;
                if (end <= 0)
                {
                    time = 0;
                    break;
                }
            }
        }
        else if (emitting)
        {
            time += dt;
            if (time >= duration)
            {
                if (Looping)
                    time %= duration;
                else
                {
                    time = duration;
                    emitting = false;
                }
            }
        }
        if (!emitting && count == 0)
            playing = false;
    }

    void AgeAndMove(float dt)
    {
        var g = Physics.Physics.Gravity * GravityModifier;
        if (SimulationSpace == SimulationSpace.Local && g != Vector3.Zero)
            g = Vector3.Transform(g, Quaternion.Inverse(Transform.Rotation));
        var p = particles;
        for (int i = 0; i < count; i++)
        {
            ref var q = ref p[i];
            q.Age += dt;
            if (q.Age >= q.Lifetime)
            {
                p[i] = p[--count];
                i--;
                continue;
            }
            q.Velocity += g * dt;
            q.Position += q.Velocity * dt;
            q.Rotation += q.AngularVelocity * dt;
        }
    }

    /// <summary>Emits what falls due in [from, to) of the cycle; <paramref name="stepEnd"/> is where the step ends (for ages).</summary>
    void EmitBetween(in EmitFrame frame, float from, float to, float stepEnd)
    {
        if (to > from)
        {
            float rate = RateOverTime.Evaluate(from / duration, Random01());
            emitCarry += MathF.Max(0, rate) * (to - from);
            int n = (int)emitCarry;
            emitCarry -= n;
            for (int k = 0; k < n; k++)
            {
                float at = from + (to - from) * (k + 1) / (n + 1);
                Spawn(in frame, stepEnd - at);
            }
        }
        for (int b = 0; b < Bursts.Count; b++)
        {
            var burst = Bursts[b];
            int cycles = Math.Max(1, burst.Cycles);
            for (int c = 0; c < cycles; c++)
            {
                float at = burst.Time + c * MathF.Max(0, burst.Interval);
                // A burst at the cycle's start fires in the first step of each cycle; one at its end never does.
                if (at >= duration || at < from || at >= to)
                    continue;
                for (int k = 0; k < burst.Count; k++)
                    Spawn(in frame, stepEnd - at);
            }
        }
    }

    void Spawn(in EmitFrame frame, float age)
    {
        if (count >= maxParticles)
            return;
        if (count == particles.Length)
            Array.Resize(ref particles, Math.Min(Math.Max(16, count * 2), Math.Max(maxParticles, 16)));
        float r = Random01();
        float lifetime = StartLifetime.Evaluate(time / duration, r);
        if (lifetime <= 0 || age >= lifetime)
            return;
        ShapePoint(out var pos, out var dir);
        float speed = StartSpeed.Evaluate(time / duration, Random01());
        var vel = dir * speed;
        if (frame.World)
        {
            pos = Vector3.Transform(pos, frame.ToWorld);
            vel = Vector3.Transform(vel, frame.Turn);
        }
        ref var q = ref particles[count++];
        q.Age = MathF.Max(0, age);
        q.Lifetime = lifetime;
        q.Velocity = vel;
        q.Position = pos + vel * q.Age;
        q.StartSize = StartSize.Evaluate(time / duration, Random01());
        q.Rotation = StartRotation.Evaluate(time / duration, Random01()) * (MathF.PI / 180f);
        q.AngularVelocity = RotationSpeed.Evaluate(time / duration, Random01()) * (MathF.PI / 180f);
        q.StartColor = StartColor.Evaluate(time / duration, Random01());
        q.Random = Random01();
    }

    void ShapePoint(out Vector3 pos, out Vector3 dir)
    {
        switch (Shape)
        {
            case EmitterShape.Cone:
            {
                float a = Random01() * MathF.Tau;
                float d = MathF.Sqrt(Random01());
                var onDisc = new Vector2(MathF.Cos(a), MathF.Sin(a)) * d;
                pos = new Vector3(onDisc * ShapeRadius, 0);
                float spread = MathF.Tan(Math.Clamp(ShapeAngle, 0f, 89.9f) * (MathF.PI / 180f));
                dir = Vector3.Normalize(new Vector3(onDisc * spread, 1));
                return;
            }
            case EmitterShape.Sphere:
            {
                dir = RandomDirection();
                pos = dir * (ShapeRadius * MathF.Cbrt(Random01()));
                return;
            }
            case EmitterShape.Box:
                pos = (new Vector3(Random01(), Random01(), Random01()) - new Vector3(0.5f)) * ShapeBoxSize;
                dir = Vector3.UnitZ;
                return;
            case EmitterShape.Edge:
                pos = new Vector3((Random01() * 2 - 1) * ShapeRadius, 0, 0);
                dir = Vector3.UnitY;
                return;
            default:
                pos = Vector3.Zero;
                dir = Vector3.UnitZ;
                return;
        }
    }

    Vector3 RandomDirection()
    {
        float z = Random01() * 2 - 1;
        float a = Random01() * MathF.Tau;
        float s = MathF.Sqrt(MathF.Max(0, 1 - z * z));
        return new Vector3(s * MathF.Cos(a), s * MathF.Sin(a), z);
    }
}
