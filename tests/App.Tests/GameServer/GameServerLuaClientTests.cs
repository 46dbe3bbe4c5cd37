/*
 * Runs a Lua script against a live server to check the path from script call to network and back
 * into a Lua callback. The script connects, sends a login and a ping, and collects decoded replies
 * in a global table, which the test polls through Eval while stepping the scheduler.
 */
using Vexa;
using Vexa.Script;

namespace App.Tests.GameServer;

/// <summary>A Lua script as the game's scripts talk to the demo game server: bound client, cjson messages.</summary>
public sealed class GameServerLuaClientTests : IDisposable
{
    const string Script = """
        local cjson = require('cjson')
        local Net = WebGLSocketNetClient
        replies = {}
        client = Net.CreateNetClient()
        Net.ListenMessage(client, function(bytes, length)
            replies[#replies + 1] = cjson.decode(bytes)
            lastLength = length
        end)
        client:Connect('127.0.0.1', PORT, false, function(ok)
            connected = ok
            if not ok then return end
            client:StartReceive()
            client:SendMsg(cjson.encode({ cmd = 'login', name = 'hero' }))
            client:SendMsg(cjson.encode({ cmd = 'ping', seq = 7 }))
        end)
        """;

    /// <summary>
    /// Supplies just the startup chunk, a one-line script, and reports any other file as not found.
    /// </summary>
    sealed class Chunks : ILuaChunkSource
    {
        public bool TryReadChunk(string fileName, out ReadOnlyMemory<byte> chunk)
        {
            chunk = System.Text.Encoding.UTF8.GetBytes(fileName == LuaHost.StartupFile ? "started = true" : "");
            return fileName == LuaHost.StartupFile;
        }
    }

    readonly Vexa.App.GameServer server = new();
    readonly LuaHost host;

    public GameServerLuaClientTests()
    {
        server.Start();
        HeadlessEngine.Start();
        host = new LuaHost(new Chunks());
        host.StartGame(new SceneObject("GameRoot"));
    }

    public void Dispose()
    {
        host.Dispose();
        HeadlessEngine.Stop();
        server.Dispose();
    }

    /// <summary>
    /// Passes the value through a Lua global, so the expression can be anything that may stand
    /// right of an assignment.
    /// </summary>
    object? Eval(string expression)
    {
        host.LuaState!.DoString("__result = " + expression);
        return host.LuaState.GetGlobal("__result");
    }

    [Fact]
    public void A_script_logs_in_and_pings_over_tcp()
    {
        // PORT has to be set before the script runs, because its Connect call reads it straight
        // away.
        host.LuaState!.SetGlobal("PORT", server.TcpPort);
        host.LuaState.DoString(Script);
        // Lua numbers arrive as doubles, so the pattern is 2.0; an integer 2 would not match.
        Assert.True(GameClients.StepUntil(() => Eval("#replies") is 2.0));
        Assert.Equal(true, Eval("connected"));
        Assert.Equal("login true hero", Eval("replies[1].cmd .. ' ' .. tostring(replies[1].ok) .. ' ' .. replies[1].name"));
        Assert.Equal("pong 7", Eval("replies[2].cmd .. ' ' .. replies[2].seq"));
        host.LuaState.DoString("client:Disconnect(); client:Clear()");
    }
}
