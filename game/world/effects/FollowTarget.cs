using System.Numerics;
using Vexa;
using Vexa.Script;

/// <summary>
/// A hopping follower: moves toward its target at a speed and lift that follow authored curves over the time since
/// <see cref="Follow"/>, stays on the target once it reached it, and calls back once when the target is gone.
/// Script-bound: <see cref="Follow"/>.
/// </summary>
[LuaBind(Exclude = ["New"])]
public sealed class FollowTarget : Behaviour, IFrameHandler
{
    [AuthoredField]
    internal Transform? target;

    [AuthoredField]
    internal Curve? speedCurve;

    [AuthoredField]
    internal float speed = 1f;

    [AuthoredField]
    internal Curve? jumpCurve;

    [AuthoredField]
    internal float jumpHeight = 1f;

    Action? complete;
    Vector3 normalPosition;
    float time;

    public void Follow(Transform? target, Action? complete)
    {
        this.target = target;
        this.complete = complete;
        time = 0;
        normalPosition = Transform.Position;
    }

    protected override void OnEnabled() => time = 0;

    protected override void OnDisabled() => complete = null;

    public void OnFrame()
    {
        if (target == null || !Alive(target))
        {
            var done = complete;
            if (done == null)
                return;
            complete = null;
            Callbacks.Call(done, nameof(FollowTarget), "complete");
            return;
        }
        float dt = Time.DeltaTime;
        time += dt;
        float lift = jumpHeight * (jumpCurve?.Evaluate(time) ?? 0);
        float v = speed * (speedCurve?.Evaluate(time) ?? 1);
        var to = target.Position;
        var d = to - Transform.Position;
        float distance = d.Length();
        var u = distance > 0.00001f ? d / distance : Vector3.Zero;
        var step = u * (v * dt);
        if (step.LengthSquared() < distance * distance)
        {
            normalPosition += step;
            Transform.Position = new Vector3(normalPosition.X, normalPosition.Y + lift, normalPosition.Z);
        }
        else
            Transform.Position = to;
    }
}
