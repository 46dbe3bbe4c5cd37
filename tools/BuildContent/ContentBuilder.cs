/*
 * Builds every bundle in memory with a BundleWriter, hashes its bytes and puts the md5 into the
 * path it is written to. Build drives the run: it collects the Lua scripts and bundle folders,
 * then writes the Lua bundles, the folder bundles, the mesh bundles split off from scenes, and
 * last the listings and version. Each source file goes through ImportFile, which picks an importer
 * by file suffix and hands authored JSON to ImportJson. A BuildResult gathers what was made, and
 * the later steps read it, so the order of the stages matters.
 */
using System.Globalization;
using System.Security.Cryptography;
using System.Text;
using System.Text.Json;
using Vexa.Assets;
using Vexa.Tools.Importers;

namespace Vexa.Tools;

/// <summary>
/// Turns a content folder into the content-delivery layout:
/// <code>
/// version.txt                                  "A_L": asset version and Lua version
/// AssetBundle.lua_A.txt                        the bundle manifest, a Lua module: name -> md5, size, extension
/// LuaAssetBundle/lua_md5_list.txt_L            one line per Lua bundle: name md5 size assetCount
/// LuaAssetBundle/NAME_MD5                      the Lua bundles ("lua/login_ab", "lua/s", ...)
/// NAME_MD5.vxb                                 the other bundles
/// Assets/PATH_MD5.wav                          the streamed sounds (their settings: the Lua chunk "audio_setting")
/// </code>
/// Versions are taken from the md5 of the manifest and of the list, so they change exactly when content does.
/// Source layout: content.json (optional), lua/** (scripts), bundles/NAME/... (one bundle per folder; folders
/// starting with "_" are sources only, for instance sprites packed by an atlas), sounds/** (streamed sounds).
/// </summary>
public static class ContentBuilder
{
    /// <summary>
    /// Output folder of the Lua bundles and their list. BuildConfig.LuaFolder is a different thing,
    /// the source folder the scripts are read from.
    /// </summary>
    public const string LuaFolder = "LuaAssetBundle";

    /// <summary>Builds <paramref name="sourceDir"/> into <paramref name="outputDir"/>, rewriting only changed files.</summary>
    /// <exception cref="BuildException">A content error; the message names the file.</exception>
    public static BuildResult Build(string sourceDir, string outputDir, Action<string>? progress = null)
    {
        ArgumentException.ThrowIfNullOrEmpty(sourceDir);
        ArgumentException.ThrowIfNullOrEmpty(outputDir);
        sourceDir = Path.GetFullPath(sourceDir);
        outputDir = Path.GetFullPath(outputDir);
        if (!Directory.Exists(sourceDir))
            throw new BuildException($"content folder {sourceDir} not found");
        var config = BuildConfig.Load(sourceDir);
        var result = new BuildResult();
        // The output folder shares this result: Build itself never adds to Files or Written, yet
        // reports both counts at the end.
        var output = new OutputFolder(outputDir, result);

        var luaBundles = CollectLua(sourceDir, config);
        var sounds = new List<BuiltSound>();
        // Sounds come before any Lua bundle is written, because their settings chunk has to go
        // inside one. A null chunk means there is nothing to add.
        byte[]? soundChunk = StreamedSounds.Build(Path.Combine(sourceDir, config.SoundsFolder), output.Write, sounds);
        // The configured prefixes may place the settings chunk like any script, but without a
        // match it goes to the login bundle, not to a first-letter bundle.
        string soundBundle = config.LuaBundleOf(StreamedSounds.ChunkFile) ?? LuaChunkNames.LoginBundle;
        string soundAsset = LuaChunkNames.AssetName(StreamedSounds.ChunkFile);
        if (soundChunk != null)
        {
            // The chosen bundle may have no scripts of its own. An empty entry makes the loop
            // below write it all the same, and must exist before the total is counted.
            if (!luaBundles.TryGetValue(soundBundle, out var chunksOf))
                luaBundles[soundBundle] = chunksOf = new();
            // CollectLua has compared the scripts only with each other, so the generated chunk
            // needs its own check against the scripts that share its bundle.
            if (chunksOf.Exists(c => c.Asset == soundAsset))
                throw new BuildException($"the chunk name {soundAsset} of the streamed sounds' settings is taken in {soundBundle}");
        }
        var assetFolders = CollectBundleFolders(Path.Combine(sourceDir, config.BundlesFolder));
        // Counts Lua bundles and bundle folders only, for example 3 + 2 = 5 steps. Scene mesh
        // bundles become known while the folders are being built, so they are left out of the
        // progress count.
        int total = luaBundles.Count + assetFolders.Count, done = 0;

        foreach (var (name, chunks) in luaBundles)
        {
            var writer = new BundleWriter();
            foreach (var (asset, path) in chunks)
                writer.Add(asset, TextAsset.Tag, File.ReadAllBytes(path));
            // The chunk list holds paths of files on disk, and this chunk exists only in memory,
            // so it is added separately, after the scripts.
            if (soundChunk != null && name == soundBundle)
                writer.Add(soundAsset, TextAsset.Tag, soundChunk);
            byte[] bytes = writer.ToArray();
            string md5 = Md5(bytes);
            // With the md5 in the name, changed content gets a new path instead of replacing the
            // bytes under the old one.
            string rel = $"{LuaFolder}/{name}_{md5}";
            output.Write(rel, bytes);
            result.LuaBundles.Add(new BuiltBundle(name, md5, bytes.Length, writer.Count, rel));
            progress?.Invoke($"[BuildContent] ({++done}/{total}) {name}: {writer.Count} chunks");
        }

        var meshBundles = new List<SceneStreaming.MeshBundle>();
        foreach (var (name, dir) in assetFolders)
        {
            var writer = new BundleWriter();
            var scenes = new List<string>();
            // GetFiles promises no order, and the order of the entries shapes the bundle's bytes.
            // Ordinal sorting keeps the md5 the same for the same files.
            foreach (string file in Directory.GetFiles(dir).OrderBy(f => f, StringComparer.Ordinal))
            {
                // A scene file whose name starts with a dot goes down the other branch, where
                // ImportFile skips it like other dot files.
                if (file.EndsWith(".scene.json", StringComparison.OrdinalIgnoreCase) && !Path.GetFileName(file).StartsWith('.'))
                    scenes.Add(file);
                else
                    ImportFile(file, writer);
            }
            // Scenes last: a scene with streamed scenery takes its meshes from the assets of its own bundle.
            BundleFile? own = null;
            foreach (string file in scenes)
            {
                byte[] json = File.ReadAllBytes(file);
                // The bundle so far is serialised and parsed only when a scene first asks for a
                // mesh, then reused for the folder's other scenes. The snapshot stays good for
                // them because importing a scene adds a scene asset and no mesh.
                var stripped = SceneStreaming.Strip(json, file, name, mesh => MeshOf(own ??= BundleFile.Parse(writer.ToArray()), mesh));
                if (stripped != null)
                {
                    // From here on the rewritten scene replaces the file's content, while its
                    // meshes wait in meshBundles until all folders are done. When Strip returns
                    // null, the JSON goes in as read.
                    json = stripped.SceneJson;
                    meshBundles.AddRange(stripped.Bundles);
                    progress?.Invoke($"[BuildContent] {name}: {stripped.MeshFilterCount} scenery meshes streamed from {stripped.Bundles.Count} bundles");
                }
                ImportFile(file, writer, json);
            }
            byte[] bytes = writer.ToArray();
            string md5 = Md5(bytes);
            string rel = $"{name}_{md5}{BundleLayout.Extension}";
            output.Write(rel, bytes);
            result.AssetBundles.Add(new BuiltBundle(name, md5, bytes.Length, writer.Count, rel));
            progress?.Invoke($"[BuildContent] ({++done}/{total}) {name}: {writer.Count} assets, {bytes.Length / 1024} KiB");
        }

        foreach (var mb in meshBundles)
        {
            // Runs after all folders are built, so a clash is found whichever folder comes first.
            // Since each mesh bundle is added to the same list, two mesh bundles of one name are
            // caught here as well.
            if (result.AssetBundles.Exists(b => b.Name == mb.Name))
                throw new BuildException($"the scene mesh bundle {mb.Name} has the name of a bundle folder");
            var writer = new BundleWriter();
            foreach (var (asset, mesh) in mb.Meshes)
                writer.Add(asset, MeshAsset.Tag, mesh, deflate: true);
            byte[] bytes = writer.ToArray();
            string md5 = Md5(bytes);
            string rel = $"{mb.Name}_{md5}";
            output.Write(rel, bytes);
            // The extension is passed explicitly because this path ends with the md5. The record's
            // default would make the manifest announce an extension that the stored file lacks.
            result.AssetBundles.Add(new BuiltBundle(mb.Name, md5, bytes.Length, writer.Count, rel, string.Empty));
        }

        foreach (string name in config.Packaged)
        {
            // The comparison is exact and folder bundle names are lower case, so a folder
            // "UI/Loading" has to be listed as "ui/loading". Scene mesh bundles can be found too,
            // as they are already in the list.
            result.Packaged.Add(result.AssetBundles.Find(b => b.Name == name)
                ?? throw new BuildException($"content.json: the packaged bundle {name} is no bundle of {config.BundlesFolder}/"));
        }

        // Lines follow the order in which the bundles were built, which is the ordinal order of
        // the sorted dictionary, so equal content gives equal text and the same version.
        var list = new StringBuilder();
        foreach (var b in result.LuaBundles)
            list.Append(CultureInfo.InvariantCulture, $"{b.Name} {b.Md5} {b.Size} {b.AssetCount}\n");
        byte[] listBytes = Encoding.UTF8.GetBytes(list.ToString());
        // The first 8 of the 32 hex digits serve as the version, and the list's own file name
        // carries them.
        result.LuaVersion = Md5(listBytes)[..8];
        output.Write($"{LuaFolder}/lua_md5_list.txt_{result.LuaVersion}", listBytes);

        byte[] manifest = Encoding.UTF8.GetBytes(ManifestText(result.AssetBundles));
        result.AssetVersion = Md5(manifest)[..8];
        output.Write($"AssetBundle.lua_{result.AssetVersion}.txt", manifest);

        result.Sounds.AddRange(sounds);
        result.Version = $"{result.AssetVersion}_{result.LuaVersion}";
        // Handed over last, after everything the version refers to, so a build that throws earlier
        // never gets as far as replacing the version text.
        output.Write("version.txt", Encoding.UTF8.GetBytes(result.Version));
        progress?.Invoke($"[BuildContent] version {result.Version}: {result.Written.Count} of {result.Files.Count} files written");
        return result;
    }

    /// <summary>The manifest module: <c>return { ["name"] = { md5 = "...", size = N, ext = ".vxb" }, ... }</c>.</summary>
    static string ManifestText(List<BuiltBundle> bundles)
    {
        var sb = new StringBuilder();
        sb.Append("-- Bundle manifest: bundle name -> md5, size in bytes and file extension of its stored name.\n");
        sb.Append("local manifest = {\n");
        // Mesh bundles were appended after the folder bundles, so the list is not in name order by
        // itself. Sorting here makes the text, and the asset version taken from it, independent of
        // build order.
        foreach (var b in bundles.OrderBy(b => b.Name, StringComparer.Ordinal))
            sb.Append(CultureInfo.InvariantCulture, $"\t[{LuaString(b.Name)}] = {{ md5 = {LuaString(b.Md5)}, size = {b.Size}, ext = {LuaString(b.Extension)} }},\n");
        sb.Append("}\nreturn manifest\n");
        return sb.ToString();
    }

    /// <summary>
    /// Quotes a string as a Lua literal. Quotes and backslashes get a backslash in front, so a"b
    /// becomes "a\"b" and cannot end the literal early.
    /// </summary>
    static string LuaString(string s)
    {
        var sb = new StringBuilder("\"");
        foreach (char c in s)
        {
            if (c is '"' or '\\')
                sb.Append('\\').Append(c);
            else if (c < ' ')
                sb.Append('\\').Append(((int)c).ToString(CultureInfo.InvariantCulture));
            else
                sb.Append(c);
        }
        return sb.Append('"').ToString();
    }

    /// <summary>
    /// Groups the scripts by bundle, with bundles in ordinal name order and chunks in ordinal path
    /// order, which keeps the bundle bytes repeatable. A missing Lua folder gives an empty result,
    /// not an error.
    /// </summary>
    static SortedDictionary<string, List<(string Asset, string Path)>> CollectLua(string sourceDir, BuildConfig config)
    {
        var bundles = new SortedDictionary<string, List<(string, string)>>(StringComparer.Ordinal);
        string root = Path.Combine(sourceDir, config.LuaFolder);
        if (!Directory.Exists(root))
            return bundles;
        var files = Directory.GetFiles(root, "*.lua", SearchOption.AllDirectories);
        Array.Sort(files, StringComparer.Ordinal);
        foreach (string file in files)
        {
            // The prefixes in content.json are written with "/", so the separator is made uniform
            // before they are compared.
            string rel = Path.GetRelativePath(root, file).Replace(Path.DirectorySeparatorChar, '/');
            string asset = LuaChunkNames.AssetName(rel);
            string bundle = config.LuaBundleOf(rel) ?? LuaChunkNames.FallbackBundle(asset);
            if (!bundles.TryGetValue(bundle, out var list))
                bundles[bundle] = list = new();
            // Chunk names need to be unique within one bundle only. The same name in two different
            // bundles passes.
            foreach (var (other, otherPath) in list)
                if (other == asset)
                    throw new BuildException($"{file}: its chunk name {asset} is already taken in {bundle} by {otherPath}");
            list.Add((asset, file));
        }
        return bundles;
    }

    /// <summary>
    /// Maps bundle names to source folders. Folders at any depth count separately, so "ui" and
    /// "ui/loading" can both be bundles, each holding only the files directly inside it. Files
    /// lying in the root itself belong to none.
    /// </summary>
    static SortedDictionary<string, string> CollectBundleFolders(string root)
    {
        var result = new SortedDictionary<string, string>(StringComparer.Ordinal);
        if (!Directory.Exists(root))
            return result;
        foreach (string dir in Directory.GetDirectories(root, "*", SearchOption.AllDirectories))
        {
            string rel = Path.GetRelativePath(root, dir).Replace(Path.DirectorySeparatorChar, '/');
            // The recursive listing still returns folders below a skipped one, so every part of
            // the path is tested: "_src/icons" is left out because of "_src".
            if (rel.Split('/').Any(part => part.StartsWith('_') || part.StartsWith('.')))
                continue;
            // A folder holding only subfolders or dot files, such as a lone .gitkeep, makes no
            // bundle.
            if (!Directory.EnumerateFiles(dir).Any(f => !Path.GetFileName(f).StartsWith('.')))
                continue;
            // Lower-casing can make two folders equal where the file system tells case apart, for
            // instance "UI" and "ui". TryAdd below turns that into an error instead of dropping
            // one.
            string name = rel.ToLowerInvariant();
            if (name.StartsWith("lua/", StringComparison.Ordinal) || name == "lua")
                throw new BuildException($"{dir}: bundle names under lua/ are kept for Lua bundles");
            if (!result.TryAdd(name, dir))
                throw new BuildException($"{dir}: bundle name {name} is used by {result[name]} too");
        }
        return result;
    }

    /// <summary>
    /// Adds the assets of one source file; the asset name is the file name up to its first dot. An authored JSON file
    /// may come with <paramref name="json"/>, its content as rewritten by the build, read instead of the file.
    /// </summary>
    static void ImportFile(string file, BundleWriter writer, byte[]? json = null)
    {
        string fileName = Path.GetFileName(file);
        if (fileName.StartsWith('.'))
            return;
        string lower = fileName.ToLowerInvariant();
        int dot = fileName.IndexOf('.');
        // "hero.idle.png" gives "hero", and a name without a dot is kept whole. Files such as
        // hero.png and hero.wav therefore share an asset name and differ by type tag.
        string name = dot > 0 ? fileName[..dot] : fileName;
        // The catches below put the file's path in front of messages that lack it. BuildException
        // derives directly from Exception, so one thrown by an importer passes through unchanged
        // and is not prefixed again.
        try
        {
            // Without this case the options file would match no JSON kind and end up in the bundle
            // as a text asset.
            if (lower.EndsWith(".png.json") || lower.EndsWith(".jpg.json"))
                return; // sampling options of the image beside it
            // The first matching suffix decides. Whatever matches none, including a .json file of
            // no known kind, is stored byte for byte as a text asset in the last branch.
            if (lower.EndsWith(".png") || lower.EndsWith(".jpg") || lower.EndsWith(".jpeg"))
                writer.Add(name, ImageAsset.Tag, Images.Decode(File.ReadAllBytes(file), file, Images.OptionsFor(file)).Encode(), deflate: true);
            else if (lower.EndsWith(".wav"))
                writer.Add(name, SoundAsset.Tag, Sounds.DecodeWav(File.ReadAllBytes(file), file).Encode(), deflate: true);
            else if (lower.EndsWith(".ogg"))
                writer.Add(name, SoundAsset.Tag, Sounds.DecodeOgg(File.ReadAllBytes(file), file).Encode(), deflate: true);
            else if (lower.EndsWith(".gltf") || lower.EndsWith(".glb"))
                Gltf.Import(file, name, (n, t, d, z) => writer.Add(n, t, d, z));
            else if (lower.EndsWith(".mp4") || lower.EndsWith(".webm") || lower.EndsWith(".mkv") || lower.EndsWith(".avi") || lower.EndsWith(".mov") || lower.EndsWith(".ogv"))
                writer.Add(name, Vexa.Video.VideoClip.Tag, File.ReadAllBytes(file));
            else if (lower.EndsWith(".ttf") || lower.EndsWith(".ttc") || lower.EndsWith(".otf"))
                writer.Add(name, FontAsset.Tag, Fonts.FromFile(file, 0).Encode());
            else if (lower.EndsWith(".bin"))
                return; // buffers of a .gltf beside it
            else if (lower.EndsWith(".json") && KindOf(lower) is { } kind)
                ImportJson(file, name, kind, json ?? File.ReadAllBytes(file), writer);
            else
                writer.Add(name, TextAsset.Tag, File.ReadAllBytes(file));
        }
        catch (ArgumentException e)
        {
            throw new BuildException($"{file}: {e.Message}", e);
        }
        catch (IOException e)
        {
            throw new BuildException($"{file}: {e.Message}", e);
        }
        catch (JsonException e)
        {
            throw new BuildException($"{file}: {e.Message}", e);
        }
        catch (InvalidOperationException e)
        {
            throw new BuildException($"{file}: {e.Message}", e);
        }
    }

    /// <summary>
    /// Returns a copy of the named mesh's bytes, or null if the bundle has none. The type is
    /// compared as well because assets of different types may share a name.
    /// </summary>
    static byte[]? MeshOf(BundleFile bundle, string name)
    {
        for (int i = 0; i < bundle.Entries.Count; i++)
            if (bundle.Entries[i].Name == name && bundle.Entries[i].Type == MeshAsset.Tag)
                return bundle.Open(i).ToArray();
        return null;
    }

    /// <summary>
    /// Has to match the cases in ImportJson. A kind listed here without a case there would add
    /// nothing and raise no error, and a case missing from this list would never be reached, its
    /// files being stored as text.
    /// </summary>
    static readonly string[] jsonKinds = ["template", "scene", "material", "data", "atlas", "texture", "sound", "mesh", "font", "clip", "controller", "override", "figure", "timeline", "grid"];

    /// <summary>
    /// Expects a name already in lower case. The dot before the kind is part of the match, so
    /// "hero.data.json" is data while "mydata.json" gives null.
    /// </summary>
    static string? KindOf(string lowerFileName)
    {
        foreach (var k in jsonKinds)
            if (lowerFileName.EndsWith("." + k + ".json", StringComparison.Ordinal))
                return k;
        return null;
    }

    static void ImportJson(string file, string name, string kind, byte[] json, BundleWriter writer)
    {
        // The elements under root are valid only until doc is disposed on return, so each case
        // encodes its asset before leaving the method.
        using var doc = AuthoredJson.Parse(json, file);
        var root = doc.RootElement;
        switch (kind)
        {
            case "template": writer.Add(name, TemplateAsset.Tag, AuthoredJson.ReadTemplate(root, file).Encode()); break;
            case "scene": writer.Add(name, SceneAsset.Tag, AuthoredJson.ReadScene(root, file, name).Encode()); break;
            case "material": writer.Add(name, MaterialAsset.Tag, AuthoredJson.ReadMaterial(root, file).Encode()); break;
            case "data": writer.Add(name, DataAsset.Tag, AuthoredJson.ReadData(root, file).Encode()); break;
            case "texture": writer.Add(name, ImageAsset.Tag, Images.Generate(root, file).Encode(), deflate: true); break;
            case "sound": writer.Add(name, SoundAsset.Tag, Sounds.Generate(root, file).Encode(), deflate: true); break;
            case "mesh": writer.Add(name, MeshAsset.Tag, Meshes.Generate(root, file).Encode(), deflate: true); break;
            case "font": writer.Add(name, FontAsset.Tag, Fonts.FromDescription(root, file).Encode()); break;
            case "clip": writer.Add(name, Vexa.Animation.AnimationClip.Tag, Motion.ReadClip(root, file).Encode(), deflate: true); break;
            case "controller": writer.Add(name, Vexa.Animation.AnimatorController.Tag, Motion.ReadController(root, file).Encode()); break;
            case "override": writer.Add(name, Vexa.Animation.AnimatorOverrideController.Tag, Motion.ReadOverride(root, file).Encode()); break;
            case "timeline": writer.Add(name, Vexa.Timeline.TimelineAsset.Tag, Motion.ReadTimeline(root, file).Encode()); break;
            // The description is turned into glTF text and takes the same importer as .gltf files,
            // so one figure can add several assets.
            case "figure": Gltf.ImportText(FigureText(root, file), file, name, (n, t, d, z) => writer.Add(n, t, d, z)); break;
            case "grid":
                // One grid gives two assets: "arena.grid.json" adds the text "arena" and the image
                // "arena_picture".
                var (gridText, picture) = Grids.Build(root, file);
                writer.Add(name, TextAsset.Tag, gridText);
                writer.Add(name + "_picture", ImageAsset.Tag, picture.Encode(), deflate: true);
                break;
            case "atlas":
                // The image and the atlas go in under the same name, told apart only by their type
                // tags.
                var (image, atlas) = Atlases.Build(root, file, name);
                writer.Add(name, ImageAsset.Tag, image.Encode(), deflate: true);
                writer.Add(name, SpriteAtlasAsset.Tag, atlas.Encode());
                break;
        }
    }

    /// <summary>"NAME.figure.json": {"bones", "segmentLength", "radius", "sides", "rings", "clipLength", "bend", "color"}.</summary>
    static string FigureText(System.Text.Json.JsonElement e, string file)
    {
        // Supplies the value for each property the JSON leaves out, so {"bones": 4} changes the
        // bone count and nothing else. The colour falls back as a whole, and its fourth component
        // is not passed on.
        var d = new SkinnedFigure.Shape();
        float F(string name, float fallback) => e.TryGetProperty(name, out var v) ? v.GetSingle() : fallback;
        int I(string name, int fallback) => e.TryGetProperty(name, out var v) ? v.GetInt32() : fallback;
        var color = e.TryGetProperty("color", out var c) ? AuthoredJson.Color(c, file) : new System.Numerics.Vector4(d.R, d.G, d.B, 1);
        try
        {
            var shape = new SkinnedFigure.Shape(I("bones", d.Bones), F("segmentLength", d.SegmentLength), F("radius", d.Radius), I("sides", d.Sides),
                I("rings", d.Rings), F("clipLength", d.ClipLength), F("bend", d.BendDegrees), color.X, color.Y, color.Z);
            return SkinnedFigure.Write(shape);
        }
        catch (ArgumentException ex)
        {
            throw new BuildException($"{file}: {ex.Message}");
        }
    }

    /// <summary>
    /// Gives 32 lower-case hex digits. File names, both listings and the versions all use this
    /// form, so changing it would rename every bundle.
    /// </summary>
    public static string Md5(ReadOnlySpan<byte> bytes) => Convert.ToHexStringLower(MD5.HashData(bytes));
}
