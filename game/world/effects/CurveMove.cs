using System.Numerics;
using Vexa;
using Vexa.Script;

/// <summary>
/// Moves its object's local position along three curves (each 0 to 1 over the move's time) by a distance, in scaled
/// time, and calls the script back at the end. Script-bound: <see cref="MoveTo"/>, <see cref="Move"/>, <see cref="StopMove"/>.
/// </summary>
[LuaBind(Exclude = ["New"])]
public sealed class CurveMove : Behaviour, IFrameHandler
{
    [AuthoredField]
    internal Curve elasticX = Curve.Linear(0, 0, 1, 1);

    [AuthoredField]
    internal Curve elasticY = Curve.Linear(0, 0, 1, 1);

    [AuthoredField]
    internal Curve elasticZ = Curve.Linear(0, 0, 1, 1);

    Vector3 startPos;
    Vector3 distanceUnit;
    float elapseTime;
    float totalTime;
    Action? moveEndCallback;

    /// <summary>Moves by <paramref name="distance_unit"/> scaled by the curves over <paramref name="total_time"/> seconds.</summary>
    public void Move(Vector3 distance_unit, float total_time, Action? move_end_callback)
    {
        moveEndCallback = move_end_callback;
        startPos = Transform.LocalPosition;
        distanceUnit = distance_unit;
        totalTime = total_time > 0 ? total_time : 0;
        elapseTime = 0;
    }

    /// <summary>Moves to a local position: the distance is the target minus where the object is now.</summary>
    public void MoveTo(Vector3 target_local_pos, float total_time, Action? move_end_callback) =>
        Move(target_local_pos - Transform.LocalPosition, total_time, move_end_callback);

    [LuaHide]
    public bool IsMoveing() => totalTime > 0;

    /// <summary>Stops where the object is, without the callback.</summary>
    public void StopMove() => totalTime = 0;

    public void OnFrame()
    {
        if (totalTime <= 0)
            return;
        elapseTime += Time.DeltaTime;
        float t = elapseTime / totalTime;
        Transform.LocalPosition = startPos + new Vector3(
            distanceUnit.X * elasticX.Evaluate(t),
            distanceUnit.Y * elasticY.Evaluate(t),
            distanceUnit.Z * elasticZ.Evaluate(t));
        if (elapseTime >= totalTime)
        {
            elapseTime = 0;
            totalTime = 0;
            Callbacks.Call(moveEndCallback, nameof(CurveMove), "move end");
        }
    }
}
