using System.Numerics;
using Vexa;
using Vexa.Script;

/// <summary>
/// A projectile object of a ranged skill: played from where it stands toward a target, it reports the hit and the
/// end of its flight through two callbacks, each called once. The impact effect goes to the scripts through the
/// event dispatcher. Script-bound: <see cref="Play"/> only.
/// </summary>
[LuaBind]
public abstract class Projectile : Behaviour
{
    // Below this a distance counts as none: the direction is zero and a flight over it arrives at once.
    internal const float Epsilon = 0.00001f;

    /// <summary>
    /// Launches toward <paramref name="target"/> (followed while it lives). <paramref name="sourceScale"/> and
    /// <paramref name="layer"/> are handed on with the impact effect.
    /// </summary>
    public abstract void Play(Vector3 sourceScale, Transform? target, int layer, Action? hited, Action? complete);

    /// <summary>The point on the straight path plus the sideways and vertical offsets of the curves at progress <paramref name="p"/>.</summary>
    internal static Vector3 Offset(Vector3 normalPosition, Vector3 u, float p, Curve? xCurve, float xMultiplier, Curve? yCurve, float yMultiplier)
    {
        var position = normalPosition;
        if (!Mathf.Approximately(xMultiplier, 0))
            position += new Vector3(-u.Z, 0, u.X) * (xMultiplier * (xCurve?.Evaluate(p) ?? 1));
        if (!Mathf.Approximately(yMultiplier, 0))
            position += Vector3.UnitY * (yMultiplier * (yCurve?.Evaluate(p) ?? 1));
        return position;
    }

    /// <summary>Hands the impact effect to the scripts, when there is one and the dispatcher is up.</summary>
    internal static void HandOverHit(Corvane.EffectControl? hitEffect, Vector3 position, Quaternion rotation, bool withRotation, Vector3 sourceScale, int layer, string owner)
    {
        if (hitEffect == null || !hitEffect.IsAlive || EventDispatcher.Instance is not { } dispatcher)
            return;
        try
        {
            dispatcher.OnProjectileSingleEffect(hitEffect, position, rotation, withRotation, sourceScale, layer);
        }
        catch (Exception ex)
        {
            Log.Error($"[{owner}] hit effect event failed: {ex.Message}");
        }
    }

}
