using System.Linq.Expressions;
using System.Reflection;

namespace Vexa.Animation;

/// <summary>
/// Fires the events a clip's playback passed and calls their receivers: every component on the animated object with
/// a method of the event's name, taking nothing, text, a float, an int or the event. Only methods the game's own
/// component types declare answer (a clip comes from a bundle; it must not reach the engine's members). Receivers are
/// looked up once per component type and name and called through compiled delegates, so firing allocates nothing.
/// </summary>
internal static class ClipEvents
{
    /// <summary>Loops one call walks at most, so a huge step on a short clip stays bounded.</summary>
    public const int MaxLoopsPerStep = 64;

    static readonly Dictionary<(Type, string), Action<Component, AnimationEvent>?> receivers = new();
    static readonly HashSet<string> warned = new(StringComparer.Ordinal);
    static readonly Assembly engineAssembly = typeof(Component).Assembly;

    /// <summary>
    /// Fires the events of <paramref name="clip"/> whose times playback crossed going from <paramref name="from"/> to
    /// <paramref name="to"/> (seconds of unwrapped playback). The end of the span counts, its start only when
    /// <paramref name="includeStart"/> (the first step of a playback).
    /// </summary>
    public static void Fire(AnimationClip clip, float from, float to, bool includeStart, SceneObject target, in AnimatorStateInfo info, bool byAnimator)
    {
        var events = clip.Events;
        if (events.Count == 0 || !(to != from || includeStart) || !float.IsFinite(from) || !float.IsFinite(to))
            return;
        float len = clip.Length;
        bool forward = to >= from;
        float lo = forward ? from : to, hi = forward ? to : from;
        if (!clip.IsLooping || len <= 0)
        {
            // One pass: events past the end never come round again.
            if (forward)
            {
                for (int i = 0; i < events.Count; i++)
                    if (Crossed(events[i].Time, lo, hi, includeStart, forward) && events[i].Time <= Math.Max(len, 0))
                        Invoke(events[i], target, info, byAnimator);
            }
            else
            {
                for (int i = events.Count - 1; i >= 0; i--)
                    if (Crossed(events[i].Time, lo, hi, includeStart, forward) && events[i].Time <= Math.Max(len, 0))
                        Invoke(events[i], target, info, byAnimator);
            }
            return;
        }
        bool pingPong = clip.WrapMode == AnimationWrapMode.PingPong;
        long first = (long)MathF.Floor(lo / len), last = (long)MathF.Floor(hi / len);
        if (last - first >= MaxLoopsPerStep)
        {
            if (forward)
                first = last - MaxLoopsPerStep + 1;
            else
                last = first + MaxLoopsPerStep - 1;
        }
        for (long k = forward ? first : last; forward ? k <= last : k >= first; k += forward ? 1 : -1)
        {
            bool reversed = pingPong && (k & 1) != 0;
            // Within one pass, events come in playback order: reversed passes and backward playback run the list back.
            bool ascending = forward != reversed;
            for (int j = 0; j < events.Count; j++)
            {
                var e = events[ascending ? j : events.Count - 1 - j];
                if (e.Time < 0 || e.Time > len)
                    continue;
                float local = reversed ? len - e.Time : e.Time;
                if (Crossed(k * len + local, lo, hi, includeStart, forward))
                    Invoke(e, target, info, byAnimator);
            }
        }
    }

    static bool Crossed(float t, float lo, float hi, bool includeStart, bool forward)
    {
        // Forward the span is (lo, hi], backward [lo, hi); the starting point counts on a playback's first step.
        if (forward)
            return (t > lo || (includeStart && t == lo)) && t <= hi;
        return t >= lo && (t < hi || (includeStart && t == hi));
    }

    static void Invoke(AnimationEvent e, SceneObject target, in AnimatorStateInfo info, bool byAnimator)
    {
        if (!target.IsAlive || string.IsNullOrEmpty(e.FunctionName))
            return;
        e.AnimatorStateInfo = info;
        e.IsFiredByAnimator = byAnimator;
        bool any = false;
        // Receivers may add or remove components; walk by index and re-check the count.
        for (int i = 0; i < target.ComponentCount; i++)
        {
            var c = target.GetComponentAt(i);
            if (!c.IsAlive)
                continue;
            var call = Receiver(c.GetType(), e.FunctionName);
            if (call == null)
                continue;
            any = true;
            try
            {
                call(c, e);
            }
            catch (Exception ex)
            {
                Log.Error($"[ClipEvents] {e.FunctionName} on {target.Name} failed: {ex.Message}");
            }
        }
        if (!any && warned.Add(e.FunctionName))
            Log.Warning($"[ClipEvents] {target.Name}: no component has a method {e.FunctionName} for the event at {e.Time}");
    }

    static Action<Component, AnimationEvent>? Receiver(Type type, string name)
    {
        var key = (type, name);
        if (receivers.TryGetValue(key, out var call))
            return call;
        call = Compile(type, name);
        receivers[key] = call;
        return call;
    }

    static Action<Component, AnimationEvent>? Compile(Type type, string name)
    {
        const BindingFlags flags = BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.FlattenHierarchy;
        MethodInfo? chosen = null;
        int rank = int.MaxValue;
        foreach (var m in type.GetMethods(flags))
        {
            // Content names the method: only the game's own component code answers, never the engine's members.
            if (m.Name != name || m.IsGenericMethodDefinition || m.ReturnType.IsByRef || m.IsSpecialName
                || m.DeclaringType == null || m.DeclaringType.Assembly == engineAssembly)
                continue;
            var ps = m.GetParameters();
            int r = ps.Length == 0 ? 5 : ps.Length == 1 ? Rank(ps[0].ParameterType) : int.MaxValue;
            if (r < rank)
            {
                rank = r;
                chosen = m;
            }
        }
        if (chosen == null)
            return null;
        var component = Expression.Parameter(typeof(Component), "c");
        var e = Expression.Parameter(typeof(AnimationEvent), "e");
        var self = Expression.Convert(component, type);
        Expression? arg = chosen.GetParameters() is [var p] ? p.ParameterType switch
        {
            var t when t == typeof(AnimationEvent) => e,
            var t when t == typeof(string) => Expression.Property(e, nameof(AnimationEvent.StringParameter)),
            var t when t == typeof(float) => Expression.Property(e, nameof(AnimationEvent.FloatParameter)),
            var t when t == typeof(int) => Expression.Property(e, nameof(AnimationEvent.IntParameter)),
            _ => null,
        } : null;
        Expression body = arg == null ? Expression.Call(self, chosen) : Expression.Call(self, chosen, arg);
        return Expression.Lambda<Action<Component, AnimationEvent>>(body, component, e).Compile();
    }

    static int Rank(Type t) =>
        t == typeof(AnimationEvent) ? 0 : t == typeof(string) ? 1 : t == typeof(float) ? 2 : t == typeof(int) ? 3 : int.MaxValue;

    internal static void Reset() => warned.Clear();
}
