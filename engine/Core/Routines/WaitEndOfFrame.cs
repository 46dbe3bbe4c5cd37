namespace Vexa;

/// <summary>Resumes a routine at the end of the current frame, after rendering.</summary>
public sealed class WaitEndOfFrame : Wait
{
    public static readonly WaitEndOfFrame Instance = new();

    public override bool KeepWaiting => false;
}
