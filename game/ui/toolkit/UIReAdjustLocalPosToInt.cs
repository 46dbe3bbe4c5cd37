using Vexa;

/// <summary>An authoring marker; no behaviour.</summary>
public sealed class UIReAdjustLocalPosToInt : Behaviour
{
}
