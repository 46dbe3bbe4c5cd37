using System.Text;

namespace Vexa.Tools.BoundMembers;

/// <summary>
/// Lists the script-bound members that nothing in Lua reaches: the binder's registrations read from the built
/// assembly, scanned for in the demo content's Lua and in the Lua of the binding layer's tests. A report, never a
/// failure: the exit status is 0 whenever the list could be made.
/// </summary>
public static class Program
{
    /// <summary>bound-members [REPO]: REPO defaults to the checkout this tool was built in.</summary>
    public static int Main(string[] args)
    {
        if (args.Length > 1 || (args.Length == 1 && args[0].StartsWith('-')))
        {
            Console.Error.WriteLine("usage: bound-members [REPOSITORY]   (lists the bound members no Lua reaches)");
            return 2;
        }
        string? repo = args.Length == 1 ? args[0] : FindRepository(AppContext.BaseDirectory);
        if (repo == null || !File.Exists(Path.Combine(repo, "Vexa.slnx")))
        {
            Console.Error.WriteLine($"bound-members: {repo ?? AppContext.BaseDirectory} is not the repository (no Vexa.slnx)");
            return 2;
        }
        string assembly = Path.Combine(repo, "game", "bin", "Release", "net10.0", "Game.dll");
        List<BoundMember> members;
        try
        {
            members = Catalogue.Read(assembly);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or InvalidDataException or BadImageFormatException)
        {
            Console.Error.WriteLine($"bound-members: {e.Message} (build the game first: dotnet build -c Release)");
            return 1;
        }
        var sources = new List<LuaSources.Source>();
        sources.AddRange(LuaSources.LuaFiles(Path.Combine(repo, "content")));
        foreach (string tests in new[] { "tests/Game.Tests", "tests/Script.Tests" })
            sources.AddRange(LuaSources.TestStrings(Path.Combine(repo, tests)));
        var never = Reachability.NeverReached(members, sources);
        Console.Write(Report(members, never));
        return 0;
    }

    /// <summary>The summary line, then one line per class with the members nothing reaches.</summary>
    public static string Report(IReadOnlyList<BoundMember> members, IReadOnlyList<BoundMember> never)
    {
        int classes = members.Select(m => m.Class).Distinct(StringComparer.Ordinal).Count();
        var sb = new StringBuilder();
        sb.Append($"bound-members: {members.Count} members of {classes} bound classes; {members.Count - never.Count} reached from Lua ");
        sb.Append($"(content/ and the binding layer's Lua tests, by a textual scan), {never.Count} never reached\n");
        foreach (var group in never.GroupBy(m => m.Class, StringComparer.Ordinal))
            sb.Append("  ").Append(group.Key).Append(": ").AppendJoin(", ", group.Select(m => m.Name)).Append('\n');
        return sb.ToString();
    }

    static string? FindRepository(string start)
    {
        for (var d = new DirectoryInfo(start); d != null; d = d.Parent)
        {
            if (File.Exists(Path.Combine(d.FullName, "Vexa.slnx")))
                return d.FullName;
        }
        return null;
    }
}
