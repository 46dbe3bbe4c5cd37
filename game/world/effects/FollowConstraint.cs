namespace Corvane;

/// <summary>Each late frame puts its object at the target's pose plus an offset and Euler turn in the target's frame.</summary>
public sealed class FollowConstraint : TargetPose
{
}
