namespace Vexa.App;

/// <summary>
/// Faults by request-path prefix. The first rule whose prefix starts the request path and that has uses left
/// applies; each application uses one. Thread-safe: requests are served on pool threads.
/// </summary>
public sealed class FaultSet
{
    readonly object gate = new();
    readonly List<Rule> rules = new();

    /// <summary>Injects <paramref name="fault"/> into the next <paramref name="times"/> requests whose path starts with <paramref name="pathPrefix"/>.</summary>
    public FaultRule Add(string pathPrefix, Fault fault, int times = int.MaxValue)
    {
        ArgumentNullException.ThrowIfNull(pathPrefix);
        ArgumentNullException.ThrowIfNull(fault);
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(times);
        var rule = new Rule(pathPrefix, fault, times);
        lock (gate)
            rules.Add(rule);
        return rule.Public;
    }

    public void Remove(FaultRule rule)
    {
        lock (gate)
            rules.RemoveAll(r => r.Public == rule);
    }

    public void Clear()
    {
        lock (gate)
            rules.Clear();
    }

    internal Fault? Take(string path)
    {
        lock (gate)
        {
            foreach (var r in rules)
            {
                if (r.Left > 0 && path.StartsWith(r.Prefix, StringComparison.Ordinal))
                {
                    r.Left--;
                    r.Public.Hits++;
                    return r.Fault;
                }
            }
        }
        return null;
    }

    sealed class Rule(string prefix, Fault fault, int times)
    {
        public string Prefix { get; } = prefix;
        public Fault Fault { get; } = fault;
        public int Left { get; set; } = times;
        public FaultRule Public { get; } = new(prefix, fault);
    }
}
