/*
 * Follows calls from the game's channel layer into a simulated Java side and back. A test host
 * sets up the Android platform, host.Android records the calls it receives, and host.DeliverJava
 * brings the answers to the test thread, where the ChannelAgent events are raised. The tests pin
 * the exact call strings, the thread and order of the events, what happens without subscribers,
 * how a Java failure surfaces, and the fixed JSON text that describes a user.
 */
using Corvane;
using Glimr.WebGL;
using Vexa;
using Vexa.Platform;

namespace Game.Tests.Platform;

public sealed class ChannelAgentBridgeTests
{
    [Fact]
    public void Login_logout_and_pay_go_to_java_and_come_back_on_the_main_thread()
    {
        using var host = new PlatformTestHost(WebGLPlatType.Android, needSdk: true);
        int main = Environment.CurrentManagedThreadId;
        var got = new List<string>();
        var threads = new List<int>();
        // The handlers are kept in variables because unsubscribing below needs the same delegates.
        Action<string> onLogin = json => { got.Add("login " + json); threads.Add(Environment.CurrentManagedThreadId); };
        Action onLogout = () => { got.Add("logout"); threads.Add(Environment.CurrentManagedThreadId); };
        Action<bool, string> onPay = (ok, json) => { got.Add($"pay {ok} {json}"); threads.Add(Environment.CurrentManagedThreadId); };
        ChannelAgent.LoginEvent += onLogin;
        ChannelAgent.LogoutEvent += onLogout;
        ChannelAgent.PayEvent += onPay;
        var user = new ChannelUserInfo { ZoneID = 3, RoleName = "Ann" };

        ChannelAgent.Login(user);
        // Delivered after each request, so the order of the recorded answers follows the order of
        // the calls.
        host.DeliverJava();
        ChannelAgent.Pay(user, "o-1", "p-9", 6.5);
        host.DeliverJava();
        ChannelAgent.Logout(user);
        host.DeliverJava();

        Assert.Equal(new[]
        {
            "login {\"uid\":\"10001\",\"token\":\"stand-in-token-0001\",\"channel\":\"dev\"}",
            "pay True {\"orderID\":\"o-1\",\"productID\":\"p-9\",\"amount\":6.5}",
            "logout",
        }, got);
        Assert.All(threads, t => Assert.Equal(main, t));
        // The simulated Java side has a thread of its own, so the check above shows that the
        // answers really crossed over to this one.
        Assert.NotEqual(main, host.Android.JavaThread.ManagedThreadId);
        Assert.Equal($"ChannelAgent.login({user.GetJson()})", host.Android.Calls[0]);
        // The amount must appear with a decimal point, as 6.5, both here and in the answer.
        Assert.Equal($"ChannelAgent.pay({user.GetJson()}, o-1, p-9, 6.5)", host.Android.Calls[1]);
        // Account tokens never reach the log.
        Assert.DoesNotContain(host.Lines(), l => l.Contains("stand-in-token", StringComparison.Ordinal));

        ChannelAgent.PayEvent -= onPay;
        ChannelAgent.LoginEvent -= onLogin;
        // Login and pay are called again with their handlers removed; the answers are delivered
        // but the list must stay at three entries.
        ChannelAgent.Pay(user, "o-2", "p", 1);
        ChannelAgent.Login(user);
        host.DeliverJava();
        Assert.Equal(3, got.Count); // unsubscribed: dropped
    }

    [Fact]
    public void Initialize_reserve_and_exit_raise_their_events_and_the_agent_is_fetched_once()
    {
        using var host = new PlatformTestHost(WebGLPlatType.Android, needSdk: true);
        var got = new List<string>();
        ChannelAgent.InitializedEvent += ok => got.Add("init " + ok);
        ChannelAgent.ReserveEvent += json => got.Add("reserve " + json);
        ChannelAgent.ExitEvent += () => got.Add("exit");
        // Makes the simulated initialization fail, to show that the failure arrives as the event's
        // argument and not as an exception.
        host.Android.InitializeSucceeds = false;
        ChannelAgent.Initialize();
        ChannelAgent.Reserve("r");
        host.Android.SimulateChannelExit();
        host.DeliverJava();
        Assert.Equal(new[] { "init False", "reserve {\"reserved\":true}", "exit" }, got);
        // A further agent call must leave this listener in place; a second fetch that registered a
        // new one would break the identity check.
        var first = host.Android.ChannelListener;
        Assert.Equal("desktop", ChannelAgent.GetAgentID());
        Assert.Same(first, host.Android.ChannelListener);
        Assert.True(ChannelAgent.GetOutlog());
    }

    [Fact]
    public void A_login_answer_without_subscribers_is_dropped()
    {
        using var host = new PlatformTestHost(WebGLPlatType.Android, needSdk: true);
        ChannelAgent.Login(new ChannelUserInfo());
        // The answer arrives while nobody is subscribed.
        host.DeliverJava();
        var got = new List<string>();
        ChannelAgent.LoginEvent += got.Add;
        // Subscribing late and stepping once more shows that the answer was not kept for a later
        // subscriber.
        HeadlessEngine.Step();
        Assert.Empty(got);
    }

    [Fact]
    public void Role_reports_pass_the_user_description()
    {
        using var host = new PlatformTestHost(WebGLPlatType.Android, needSdk: true);
        var u = new ChannelUserInfo { RoleID = 5 };
        ChannelAgent.ReportEnterZone(u);
        ChannelAgent.ReportCreateRole(u);
        ChannelAgent.ReportLoginRole(u);
        ChannelAgent.ReportLogoutRole(u);
        ChannelAgent.ReportLevelUp(u);
        // Computed once and expected in all five calls, which must also be recorded in the order
        // they were made.
        string j = u.GetJson();
        Assert.Equal(new[]
        {
            $"ChannelAgent.reportEnterZone({j})", $"ChannelAgent.reportCreateRole({j})", $"ChannelAgent.reportLoginRole({j})",
            $"ChannelAgent.reportLogoutRole({j})", $"ChannelAgent.reportLevelUp({j})",
        }, host.Android.Calls);
    }

    [Fact]
    public void Java_failures_reach_the_caller()
    {
        using var host = new PlatformTestHost(WebGLPlatType.Android, needSdk: true);
        // Empties the bridge so that the class lookup fails; the exception must reach the caller
        // with its Java class name intact.
        JavaBridge.Clear();
        var e = Assert.Throws<JavaException>(() => ChannelAgent.GetChannelID());
        Assert.Equal("java.lang.ClassNotFoundException", e.JavaClass);
    }

    [Fact]
    public void The_user_description_has_its_fixed_layout()
    {
        // Compared as raw text, not as parsed JSON, so key order and spacing count: there is no
        // space before "ProductName", and CreateTime is a quoted number.
        Assert.Equal(
            "{\"ZoneID\": 7, \"ZoneName\": \"\", \"RoleID\": 0, \"RoleName\": \"\", \"RoleLevel\": 0, \"Currency\": 0, \"Diamond\": 0, \"VIP\": 0, "
            + "\"GuildName\": \"\", \"UserID\": \"\", \"CreateTime\": \"0\",\"ProductName\": \"\", \"ProductDesc\": \"\", \"Ratio\": \"\", "
            + "\"paramStr\": \"\", \"roleCapability\": \"\"}",
            new ChannelUserInfo { ZoneID = 7 }.GetJson());
        // A quote, a backslash and a line break are the characters that would break the JSON if
        // written unescaped.
        var u = new ChannelUserInfo { RoleName = "a\"b\\c\n", CreateTime = 1700000000123, RoleCapability = "99" };
        string j = u.GetJson();
        Assert.Contains("\"RoleName\": \"a\\\"b\\\\c\\n\"", j);
        Assert.Contains("\"CreateTime\": \"1700000000123\",\"ProductName\"", j);
        Assert.EndsWith("\"roleCapability\": \"99\"}", j);
        // Parsing back proves that the text is valid JSON and that the escapes restore the
        // original name.
        using var doc = System.Text.Json.JsonDocument.Parse(j);
        Assert.Equal("a\"b\\c\n", doc.RootElement.GetProperty("RoleName").GetString());
    }
}
