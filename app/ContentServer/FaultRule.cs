namespace Vexa.App;

/// <summary>A fault added to a <see cref="FaultSet"/>, and how often it struck.</summary>
public sealed class FaultRule(string pathPrefix, Fault fault)
{
    public string PathPrefix { get; } = pathPrefix;
    public Fault Fault { get; } = fault;

    int hits;

    public int Hits
    {
        get => Volatile.Read(ref hits);
        internal set => Volatile.Write(ref hits, value);
    }
}
