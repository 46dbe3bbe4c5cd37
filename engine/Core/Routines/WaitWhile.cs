namespace Vexa;

/// <summary>Pauses a routine while the condition holds; checked once per frame.</summary>
public sealed class WaitWhile : Wait
{
    readonly Func<bool> condition;

    public WaitWhile(Func<bool> condition) => this.condition = condition ?? throw new ArgumentNullException(nameof(condition));

    public override bool KeepWaiting => condition();
}
