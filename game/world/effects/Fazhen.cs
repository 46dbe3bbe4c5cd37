using System.Numerics;
using Vexa;
using Vexa.Animation;
using Vexa.Script;

/// <summary>
/// The magic circle under a skill: sized against its authored size, turned to a yaw, and its animation stretched to a
/// skill's time and started part-way. Script-bound: <see cref="SetSize"/>, <see cref="SetRotateY"/>, <see cref="Play"/>.
/// </summary>
[LuaBind(Exclude = ["New"])]
public sealed class Fazhen : Behaviour
{
    [AuthoredField]
    internal Vector2 originalSize;

    [AuthoredField]
    internal Animator? animator;

    float originalSpeed = 1f;
    float originalTime;

    bool measured;

    protected override void OnCreated() => Measure();

    // The animator enters its first state at its first step: a circle woken in the same frame measures at its first play.
    void Measure()
    {
        if (measured || animator == null || !Alive(animator))
            return;
        var state = animator.GetCurrentAnimatorStateInfo(0);
        if (state.FullPathHash == 0 && state.Length == 0)
            return;
        measured = true;
        originalSpeed = animator.Speed;
        originalTime = state.Length;
    }

    public void SetSize(Vector2 size)
    {
        if (size == Vector2.Zero || originalSize == Vector2.Zero)
            return;
        Transform.LocalScale = new Vector3(size.X / originalSize.X, size.Y / originalSize.Y, size.Y / originalSize.Y);
    }

    public void SetRotateY(float angle)
    {
        var e = Transform.EulerAngles;
        Transform.Rotation = Mathf.FromEuler(e.X, angle, e.Z);
    }

    /// <summary>Plays the animation stretched to <paramref name="total_time"/> seconds from <paramref name="elapse_time"/> in.</summary>
    public void Play(float elapse_time, float total_time)
    {
        if (animator == null || !Alive(animator) || !(total_time > float.Epsilon))
            return;
        Measure();
        animator.Speed = originalSpeed * originalTime / total_time;
        float e = elapse_time > float.Epsilon ? elapse_time : 0;
        var state = animator.GetCurrentAnimatorStateInfo(0);
        animator.Play(state.FullPathHash, 0, e / total_time);
    }
}
