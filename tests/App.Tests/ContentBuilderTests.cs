/*
 * Builds small content trees with ContentBuilder and checks the files that come out: their names,
 * hashes, lists and the assets inside the bundles. Most tests follow one path: TempContent
 * supplies a source folder, Build writes to its output folder and returns a BuildResult, and the
 * test opens the written bundles through AssetBundle to compare them with that result. Rebuild
 * tests run Build twice on the same output and look at what was written the second time. The demo
 * content and the cut font also need a font installed on the machine.
 */
using System.Numerics;
using System.Text;
using System.Text.RegularExpressions;
using Vexa;
using Vexa.Assets;
using Vexa.Tools;

namespace App.Tests;

public class ContentBuilderTests
{
    [Fact]
    public void Writes_the_content_delivery_layout()
    {
        using var content = new TempContent();
        var result = ContentBuilder.Build(content.Source, content.Output);

        // The version is two groups of eight hex digits, and version.txt holds just that text with
        // no newline, as the next check compares the whole file.
        Assert.Matches("^[0-9a-f]{8}_[0-9a-f]{8}$", result.Version);
        Assert.Equal(result.Version, File.ReadAllText(Path.Combine(content.Output, "version.txt")));
        Assert.True(File.Exists(Path.Combine(content.Output, $"AssetBundle.lua_{result.AssetVersion}.txt")));
        Assert.True(File.Exists(Path.Combine(content.Output, $"LuaAssetBundle/lua_md5_list.txt_{result.LuaVersion}")));

        var lua = result.LuaBundles.ToDictionary(b => b.Name);
        // ToDictionary would throw on two bundles of one name, so this also proves the names
        // unique. Ordinal order keeps the comparison the same under any culture.
        Assert.Equal(["lua/game_ab", "lua/gamecfg_ab", "lua/login_ab", "lua/u", "lua/z"], lua.Keys.Order(StringComparer.Ordinal));
        Assert.Equal(3, lua["lua/login_ab"].AssetCount);
        // Both kinds carry their MD5 in the file name, so changed content gets a new path. Lua
        // bundles sit under LuaAssetBundle without an extension; asset bundles sit at the root of
        // the output and end in .vxb.
        foreach (var b in result.LuaBundles)
            Assert.Equal($"LuaAssetBundle/{b.Name}_{b.Md5}", b.RelativePath);
        foreach (var b in result.AssetBundles)
            Assert.Equal($"{b.Name}_{b.Md5}.vxb", b.RelativePath);

        var login = AssetBundle.LoadFromFile(Path.Combine(content.Output, lua["lua/login_ab"].RelativePath))!;
        // Scripts are stored under their bare file name plus .bytes, with no folder. That is why
        // two scripts of the same name in different folders clash, as Content_errors_name_the_file
        // checks.
        Assert.Equal(["login_view.lua.bytes", "panel.lua.bytes", "startup.lua.bytes"], login.GetAllAssetNames().Order(StringComparer.Ordinal));
        Assert.Equal("print_log('startup')\n", login.LoadAsset<TextAsset>("startup.lua.bytes")!.Text);
    }

    [Fact]
    public void A_second_build_with_nothing_changed_rewrites_nothing()
    {
        using var content = new TempContent();
        var first = ContentBuilder.Build(content.Source, content.Output);
        // The output starts empty, so the first build has to write each file it lists.
        Assert.Equal(first.Files.Count, first.Written.Count);
        // Only the keys, the file paths, are used later; the recorded times are not compared.
        var stamps = Directory.GetFiles(content.Output, "*", SearchOption.AllDirectories).ToDictionary(f => f, File.GetLastWriteTimeUtc);
        // Pushing the times far into the past makes any rewrite visible, even one that happens
        // within the file system's clock step.
        foreach (var f in stamps.Keys)
            File.SetLastWriteTimeUtc(f, new DateTime(2020, 1, 1, 0, 0, 0, DateTimeKind.Utc));

        var second = ContentBuilder.Build(content.Source, content.Output);
        Assert.Empty(second.Written);
        Assert.Equal(first.Version, second.Version);
        foreach (var f in stamps.Keys)
            Assert.Equal(new DateTime(2020, 1, 1, 0, 0, 0, DateTimeKind.Utc), File.GetLastWriteTimeUtc(f));
        // The loop above sees only files that existed before; the count catches a second build
        // that adds new ones.
        Assert.Equal(stamps.Count, Directory.GetFiles(content.Output, "*", SearchOption.AllDirectories).Length);
    }

    [Fact]
    public void A_changed_script_rewrites_its_bundle_the_list_and_the_version_only()
    {
        using var content = new TempContent();
        var first = ContentBuilder.Build(content.Source, content.Output);
        // Only a Lua script changes, so the Lua version must move while the asset version stays.
        content.Write("lua/game/main.lua", "return { changed = true }\n");
        var second = ContentBuilder.Build(content.Source, content.Output);
        Assert.NotEqual(first.LuaVersion, second.LuaVersion);
        Assert.Equal(first.AssetVersion, second.AssetVersion);
        var game = second.LuaBundles.Single(b => b.Name == "lua/game_ab");
        // The expected list is in ordinal order: both Lua paths begin with LuaAssetBundle/lua,
        // then '/' sorts before '_', and capital 'L' sorts before the 'v' of version.txt.
        Assert.Equal(
            [game.RelativePath, $"LuaAssetBundle/lua_md5_list.txt_{second.LuaVersion}", "version.txt"],
            second.Written.Order(StringComparer.Ordinal));
    }

    [Fact]
    public void Every_listed_md5_and_size_matches_its_file()
    {
        using var content = new TempContent();
        var result = ContentBuilder.Build(content.Source, content.Output);

        // A line of the list is "name md5 size assetCount", separated by single spaces, so a
        // bundle name with a space in it would break the four-field check.
        string list = File.ReadAllText(Path.Combine(content.Output, $"LuaAssetBundle/lua_md5_list.txt_{result.LuaVersion}"));
        var lines = list.Split('\n', StringSplitOptions.RemoveEmptyEntries);
        Assert.Equal(result.LuaBundles.Count, lines.Length);
        foreach (var line in lines)
        {
            var f = line.Split(' ');
            Assert.Equal(4, f.Length);
            // Names in the list are relative to LuaAssetBundle, and the file name is rebuilt from
            // the first two fields, as a client would do it.
            byte[] file = File.ReadAllBytes(Path.Combine(content.Output, "LuaAssetBundle", $"{f[0]}_{f[1]}"));
            Assert.Equal(f[1], ContentBuilder.Md5(file));
            Assert.Equal(int.Parse(f[2]), file.Length);
            Assert.Equal(int.Parse(f[3]), AssetBundle.LoadFromMemory(file)!.AssetCount);
        }

        string manifest = File.ReadAllText(Path.Combine(content.Output, $"AssetBundle.lua_{result.AssetVersion}.txt"));
        // The groups are name, MD5, size and extension. Comparing the number of matches with the
        // number of bundles catches an entry whose form the pattern no longer fits, which the loop
        // would otherwise pass over in silence.
        var entries = Regex.Matches(manifest, "\\[\"([^\"]+)\"\\] = \\{ md5 = \"([0-9a-f]{32})\", size = (\\d+), ext = \"([^\"]*)\" \\}");
        Assert.Equal(result.AssetBundles.Count, entries.Count);
        foreach (Match m in entries)
        {
            // The extension is stored with its dot, so it is appended as it is.
            byte[] file = File.ReadAllBytes(Path.Combine(content.Output, $"{m.Groups[1].Value}_{m.Groups[2].Value}{m.Groups[4].Value}"));
            Assert.Equal(m.Groups[2].Value, ContentBuilder.Md5(file));
            Assert.Equal(int.Parse(m.Groups[3].Value), file.Length);
        }
        // The manifest is a Lua chunk: it opens with a comment and returns its table, so both ends
        // are checked as text.
        Assert.StartsWith("-- ", manifest);
        Assert.EndsWith("return manifest\n", manifest);
    }

    [Fact]
    public void Converts_images_sounds_models_layouts_and_atlases()
    {
        using var content = new TempContent();
        var result = ContentBuilder.Build(content.Source, content.Output);
        // Looks the bundle up by name in the build result, because the file name depends on its
        // MD5. Single throws if the name is missing or appears twice.
        AssetBundle Open(string name) => AssetBundle.LoadFromFile(Path.Combine(content.Output, result.AssetBundles.Single(b => b.Name == name).RelativePath))!;

        var ui = Open("ui/login");
        var logo = ui.LoadAsset<ImageAsset>("logo")!;
        Assert.Equal((3, 2), (logo.Width, logo.Height));
        // Bottom row first: the PNG's top-left pixel (0, 0, 7) is at the start of the second row.
        Assert.Equal(new byte[] { 0, 0, 7, 255 }, logo.Pixels.Slice(3 * 4, 4).ToArray());
        // Pixels take four bytes and the row is three wide, so index 2 is the last pixel of the
        // first stored row, the image's bottom-right corner.
        Assert.Equal(new byte[] { 20, 10, 7, 255 }, logo.Pixels.Slice(2 * 4, 4).ToArray());
        var bg = ui.LoadAsset<ImageAsset>("bg")!;
        Assert.Equal((2, 8), (bg.Width, bg.Height));
        // The image has 2 * 8 * 4 = 64 bytes. Byte 0 is the red of the bottom-left pixel and byte
        // 60 (^4) the red of the top-right one, so a picture stored upside down would swap 0 and
        // 255.
        Assert.Equal(0, bg.Pixels.Span[0]);
        Assert.Equal(255, bg.Pixels.Span[^4]);
        Assert.Equal("登录界面", ui.LoadAsset<TextAsset>("notes")!.Text);

        // A template holds its objects in one flat list with the root at index 0. A reference to
        // another object is stored as an index into it, so the button's target of 0 is LoginView.
        var layout = ui.LoadAsset<TemplateAsset>("login")!;
        Assert.Equal("LoginView", layout.Objects[0].Name);
        var button = layout.Objects[1].Components[0].Fields;
        Assert.Equal(0, button.Get("target").ObjectIndex);
        Assert.Equal("登录", button.Get("label").String);
        Assert.Equal(new AssetRef("", "logo", "image"), layout.Objects[0].Components[0].Fields.Get("sprite").Asset);

        var sounds = Open("sounds/ui");
        var ding = sounds.LoadAsset<SoundAsset>("ding")!;
        Assert.Equal((1, 8000, 100), (ding.Channels, ding.SampleRate, ding.FrameCount));
        // Samples are 16-bit with the low byte first, so these six bytes are the samples 0, 1 and
        // 2.
        Assert.Equal(new byte[] { 0, 0, 1, 0, 2, 0 }, ding.Pcm16[..6].ToArray());
        Assert.InRange(sounds.LoadAsset<SoundAsset>("click")!.Duration, 0.049, 0.051);

        var model = Open("models/tri");
        var mesh = model.LoadAsset<MeshAsset>("tri_Tri")!;
        // glTF is right-handed: X is mirrored, the winding flipped and V turned.
        Assert.Equal([Vector3.Zero, new Vector3(-1, 0, 0), Vector3.UnitY], mesh.Positions);
        // Mirroring one axis turns a triangle's front to its back, so its last two corners are
        // swapped: 0, 1, 2 becomes 0, 2, 1.
        Assert.Equal([0u, 2u, 1u], mesh.Indices);
        Assert.Equal(new Vector2(0, 1), mesh.Uv0![0]);
        var tri = model.LoadAsset<TemplateAsset>("tri")!;
        // The first object is named after the file and the second after the node. Meshes and
        // materials are named file_name, as in tri_Tri and tri_Paint, which keeps several models
        // in one bundle apart.
        Assert.Equal(["tri", "Tri"], tri.Objects.Select(o => o.Name));
        // Object positions are mirrored in X like the vertices; mirroring only one of them would
        // tear the model apart.
        Assert.Equal(new Vector3(-2, 0, 0), tri.Objects[1].LocalPosition);
        Assert.Equal("MeshRenderer", tri.Objects[1].Components[0].TypeName);
        var paint = model.LoadAsset<MaterialAsset>("tri_Paint")!;
        Assert.True(paint.TryGetProperty("_Color", out var color));
        Assert.Equal(new Vector4(1, 0.5f, 0.25f, 1), color.Value);

        var data = Open("data/cfg");
        Assert.Equal(7000, data.LoadAsset<DataAsset>("server")!.Fields.Get("port").Int);
        // A material may point at a texture in another bundle, and the reference keeps that
        // bundle's name.
        Assert.Equal("ui/login", data.LoadAsset<MaterialAsset>("red")!.Properties.Single(p => p.Name == "_MainTex").Texture.Bundle);

        var icons = Open("ui/icons");
        var atlas = icons.LoadAsset<SpriteAtlasAsset>("icons")!;
        Assert.Equal(["a", "b"], atlas.Sprites.Select(s => s.Name));
        var sheet = icons.LoadAsset<ImageAsset>(atlas.Texture.Asset)!;
        // In a sprite's rectangle X and Y are the corner and Z and W the width and height, so the
        // sums are its far edges, which must stay on the sheet.
        foreach (var s in atlas.Sprites)
            Assert.True(s.Rect.X + s.Rect.Z <= sheet.Width && s.Rect.Y + s.Rect.W <= sheet.Height);
        // The folder of loose sprites feeds the atlas and must not also come out as a bundle of
        // its own.
        Assert.DoesNotContain(result.AssetBundles, b => b.Name.Contains("_sprites"));
    }

    /// <summary>
    /// A row gives a file, its text and a part of the expected message. The missing font's message
    /// has to name the package to install, and the Lua row needs a second file, which the body
    /// adds.
    /// </summary>
    [Theory]
    [InlineData("bundles/x/bad.template.json", "{ \"root\": ", "not valid JSON")]
    [InlineData("bundles/x/bad.template.json", "{ \"root\": { \"components\": [ { \"type\": \"A\", \"fields\": { \"r\": { \"ref\": \"nobody\" } } } ] } }", "unknown id")]
    [InlineData("bundles/x/bad.png", "not a png", "not a readable image")]
    [InlineData("bundles/x/bad.wav", "RIFF....WAVE", "WAV")]
    [InlineData("bundles/x/bad.ogg", "OggS but not really", "Ogg")]
    [InlineData("bundles/x/gone.font.json", "{ \"path\": \"/nonexistent/font.ttc\", \"package\": \"fonts-x\" }", "fonts-x")]
    [InlineData("lua/a/same.lua", "", "already taken")]
    public void Content_errors_name_the_file(string file, string text, string message)
    {
        using var content = new TempContent();
        content.Write(file, text);
        if (file.StartsWith("lua/"))
            content.Write("lua/b/same.lua", "");
        var e = Assert.Throws<BuildException>(() => ContentBuilder.Build(content.Source, content.Output));
        Assert.Contains(message, e.Message);
        // Each error must carry the file's name as well as the reason, so that whoever edits the
        // content can find it.
        Assert.Contains(Path.GetFileName(file), e.Message);
    }

    [Fact]
    public void A_font_cut_short_is_refused_at_build_with_its_reason()
    {
        using var content = new TempContent();
        // The first two million bytes of a real font keep its header but lose later data, so the
        // failure comes from a table that runs past the end and not from an unknown format. The
        // font must be installed at this path.
        content.WriteBytes("bundles/x/cut.ttc", File.ReadAllBytes("/usr/share/fonts/truetype/wqy/wqy-microhei.ttc")[..2_000_000]);
        var e = Assert.Throws<BuildException>(() => ContentBuilder.Build(content.Source, content.Output));
        Assert.Contains("cut.ttc: font refused: table ", e.Message);
        Assert.Contains("the font is cut short", e.Message);
    }

    [Fact]
    public void The_packaged_bundles_are_laid_out_with_their_file_list_and_an_old_version_goes()
    {
        using var content = new TempContent();
        // Replaces the settings so that one bundle is marked as packaged; result.Packaged then
        // holds just that bundle.
        content.Write("content.json", """{ "lua": { "login": ["lib/", "login/"] }, "packaged": ["ui/login"] }""");
        string packaged = Path.Combine(content.Root, "packaged");
        var result = ContentBuilder.Build(content.Source, content.Output);
        var first = Assert.Single(result.Packaged);
        ContentPackager.Package(content.Output, result, packaged);
        string rel = $"AssetBundle/ui/login_{first.Md5}.vxb";
        // The file list has one path per line, relative to the packaged folder, with a newline
        // after the last.
        Assert.Equal(rel + "\n", File.ReadAllText(Path.Combine(packaged, "file_list.txt")));
        Assert.Equal(File.ReadAllBytes(Path.Combine(content.Output, first.RelativePath)), File.ReadAllBytes(Path.Combine(packaged, rel)));

        // Changing one file in the bundle changes its MD5 and so its file name. Packaging again
        // must therefore delete the earlier file rather than overwrite it, which the folder
        // listing proves.
        content.Write("bundles/ui/login/notes.txt", "changed");
        var second = ContentBuilder.Build(content.Source, content.Output);
        ContentPackager.Package(content.Output, second, packaged);
        Assert.Equal([$"login_{second.Packaged[0].Md5}.vxb"], Directory.GetFiles(Path.Combine(packaged, "AssetBundle/ui")).Select(Path.GetFileName));

        // A packaged name that matches no bundle stops the build, and the message names it.
        content.Write("content.json", """{ "packaged": ["ui/nothing"] }""");
        Assert.Contains("ui/nothing", Assert.Throws<BuildException>(() => ContentBuilder.Build(content.Source, content.Output)).Message);
    }

    [Fact]
    public void Builds_the_demo_content()
    {
        // The demo's font comes from Debian's fonts-wqy-microhei, which the set-up script installs.
        string demo = Path.Combine(RepoRoot(), "content");
        string output = Directory.CreateTempSubdirectory("vexa-demo-").FullName;
        try
        {
            var lines = new List<string>();
            // The third argument receives progress lines, collected here to check their
            // "(step/total)" prefix.
            var result = ContentBuilder.Build(demo, output, lines.Add);
            Assert.Contains(result.LuaBundles, b => b.Name == "lua/login_ab");
            Assert.Contains(lines, l => l.StartsWith("[BuildContent] (1/"));
            var login = AssetBundle.LoadFromFile(Path.Combine(output, result.LuaBundles.Single(b => b.Name == "lua/login_ab").RelativePath))!;
            Assert.Contains("print_log", login.LoadAsset<TextAsset>("startup.lua.bytes")!.Text);
            var font = AssetBundle.LoadFromFile(Path.Combine(output, result.AssetBundles.Single(b => b.Name == "fonts/cjk").RelativePath))!;
            // A size above a million bytes shows that the font's data itself is in the bundle and
            // not just a reference to it.
            Assert.True(font.LoadAsset<FontAsset>("wqy")!.FontFile.Length > 1_000_000);
            Assert.NotNull(AssetBundle.LoadFromFile(Path.Combine(output, result.AssetBundles.Single(b => b.Name == "ui/login").RelativePath))!
                .LoadAsset<TemplateAsset>("login"));
        }
        finally
        {
            Directory.Delete(output, true);
        }
    }

    [Fact]
    public void Streamed_sounds_become_versioned_wav_files_listed_in_a_login_chunk()
    {
        using var content = new TempContent();
        content.WriteBytes("sounds/ui/ding.wav", TempContent.Wav(100));
        content.Write("sounds/music/theme.sound.json", """{ "kind": "melody", "notes": [262, 0, 330], "note": 0.1 }""");
        content.Write("sounds/sounds.json", """{ "mixers": { "music": -0.25 }, "sounds": { "music/theme": { "mixer": "music", "unloadNow": true } } }""");
        var result = ContentBuilder.Build(content.Source, content.Output);

        // Sounds are sorted by path, so index 0 is music/theme, which the checks below rely on.
        // Both the ready WAV file and the described melody come out as .wav.
        Assert.Equal(["music/theme", "ui/ding"], result.Sounds.Select(s => s.Path).ToArray());
        foreach (var s in result.Sounds)
        {
            var bytes = File.ReadAllBytes(Path.Combine(content.Output, s.File));
            Assert.Equal($"Assets/{s.Path}_{s.Md5}.wav", s.File);
            // The hash is computed here with the platform's MD5, independently of the builder's
            // own helper.
            Assert.Equal(s.Md5, Convert.ToHexStringLower(System.Security.Cryptography.MD5.HashData(bytes)));
            Assert.Equal(s.Size, bytes.Length);
            Assert.Equal(1, Vexa.Audio.SoundDecoder.DecodeWav(bytes).Channels);
        }
        // The list of sounds travels as a generated script, audio_setting, inside the login Lua
        // bundle.
        var login = result.LuaBundles.Single(b => b.Name == "lua/login_ab");
        var bundle = Vexa.AssetBundle.LoadFromFile(Path.Combine(content.Output, login.RelativePath))!;
        string chunk = bundle.LoadAsset<Vexa.TextAsset>("audio_setting.lua.bytes")!.Text;
        bundle.Unload(true);
        Assert.Contains("{ name = \"music\", volume = -0.25 }", chunk, StringComparison.Ordinal);
        // Settings from sounds.json are matched to a sound by path: unloadNow becomes isUnloadNow
        // and mixer becomes mixerGroup.
        Assert.Contains($"path = \"music/theme\", md5 = \"{result.Sounds[0].Md5}\", ext = \".wav\", size = {result.Sounds[0].Size}, isUnloadNow = true, mixerGroup = \"music\"", chunk, StringComparison.Ordinal);
        // ui/ding has no entry in sounds.json and still gets listed, with an empty mixer group.
        Assert.Contains("mixerGroup = \"\"", chunk, StringComparison.Ordinal);
    }

    /// <summary>
    /// Climbs from the test binaries' folder until one holds Vexa.slnx. Parent is null above the
    /// file system's root, which ends the loop and leads to the exception.
    /// </summary>
    internal static string RepoRoot()
    {
        var dir = new DirectoryInfo(AppContext.BaseDirectory);
        while (dir != null && !File.Exists(Path.Combine(dir.FullName, "Vexa.slnx")))
            dir = dir.Parent;
        return dir?.FullName ?? throw new InvalidOperationException("repository root not found");
    }
}
