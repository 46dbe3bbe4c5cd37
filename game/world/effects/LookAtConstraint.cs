namespace Corvane;

/// <summary>Each late frame turns its object to look at the target, with world up.</summary>
public sealed class LookAtConstraint : TargetLook
{
}
