using Vexa;
using Vexa.Script;

/// <summary>
/// Averages the frame rate over a long sample and reports it to subscribers, so that the scripts can
/// react to a slow device. Long frames (loading stalls) count only up to <see cref="ThresholdDeltaTime"/>.
/// </summary>
[LuaBind(Exclude = ["New"])]
public sealed class FPSSampler : Behaviour, IFrameHandler
{
    float samplePeriod = 60f;
    float thresholdDeltaTime = 0.1f;
    float sampleTimeLeft;
    float sampleAccumTime;
    int sampleFrameCount;
    Action<int>? fpsEvent;

    /// <summary>Length of one sample, in seconds of clamped frame time.</summary>
    public float SamplePeriod
    {
        get => samplePeriod;
        set => samplePeriod = value;
    }

    /// <summary>Largest frame time counted, in seconds.</summary>
    public float ThresholdDeltaTime
    {
        get => thresholdDeltaTime;
        set => thresholdDeltaTime = value;
    }

    /// <summary>Receives the sampled frame rate. Subscription swaps atomically so that concurrent subscribers are not lost.</summary>
    public event Action<int>? FPSEvent
    {
        add
        {
            Action<int>? seen = fpsEvent, before;
            do
            {
                before = seen;
                seen = Interlocked.CompareExchange(ref fpsEvent, (Action<int>?)Delegate.Combine(before, value), before);
            }
            while (!ReferenceEquals(seen, before));
        }
        remove
        {
            Action<int>? seen = fpsEvent, before;
            do
            {
                before = seen;
                seen = Interlocked.CompareExchange(ref fpsEvent, (Action<int>?)Delegate.Remove(before, value), before);
            }
            while (!ReferenceEquals(seen, before));
        }
    }

    /// <summary>The whole report callback, for scripts that read it or assign it outright.</summary>
    [LuaName("FPSEvent")]
    public Action<int>? FPSEventHandlers
    {
        get => fpsEvent;
        set => fpsEvent = value;
    }

    protected override void OnCreated() => StartSample();

    public void OnFrame()
    {
        float dt = Time.UnscaledDeltaTime;
        if (dt > thresholdDeltaTime)
            dt = thresholdDeltaTime;
        sampleTimeLeft -= dt;
        sampleAccumTime += dt;
        sampleFrameCount++;
        if (sampleTimeLeft > 0f)
            return;
        var handlers = fpsEvent;
        // A sample of no counted time has no rate; report nothing rather than an overflowed integer.
        if (handlers != null && sampleAccumTime > 0f)
            handlers(ReportedRate(sampleFrameCount, sampleAccumTime));
        StartSample();
    }

    /// <summary>The nearest integer to frames / seconds, a half going to the even neighbour.</summary>
    internal static int ReportedRate(int frames, float seconds) => (int)MathF.Round(frames / seconds, MidpointRounding.ToEven);

    void StartSample()
    {
        sampleTimeLeft = samplePeriod;
        sampleAccumTime = 0f;
        sampleFrameCount = 0;
    }
}
