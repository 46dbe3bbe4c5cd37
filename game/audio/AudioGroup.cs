using Vexa;
using Vexa.Script;

namespace Corvane;

/// <summary>Limits how often and how many sounds of several items play at once; when full it refuses or stops the sound nearest its end.</summary>
// Authored data the items consult; the scripts only pass it along.
[LuaBind(Exclude = ["eliminationMode", "interval", "maxCount", "name", "New", "IsPlayable", "CheckPlayableAndTryToEliminate", "AddPlaying", "StopPlaying"])]
public sealed class AudioGroup
{
    public enum EliminationMode
    {
        SkipCurrent = 0,
        StopByLeftTime = 1,
    }

    public EliminationMode eliminationMode = EliminationMode.SkipCurrent;
    public float interval;
    public int maxCount;

    [LuaHide]
    public readonly HashSet<IAudioController> playgings = new();

    [LuaHide]
    public float lastTime;

    [LuaHide]
    public int playingCount;

    public string name = string.Empty;

    static float Now => Time.RealtimeSinceStartup;

    public bool IsPlayable()
    {
        if (Now < lastTime + interval)
            return false;
        return maxCount <= 0 || playingCount < maxCount;
    }

    public bool CheckPlayableAndTryToEliminate()
    {
        if (IsPlayable())
            return true;
        if (eliminationMode == EliminationMode.SkipCurrent)
            return false;
        IAudioController? nearest = null;
        float least = float.MaxValue;
        foreach (var c in playgings)
        {
            if (!c.IsPlaying)
                continue;
            float left = c.LeftTime;
            if (left >= 0f && left < least)
            {
                least = left;
                nearest = c;
            }
        }
        if (nearest == null)
            return false;
        // It stays counted until its finish; the new sound is accepted now.
        nearest.Stop();
        return true;
    }

    public void AddPlaying(IAudioController controller)
    {
        playingCount++;
        lastTime = Now;
        if (eliminationMode == EliminationMode.StopByLeftTime)
            playgings.Add(controller);
    }

    public void StopPlaying(IAudioController controller)
    {
        playingCount--;
        if (eliminationMode == EliminationMode.StopByLeftTime)
            playgings.Remove(controller);
    }

    public override string ToString() => name;
}
