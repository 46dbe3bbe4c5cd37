using System.Buffers.Binary;
using System.Text;
using Game.Tests.Net;

namespace Game.Tests.Bindings;

/// <summary>A script's game-server connection through the bound factory, against a real loopback TCP server.</summary>
public sealed class NetScriptTests : Core.EngineTest
{
    const string Client = """
        local Net = WebGLSocketNetClient
        received, lengths, events = {}, {}, {}
        client = Net.CreateNetClient()
        listener = Net.ListenMessage(client, function(bytes, length)
            received[#received + 1] = bytes
            lengths[#lengths + 1] = length
        end)
        Net.ListenDisconnect(client, function() events[#events + 1] = 'disconnect' end)
        function connect(port)
            client:Connect('127.0.0.1', port, false, function(ok)
                events[#events + 1] = 'connect ' .. tostring(ok)
                if ok then
                    client:StartReceive()
                    client:SendMsg('hello\0server')
                end
            end)
        end
        """;

    static byte[] Frame(string payload)
    {
        var bytes = Encoding.UTF8.GetBytes(payload);
        var frame = new byte[4 + bytes.Length];
        BinaryPrimitives.WriteUInt32LittleEndian(frame, (uint)bytes.Length);
        bytes.CopyTo(frame, 4);
        return frame;
    }

    [Fact]
    public void A_script_connects_sends_a_frame_and_gets_the_replies_in_its_callback_on_the_main_thread()
    {
        using var peer = new TcpPeer();
        using var lua = new LuaGame();
        Assert.Equal(false, lua.Eval("WebGLSocketNetClient.IsUseWebSocket()"));
        lua.Run(Client);
        Assert.Equal("userdata", lua.Eval("type(listener)"));
        lua.Run($"connect({peer.Port})");

        Assert.True(MainThread.StepUntil(() => (double?)lua.Eval("#events") == 1));
        Assert.Equal("connect true", lua.Eval("events[1]"));

        // The script's bytes arrive framed by a little-endian length, a zero byte included.
        var header = peer.Read(4);
        Assert.Equal(12u, BinaryPrimitives.ReadUInt32LittleEndian(header));
        Assert.Equal("hello\0server", Encoding.UTF8.GetString(peer.Read(12)));

        // A long reply, then a short one that lands in the same (longer) receive buffer: the script sees exactly each payload.
        var replies = new MemoryStream();
        replies.Write(Frame(new string('x', 300)));
        replies.Write(Frame("ok\0"));
        replies.Write(Frame(""));
        peer.Send(replies.ToArray());

        // Nothing reaches Lua off the main thread: without steps the callback stays silent.
        Thread.Sleep(100);
        Assert.Equal(0.0, lua.Eval("#received"));
        Assert.True(MainThread.StepUntil(() => (double?)lua.Eval("#received") == 3));
        Assert.Equal(new string('x', 300), lua.Eval("received[1]"));
        Assert.Equal("ok\0", lua.Eval("received[2]"));
        Assert.Equal("", lua.Eval("received[3]"));
        Assert.Equal("300 3 0", lua.Eval("lengths[1] .. ' ' .. lengths[2] .. ' ' .. lengths[3]"));

        peer.Connection.Close();
        Assert.True(MainThread.StepUntil(() => (double?)lua.Eval("#events") == 2));
        Assert.Equal("disconnect", lua.Eval("events[2]"));

        // Clear drops the script's handlers before the client is abandoned.
        lua.Run("client:Disconnect(); client:Clear()");
        Assert.Equal(0.0, lua.State.StackTop);
    }

    [Fact]
    public void Only_the_bound_members_of_the_client_are_visible()
    {
        using var lua = new LuaGame();
        lua.Run("c = Glimr.WebGL.BaseNetClient.New()");
        Assert.Equal("function function function", lua.Eval("type(c.SetReadMsgMaxCount) .. ' ' .. type(c.SendMsg) .. ' ' .. type(c.Clear)"));
        Assert.Null(lua.Eval("c.Limits"));
        Assert.Null(lua.Eval("c.ExecuteReceiveEvent"));
        Assert.Null(lua.Eval("c.add_ReceiveEvent"));
        // The base client only stores the connect callback; it never calls it.
        lua.Run("c:Connect('h', 1, false, function() called = true end); c:SetReadMsgMaxCount(1, 2); c:SendMsg('x')");
        Assert.Null(lua.Global("called"));
    }
}
