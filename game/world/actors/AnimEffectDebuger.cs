using Vexa;
using Vexa.Animation;

/// <summary>
/// An authoring aid: shows the pose of state <see cref="AnimName"/> at normalized time <see cref="AnimTime"/> on its
/// object's animator, so effects can be placed against it. Nothing calls it in a running game.
/// </summary>
public sealed class AnimEffectDebuger : Behaviour
{
    internal Animator? m_animator;

    public string AnimName = "stand";

    /// <summary>Normalized time within the state.</summary>
    public float AnimTime;

    protected override void OnFirstRun() => m_animator = GetComponent<Animator>();

    /// <summary>Plays the state at the time on layer 0 and evaluates the animator once without moving time.</summary>
    public void DrawGizmos()
    {
        var a = m_animator;
        if (a == null || !Alive(a) || string.IsNullOrEmpty(AnimName))
            return;
        a.Play(AnimName, 0, AnimTime);
        a.Update(0);
    }
}
