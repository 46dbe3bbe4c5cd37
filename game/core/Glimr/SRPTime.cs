namespace Glimr;

/// <summary>The engine frame counter and the real time since start-up, read once per engine frame.</summary>
public static class SRPTime
{
    internal static int frameCount;
    static int cachedFrame = -1;
    static float realtimeSinceStartup;

    /// <summary>Engine steps since start-up.</summary>
    public static int GetFrameCount() => frameCount;

    /// <summary>"Now" for every time-out and unload time: real time since start-up, cached for the frame.</summary>
    public static float GetFrameTime()
    {
        if (cachedFrame != frameCount)
        {
            cachedFrame = frameCount;
            realtimeSinceStartup = Vexa.Time.RealtimeSinceStartup;
        }
        return realtimeSinceStartup;
    }

    /// <summary>Back to the state of a fresh process (tests).</summary>
    internal static void Reset()
    {
        frameCount = 0;
        cachedFrame = -1;
        realtimeSinceStartup = 0;
    }
}
