using System.Text.RegularExpressions;

namespace Vexa.Tools.BoundMembers;

/// <summary>
/// Which bound members some Lua source names: a textual scan, not a trace. A member counts as reached when a source
/// names it after "." or ":" (scripts call members as obj:Name(), read them as obj.Name); a member reached through
/// its class (static) counts only where the same source also names the class (directly, or in the line that makes
/// a local of it). The scan cannot tell the receiver's type, so a name two classes share counts for both, and a
/// name made at run time (obj[key]) counts for none.
/// </summary>
public static partial class Reachability
{
    /// <summary>The members no source reaches, in catalogue order.</summary>
    public static List<BoundMember> NeverReached(IReadOnlyList<BoundMember> members, IEnumerable<LuaSources.Source> sources)
    {
        ArgumentNullException.ThrowIfNull(members);
        ArgumentNullException.ThrowIfNull(sources);
        var anywhere = new HashSet<string>(StringComparer.Ordinal);
        // For each accessed name: the identifiers of the sources that access it.
        var byName = new Dictionary<string, List<HashSet<string>>>(StringComparer.Ordinal);
        foreach (var source in sources)
        {
            var words = new HashSet<string>(StringComparer.Ordinal);
            foreach (Match m in Word().Matches(source.Text))
                words.Add(m.Value);
            var accessed = new HashSet<string>(StringComparer.Ordinal);
            foreach (Match m in Access().Matches(source.Text))
                accessed.Add(m.Groups[1].Value);
            foreach (string name in accessed)
            {
                anywhere.Add(name);
                if (!byName.TryGetValue(name, out var list))
                    byName[name] = list = new List<HashSet<string>>();
                list.Add(words);
            }
        }
        var never = new List<BoundMember>();
        foreach (var m in members)
        {
            bool reached = m.IsStatic
                ? byName.TryGetValue(m.Name, out var where) && where.Exists(words => words.Contains(m.ShortClass))
                : anywhere.Contains(m.Name);
            if (!reached)
                never.Add(m);
        }
        return never;
    }

    [GeneratedRegex(@"[A-Za-z_][A-Za-z0-9_]*")]
    private static partial Regex Word();

    [GeneratedRegex(@"[.:]\s*([A-Za-z_][A-Za-z0-9_]*)")]
    private static partial Regex Access();
}
