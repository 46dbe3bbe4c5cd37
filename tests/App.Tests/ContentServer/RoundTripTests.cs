/*
 * Proves that built content survives the whole trip to a client. One test walks the chain with a
 * plain HTTP client: the query reply gives the update address, the version text gives two
 * versions, those name two listings, and the listings give the bundle files to load. The other
 * test sends a bundle request through the engine while the server spoils the first reply, then
 * repeats it. Both need the build finished before the server starts on its output folder.
 */
using System.Text.Json;
using Vexa;
using Vexa.App;
using Vexa.Web;
using Vexa.Tools;

namespace App.Tests.ContentServer;

/// <summary>Content folder -> builder -> server -> HTTP download -> bundle load -> asset read, as the client walks it.</summary>
public class RoundTripTests
{
    [Fact]
    public async Task Content_reaches_the_client_through_the_server()
    {
        using var content = new TempContent();
        ContentBuilder.Build(content.Source, content.Output);
        await using var server = Vexa.App.ContentServer.Start(content.Output);
        using var http = new HttpClient { Timeout = TimeSpan.FromSeconds(10) };

        using var query = JsonDocument.Parse(await http.GetStringAsync(server.QueryUrl + "?os=linux"));
        string updateUrl = query.RootElement.GetProperty("param_list").GetProperty("update_url").GetString()!;
        string version = await http.GetStringAsync($"{updateUrl}/version.txt?versio=42");
        // The version text holds two parts joined by an underscore, and each picks its own
        // listing. A reply of 12_34 would lead to AssetBundle.lua_12.txt and lua_md5_list.txt_34.
        string assetVersion = version.Split('_')[0], luaVersion = version.Split('_')[1];

        string manifest = await http.GetStringAsync($"{updateUrl}/AssetBundle.lua_{assetVersion}.txt");
        Assert.Contains("[\"ui/login\"]", manifest);

        string list = await http.GetStringAsync($"{updateUrl}/LuaAssetBundle/lua_md5_list.txt_{luaVersion}");
        // A list line is split at spaces into name, md5, size and asset count, which the asserts
        // below read by index. Single throws if the bundle is missing or listed twice.
        var login = list.Split('\n').Select(l => l.Split(' ')).Single(f => f[0] == "lua/login_ab");
        byte[] luaBytes = await http.GetByteArrayAsync($"{updateUrl}/LuaAssetBundle/{login[0]}_{login[1]}");
        Assert.Equal(int.Parse(login[2]), luaBytes.Length);
        var luaBundle = AssetBundle.LoadFromMemory(luaBytes, login[0])!;
        Assert.Equal(int.Parse(login[3]), luaBundle.AssetCount);
        Assert.Equal("print_log('startup')\n", luaBundle.LoadAsset<TextAsset>("startup.lua.bytes")!.Text);

        // The groups are md5, size and extension. The extension may be empty, so it is appended to
        // the file name as it stands, with no dot added.
        var entry = System.Text.RegularExpressions.Regex.Match(manifest, "\\[\"ui/login\"\\] = \\{ md5 = \"(\\w+)\", size = (\\d+), ext = \"([^\"]*)\"");
        byte[] uiBytes = await http.GetByteArrayAsync($"{updateUrl}/ui/login_{entry.Groups[1].Value}{entry.Groups[3].Value}");
        Assert.Equal(int.Parse(entry.Groups[2].Value), uiBytes.Length);
        var ui = AssetBundle.LoadFromMemory(uiBytes, "ui/login")!;
        Assert.Equal((3, 2), (ui.LoadAsset<ImageAsset>("logo")!.Width, ui.LoadAsset<ImageAsset>("logo")!.Height));
        Assert.Equal("LoginView", ui.LoadAsset<TemplateAsset>("login")!.Objects[0].Name);
        luaBundle.Unload(true);
        ui.Unload(true);
    }

    [Theory]
    [InlineData("truncate", WebRequestResult.ConnectionError)]
    [InlineData("reset", WebRequestResult.ConnectionError)]
    [InlineData("status", WebRequestResult.ProtocolError)]
    [InlineData("corrupt", WebRequestResult.DataProcessingError)]
    public void Engine_requests_see_each_fault_then_load_the_bundle(string fault, WebRequestResult expected)
    {
        using var content = new TempContent();
        var build = ContentBuilder.Build(content.Source, content.Output);
        using var server = Vexa.App.ContentServer.Start(content.Output);
        var ui = build.AssetBundles.Single(b => b.Name == "ui/login");
        // The fault is armed for one reply, so the first download meets it and the second, to the
        // same address, gets the real file.
        server.Faults.Add("/cdn/ui/", fault switch
        {
            "truncate" => Fault.Truncate(100),
            "reset" => Fault.Reset(),
            "status" => Fault.Status(500),
            _ => Fault.Corrupt(),
        }, times: 1);
        HeadlessEngine.Start();
        try
        {
            string url = $"{server.UpdateUrl}/{ui.RelativePath}";
            var first = Download(url);
            Assert.Equal(expected, first.Result);
            // A failed request must not hand out a bundle, even where the failure is found only in
            // processing the data.
            Assert.Null(((DownloadHandlerAssetBundle)first.DownloadHandler).AssetBundle);

            var second = Download(url);
            Assert.Equal(WebRequestResult.Success, second.Result);
            var bundle = ((DownloadHandlerAssetBundle)second.DownloadHandler).AssetBundle!;
            Assert.Equal("LoginView", bundle.LoadAsset<TemplateAsset>("login")!.Objects[0].Name);
            bundle.Unload(true);
        }
        finally
        {
            HeadlessEngine.Stop();
        }
    }

    static WebRequest Download(string url)
    {
        var r = WebRequest.Get(url);
        r.Timeout = 10;
        r.DownloadHandler = new DownloadHandlerAssetBundle("ui/login");
        r.SendWebRequest();
        // The engine is stepped by hand here, since nothing else drives it. 5000 turns of 2 ms
        // sleep at least 10 seconds, matching the request's own time-out.
        for (int i = 0; i < 5000 && !r.IsDone; i++)
        {
            Thread.Sleep(2);
            HeadlessEngine.Step();
        }
        Assert.True(r.IsDone, "request did not finish");
        return r;
    }
}
