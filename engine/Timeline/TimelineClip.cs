using Vexa.Animation;
using Vexa.Assets;

namespace Vexa.Timeline;

/// <summary>
/// A stretch of a track: from <see cref="Start"/> for <see cref="Duration"/> seconds it plays its clip (animation
/// tracks) or keeps its object active (activation tracks), starting <see cref="ClipIn"/> seconds into the clip and
/// at <see cref="TimeScale"/> speed.
/// </summary>
public sealed class TimelineClip
{
    double start;
    double duration;

    public string DisplayName { get; set; } = string.Empty;

    public double Start
    {
        get => start;
        set => start = double.IsFinite(value) && value >= 0 ? value : throw new ArgumentException("Start must be finite and not negative.", nameof(Start));
    }

    public double Duration
    {
        get => duration;
        set => duration = double.IsFinite(value) && value >= 0 ? value : throw new ArgumentException("Duration must be finite and not negative.", nameof(Duration));
    }

    public double End => start + duration;

    public double ClipIn { get; set; }

    public double TimeScale { get; set; } = 1;

    /// <summary>The clip an animation track plays here.</summary>
    public AnimationClip? Animation { get; set; }

    /// <summary>The clip as content names it; resolved from the timeline's bundle when first played.</summary>
    public AssetRef AnimationRef { get; set; }

    /// <summary>Clip-local seconds at timeline time <paramref name="time"/>.</summary>
    public double LocalTime(double time) => (time - start) * TimeScale + ClipIn;

    public bool Contains(double time) => time >= start && time < End;
}
