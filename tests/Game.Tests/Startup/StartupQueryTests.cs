/*
 * Checks how start-up handles the query reply and the versions in it, partly through direct calls
 * to the loader's static helpers and partly through whole headless starts. A start-up test sets
 * the server's Options or QueryUrlList, calls Boot, steps until the load has ended and reads the
 * outcome from Result and from what the server received. The order matters, since Boot reads the
 * query address and the frames after it use the replies.
 */
using Glimr.WebGL;
using Vexa.App;

namespace Game.Tests.Startup;

public class StartupQueryTests : StartupFixture
{
    /// <summary>
    /// The first differing part decides, as a number: 1.3.0 beats 1.2.10 because 3 &gt; 2, and
    /// 2.0.0 is below 10.0.0, which text order would reverse. A missing part counts as 0, so 1.2
    /// equals 1.2.0.
    /// </summary>
    [Theory]
    [InlineData("1.3.0", "1.2.10", 1)]
    [InlineData("1.2.10", "1.3.0", -1)]
    [InlineData("1.0.9", "1.1.0", -1)]
    [InlineData("1.2", "1.2.0", 0)]
    [InlineData("2.0.0", "10.0.0", -1)]
    [InlineData("1.2.3", "1.2.3", 0)]
    public void PackageVersionsCompareNumberByNumber(string a, string b, int expected)
    {
        Assert.Equal(expected, Math.Sign(WebGLLoader.ComparePackageVersions(a, b)));
    }

    [Fact]
    public void AVersionThatIsNoDottedNumberIsRefused()
    {
        Assert.Throws<FormatException>(() => WebGLLoader.ComparePackageVersions("1.x", "1.0"));
    }

    /// <summary>
    /// An underscore in first place does not count, and further underscores after a good one do no
    /// harm.
    /// </summary>
    [Theory]
    [InlineData("12_34", true)]
    [InlineData("1234", false)]
    [InlineData("_34", false)]
    [InlineData("12_34_56", true)]
    public void AVersionNeedsAnUnderscoreAfterItsStart(string version, bool valid)
    {
        Assert.Equal(valid, WebGLLoader.IsValidVersion(version));
    }

    /// <summary>
    /// The cases are text that does not give a JSON object, a reply that blocks the login, and an
    /// accepted one that lacks the update address. The single request shows that an answered but
    /// unusable query is not repeated.
    /// </summary>
    [Theory]
    [InlineData("not json at all", "Query解析失败")]
    [InlineData("", "Query解析失败")]
    [InlineData("[1,2]", "Query解析失败")]
    [InlineData("""{"ret":"login block","msg":{"ip":"10.0.0.7"}}""", "IP已被禁封：10.0.0.7")]
    [InlineData("""{"ret":"ok","param_list":{"agent_id":"1"}}""", """更新url获取失败：{"ret":"ok","param_list":{"agent_id":"1"}}""")]
    public void AnUnusableReplyFailsTheQueryStep(string reply, string reason)
    {
        Server.Options.QueryReply = () => reply;
        Boot();
        StepUntilLoaded();
        Assert.False(Result.isSucc);
        Assert.Equal(reason, Result.failedReason);
        Assert.Equal(1, RequestsTo(ContentServer.QueryPath));
        Assert.Equal(reason, Root.LoaderView!.MessageBoxContent);
    }

    [Fact]
    public void AnInvalidVersionFailsAfterTheQueryWasReported()
    {
        Server.Options.AssetsVersion = "1234";
        Boot();
        StepUntilLoaded();
        Assert.False(Result.isSucc);
        Assert.Equal("version is Invalid: 1234", Result.failedReason);
        // Both ids also appear in a successful run, so the failure shows in Result and not in
        // these lines.
        var ids = StepIds(ReportLines(2));
        Assert.Contains(9000, ids);
        Assert.Contains(10011, ids);
    }

    [Fact]
    public void TheVersionTextIsReadWhenTheReplyHasNone()
    {
        Server.Options.AssetsVersion = "";
        Boot();
        StepUntilLoaded();
        Assert.True(Result.isSucc, Result.failedReason);
        Assert.Equal(1, RequestsTo("/cdn/version.txt"));
        Assert.Contains(Server.Requests, r => r.StartsWith("GET /cdn/version.txt?versio=", StringComparison.Ordinal));
        Assert.Equal(Built.LuaVersion, Root.Loader!.GetLuaVersion());
    }

    [Fact]
    public void AnUnreachableReviewQueryFallsBackToTheNormalOne()
    {
        // The second address in the list is the review query and is asked first. It is tried three
        // times without success before the normal one gets its single request.
        QueryUrlList = $"{Server.QueryUrl},{Server.BaseUrl}/review";
        Boot();
        StepUntilLoaded();
        Assert.True(Result.isSucc, Result.failedReason);
        Assert.Equal(3, RequestsTo("/review"));
        Assert.Equal(1, RequestsTo(ContentServer.QueryPath));
    }

    [Fact]
    public void AReviewReplyIsDecodedBeforeItIsRead()
    {
        string plain = Server.QueryReplyText();
        Server.Options.QueryReply = () => DecodeUtility.Encode(plain, ReviewSettings.Current.ReplyKey, "ab");
        // Both entries lead to the same path, so the count of one shows that the normal query was
        // not asked after the review reply was accepted.
        QueryUrlList = $"{Server.QueryUrl},{Server.QueryUrl}";
        Boot();
        StepUntilLoaded();
        Assert.True(Result.isSucc, Result.failedReason);
        Assert.Equal(plain, GameRoot.GetQueryContent());
        Assert.Equal(1, RequestsTo(ContentServer.QueryPath));
    }

    [Fact]
    public void AReviewReplyUnderAnotherKeyCannotBeRead()
    {
        string plain = Server.QueryReplyText();
        Server.Options.QueryReply = () => DecodeUtility.Encode(plain, "0123456789abcdefghijklmnopqrstuv");
        QueryUrlList = $"{Server.QueryUrl},{Server.QueryUrl}";
        Boot();
        StepUntilLoaded();
        Assert.False(Result.isSucc);
        Assert.Equal("Query解析失败", Result.failedReason);
    }

    /// <summary>
    /// expectAsked has three meanings: true when the host takes the update, false when it is asked
    /// but declines and the load fails, null when the offered version is not newer and the host is
    /// not called.
    /// </summary>
    [Theory]
    [InlineData("1.2.10", "1.3.0", true, true)]
    [InlineData("1.2.10", "1.3.0", false, false)]
    [InlineData("1.3.0", "1.2.10", true, null)]
    [InlineData("1.0.0", "1.0.0", true, null)]
    public void APackageUpdateIsOfferedOnlyForANewerVersion(string installed, string offered, bool hostTakes, bool? expectAsked)
    {
        Server.Options.UpdatePackage = true;
        Server.Options.PackageVersion = offered;
        Boot(s => s.Android.UpdateApkAnswer = hostTakes);
        // Replaces the hook that Boot has just set; this works because the loader is not created
        // until frames run.
        GameRoot.LoaderCreated = l =>
        {
            FastRequests(l);
            l.InstalledVersion = () => installed;
        };
        if (expectAsked == true)
        {
            // The host took the update: the load stays in progress, with no completion.
            StepUntil(() => Root.Loader is { } l && l.IsStepComplete(WebGLLoader.LoadStepType.ApkUpdate));
            Frames(20);
            Assert.True(Result.isLoading);
            Assert.Contains(StandIns.Android.Calls, c => c.Contains("UpdateApk", StringComparison.Ordinal) && c.Contains($"\"ApkVersion\":\"{offered}\"", StringComparison.Ordinal));
            return;
        }
        StepUntilLoaded();
        if (expectAsked == false)
        {
            Assert.False(Result.isSucc);
            Assert.Equal("执行换包失败", Result.failedReason);
            Assert.Contains(10012, StepIds(ReportLines(2)));
            return;
        }
        Assert.True(Result.isSucc, Result.failedReason);
        Assert.DoesNotContain(StandIns.Android.Calls, c => c.Contains("UpdateApk", StringComparison.Ordinal));
    }

    [Fact]
    public void TheUpdateDescriptionKeepsItsKeyOrderAndEscapes()
    {
        // ClearCache is left unset and is still written, as false at the end; the quote in ApkName
        // gains a backslash.
        var text = WebGLLoader.WriteUpdateApkData(new WebGLLoader.UpdateApkData
        {
            ApkUrl = "http://x/a.apk",
            ApkMD5 = "ab",
            ApkVersion = "1.3.0",
            ApkName = "n\"q",
            ApkDesc = "d",
            ApkSize = 42,
            Msg = "m",
        });
        Assert.Equal("""{"ApkUrl":"http://x/a.apk","ApkMD5":"ab","ApkVersion":"1.3.0","ApkName":"n\"q","ApkDesc":"d","ApkSize":42,"Msg":"m","ClearCache":false}""", text);
    }
}
