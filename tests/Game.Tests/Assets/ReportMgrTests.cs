/*
 * Checks how ReportMgr turns loading steps into tab-separated lines posted to an endpoint named in
 * the query reply. Each test sets the reply text, triggers a step by text or number, and steps
 * frames until the fixture's server has received the line. The endpoint, agent and version fields
 * are read from that JSON, while channel and device come from the DeliveryHost delegates set in
 * the constructor. ReportMgr keeps static state, so it is reset both before and after each test.
 */
using Glimr.WebGL;

namespace Game.Tests.Assets;

public sealed class ReportMgrTests : DeliveryFixture
{
    /// <summary>
    /// The delegate set in the constructor reads this field at call time, so a test can change the
    /// reply midway.
    /// </summary>
    string reply = "";

    public ReportMgrTests()
    {
        ReportMgr.ResetForTests();
        DeliveryHost.GetQueryContent = () => reply;
        DeliveryHost.GetChannelId = () => "dev";
        DeliveryHost.GetDeviceId = () => "device-7";
    }

    /// <summary>
    /// The delegates are static and capture this instance, so they are replaced with empty ones
    /// before the next test class runs.
    /// </summary>
    public override void Dispose()
    {
        DeliveryHost.GetQueryContent = static () => string.Empty;
        DeliveryHost.GetChannelId = static () => string.Empty;
        DeliveryHost.GetDeviceId = static () => string.Empty;
        ReportMgr.ResetForTests();
        base.Dispose();
    }

    /// <summary>
    /// Writes each slash as \/, a legal JSON escape, so the test proves the address is unescaped
    /// before use.
    /// </summary>
    static string Escaped(string url) => url.Replace("/", "\\/", StringComparison.Ordinal);

    /// <summary>
    /// Builds the query reply as JSON. A null address leaves its key out altogether, and the
    /// doubled braces are literal ones inside interpolated strings.
    /// </summary>
    string Reply(string? url2, string? url, string agent = "42", string package = "1.2.3", string assets = "12_34") =>
        "{\"ret\":\"ok\",\"param_list\":{\"update_url\":\"x\""
        + (url2 != null ? $",\"report_url2\":\"{url2}\"" : "")
        + (url != null ? $",\"report_url\":\"{url}\"" : "")
        + $",\"agent_id\":\"{agent}\"}},\"version_info\":{{\"package_info\":{{\"version\":\"{package}\"}},\"assets_info\":{{\"version\":\"{assets}\"}}}}}}";

    [Fact]
    public void A_known_step_posts_one_line_of_sixteen_fields_to_the_unescaped_endpoint()
    {
        // Both addresses are present, and only report_url2 leads to the test server, so a line
        // arriving shows that it wins over report_url.
        reply = Reply(Escaped(Server.ReportUrl), "http://127.0.0.1:1/unused");

        ReportMgr.OnWebGLLoadStepCallback("md5_suc");
        StepUntil(() => Server.ReportLines.Count == 1);

        var fields = Server.ReportLines[0].Split('\t');
        // Index 3 is the agent, 5 the packed channel id ("dev" gives 7759204), 10 the step id, 13
        // the device, and 14 and 15 the package and asset versions. Unfilled fields are sent as
        // "-".
        Assert.Equal(new[] { "12", "qm14", "cn", "42", "-", "7759204", "-", "-", "-", "-", "9007", "-", "-", "device-7", "1.2.3", "12_34" }, fields);
    }

    [Theory]
    [InlineData("query_suc", 9000)]
    [InlineData("minifest_start", 9002)]
    [InlineData("minifest_fail", 9003)]
    [InlineData("minifest_suc", 9004)]
    [InlineData("md5_start", 9005)]
    [InlineData("md5_fail", 9006)]
    [InlineData("login_lua_start", 9008)]
    [InlineData("login_lua_fail", 9009)]
    [InlineData("login_lua_suc", 9010)]
    [InlineData("upgrade_apk_suc", 10011)]
    [InlineData("upgrade_apk_fail", 10012)]
    public void Each_step_text_has_its_id(string text, int id)
    {
        // With report_url2 absent, these cases also cover the fallback to report_url.
        reply = Reply(null, Server.ReportUrl);
        ReportMgr.OnWebGLLoadStepCallback(text);
        StepUntil(() => Server.ReportLines.Count == 1);
        Assert.Equal(id.ToString(System.Globalization.CultureInfo.InvariantCulture), Server.ReportLines[0].Split('\t')[10]);
    }

    [Fact]
    public void Unknown_texts_and_query_fail_send_nothing()
    {
        reply = Reply(Server.ReportUrl, null);
        ReportMgr.OnWebGLLoadStepCallback("query_fail");
        ReportMgr.OnWebGLLoadStepCallback("anything");
        // This numeric step does send, so its arrival bounds the wait. The extra frames then give
        // a stray line from the two texts time to show up.
        ReportMgr.Step(1);
        StepUntil(() => Server.ReportLines.Count == 1);
        Pump(5);
        Assert.Equal("1", Assert.Single(Server.ReportLines).Split('\t')[10]);
    }

    [Fact]
    public void Without_an_endpoint_each_step_logs_and_sends_nothing()
    {
        reply = Reply(null, null);
        ReportMgr.OnWebGLLoadStepCallback("query_suc");
        ReportMgr.OnWebGLLoadStepCallback("md5_suc");
        // The error is logged within the call, once per step, so no frames need stepping.
        Assert.Equal(new[] { "[ReportMgr] url为空，请补上！！！", "[ReportMgr] url为空，请补上！！！" }, log.Errors);
    }

    [Fact]
    public void An_unparsable_reply_logs_the_parse_failure_and_is_tried_again_next_time()
    {
        reply = "{broken";
        // A failed parse yields an empty address and is not remembered, so the good reply set
        // below is read on the next call.
        Assert.Equal("", ReportMgr.GetReportUrl());
        Assert.StartsWith("Query解析出错，", log.Errors[0], StringComparison.Ordinal);

        reply = Reply(Server.ReportUrl, null);
        Assert.Equal(Server.ReportUrl, ReportMgr.GetReportUrl());
    }

    [Fact]
    public void A_restart_with_a_new_reply_reports_with_the_new_one()
    {
        reply = Reply(Server.ReportUrl, null, agent: "1", assets: "old_1");
        // Makes ReportMgr parse the first reply, so the step below passes only if a changed reply
        // replaces the values already read.
        Assert.Equal("old_1", ReportMgr.GetAssetVersion());

        reply = Reply(Server.ReportUrl, null, agent: "2", assets: "new_2");
        ReportMgr.Step(9000);
        StepUntil(() => Server.ReportLines.Count == 1);

        var fields = Server.ReportLines[0].Split('\t');
        Assert.Equal(("2", "new_2"), (fields[3], fields[15]));
    }

    /// <summary>
    /// Bytes are those of the UTF-8 text, lowest first: "dev" is 64 65 76, giving 0x766564 =
    /// 7759204. Shorter ids leave the high bytes zero, and bytes past the fourth are ignored. The
    /// last case encodes to C3 BF C3 BF, whose top bit makes the result negative.
    /// </summary>
    [Theory]
    [InlineData("dev", 7759204)]
    [InlineData("", 0)]
    [InlineData("abcd", 0x64636261)]
    [InlineData("abcdefgh", 0x64636261)]
    [InlineData("\u00ff\u00ff", unchecked((int)0xBFC3BFC3))]
    public void Channel_ids_pack_their_first_four_bytes_little_endian(string id, int expected)
    {
        Assert.Equal(expected, ReportMgr.StrToInt32(id));
        if (id.Length == 3)
            Assert.True(ReportMgr.StrToInt32(id) < 1 << 24);
    }
}
