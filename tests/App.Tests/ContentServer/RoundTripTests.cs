using System.Text.Json;
using Vexa;
using Vexa.App;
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
        string assetVersion = version.Split('_')[0], luaVersion = version.Split('_')[1];

        string manifest = await http.GetStringAsync($"{updateUrl}/AssetBundle.lua_{assetVersion}.txt");
        Assert.Contains("[\"ui/login\"]", manifest);

        string list = await http.GetStringAsync($"{updateUrl}/LuaAssetBundle/lua_md5_list.txt_{luaVersion}");
        var login = list.Split('\n').Select(l => l.Split(' ')).Single(f => f[0] == "lua/login_ab");
        byte[] luaBytes = await http.GetByteArrayAsync($"{updateUrl}/LuaAssetBundle/{login[0]}_{login[1]}");
        Assert.Equal(int.Parse(login[2]), luaBytes.Length);
        var luaBundle = AssetBundle.LoadFromMemory(luaBytes, login[0])!;
        Assert.Equal(int.Parse(login[3]), luaBundle.AssetCount);
        Assert.Equal("print_log('startup')\n", luaBundle.LoadAsset<TextAsset>("startup.lua.bytes")!.Text);

        var entry = System.Text.RegularExpressions.Regex.Match(manifest, "\\[\"ui/login\"\\] = \\{ md5 = \"(\\w+)\", size = (\\d+), ext = \"([^\"]*)\"");
        byte[] uiBytes = await http.GetByteArrayAsync($"{updateUrl}/ui/login_{entry.Groups[1].Value}{entry.Groups[3].Value}");
        Assert.Equal(int.Parse(entry.Groups[2].Value), uiBytes.Length);
        var ui = AssetBundle.LoadFromMemory(uiBytes, "ui/login")!;
        Assert.Equal((3, 2), (ui.LoadAsset<ImageAsset>("logo")!.Width, ui.LoadAsset<ImageAsset>("logo")!.Height));
        Assert.Equal("LoginView", ui.LoadAsset<TemplateAsset>("login")!.Objects[0].Name);
        luaBundle.Unload(true);
        ui.Unload(true);
    }
}
