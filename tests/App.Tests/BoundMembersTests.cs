using Vexa.Tools.BoundMembers;

namespace Vexa.App.Tests;

/// <summary>The list of bound members nothing in Lua reaches: the registrations read from the built game, and the scan of Lua text.</summary>
public sealed class BoundMembersTests
{
    static readonly BoundMember Restart = new("GameRoot", "Restart", false);
    static readonly BoundMember Level = new("Corvane.QualityConfig", "QualityLevel", true);
    static readonly BoundMember Content = new("Vexa.UI.Text", "Content", false);

    [Fact]
    public void The_built_game_lists_what_its_binder_registers()
    {
        var members = Catalogue.Read(Path.Combine(AppContext.BaseDirectory, "Game.dll"));
        Assert.Contains(Restart, members);
        Assert.Contains(Level, members);
        Assert.Contains(Content, members);
        Assert.Contains(new BoundMember("Vexa.LogLevel", "Error", true), members);
        // Hidden members are not bound, and a property's getter and setter make one member.
        Assert.DoesNotContain(members, m => m.Class == "GameRoot" && m.Name == "LuaState");
        Assert.Equal(members.Count, members.Distinct().Count());
    }

    static List<BoundMember> Never(params string[] lua) =>
        Reachability.NeverReached([Restart, Level, Content], lua.Select((t, i) => new LuaSources.Source($"s{i}.lua", LuaSources.StripLuaComments(t))));

    [Theory]
    [InlineData("GameRoot.Instance:Restart()", "QualityLevel,Content")]
    [InlineData("local Config = Corvane.QualityConfig\nConfig.QualityLevel = 2\nlabel.Content = 'x'", "Restart")]
    // A static member needs its class named in the same source; an instance member may come from anywhere.
    [InlineData("level = settings.QualityLevel", "Restart,QualityLevel,Content")]
    // Comments reach nothing; strings are code's data, and count.
    [InlineData("-- root:Restart()\n--[[ Corvane.QualityConfig.QualityLevel ]] local s = 'a.Content'", "Restart,QualityLevel")]
    public void A_member_is_reached_where_lua_names_it(string lua, string never) =>
        Assert.Equal(never, string.Join(',', Never(lua).Select(m => m.Name)));

    [Fact]
    public void Test_files_give_the_lua_of_their_string_literals_only()
    {
        string cs = """"
            // root:Restart() in a comment
            var x = QualityConfig.QualityLevel; /* Content */
            lua.Run("""
                GameRoot.Instance:Restart()
                """);
            lua.Run(@"t.Content = ""a""");
            char q = '"';
            """";
        string text = LuaSources.StringLiterals(cs);
        Assert.Contains("GameRoot.Instance:Restart()", text);
        Assert.Contains("t.Content = \"\"a\"\"", text);
        Assert.DoesNotContain("QualityConfig", text);
        Assert.Equal(["QualityLevel"], Reachability.NeverReached([Restart, Level, Content], [new LuaSources.Source("t.cs", text)]).Select(m => m.Name));
    }

    [Fact]
    public void The_report_gives_the_counts_and_one_line_per_class()
    {
        string report = Vexa.Tools.BoundMembers.Program.Report([Restart, Level, Content, new BoundMember("GameRoot", "ExecuteGm", false)], [Restart, new BoundMember("GameRoot", "ExecuteGm", false)]);
        Assert.Equal(
            "bound-members: 4 members of 3 bound classes; 2 reached from Lua (content/ and the binding layer's Lua tests, by a textual scan), 2 never reached\n" +
            "  GameRoot: Restart, ExecuteGm\n", report);
    }
}
