using Vexa;

/// <summary>Where an actor's triggers read the transform they treat as their target.</summary>
public interface IActorTarget
{
    Transform? Target { get; }
}
