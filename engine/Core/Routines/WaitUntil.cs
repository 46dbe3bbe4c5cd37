namespace Vexa;

/// <summary>Pauses a routine until the condition holds; checked once per frame.</summary>
public sealed class WaitUntil : Wait
{
    readonly Func<bool> condition;

    public WaitUntil(Func<bool> condition) => this.condition = condition ?? throw new ArgumentNullException(nameof(condition));

    public override bool KeepWaiting => !condition();
}
