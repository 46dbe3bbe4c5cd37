/*
 * Builds a source tree in a temporary folder for tests that need content of known shape and
 * values. The constructor writes it all through Write and WriteBytes, taking binary files from
 * Png, Wav and TriangleGltf, which compute their bytes so that expected pixels, samples and
 * vertices follow from a formula. Some files refer to others by name, so renaming one means
 * changing its users too. Output is only a path here: nothing creates that folder. Dispose deletes
 * the whole root.
 */
using System.Buffers.Binary;
using System.Text;
using StbImageWriteSharp;

namespace App.Tests;

/// <summary>A small content folder written by the test itself: scripts, images, sounds, a model and layouts.</summary>
sealed class TempContent : IDisposable
{
    public string Root { get; } = Directory.CreateTempSubdirectory("vexa-content-").FullName;
    public string Source => Path.Combine(Root, "src");
    public string Output => Path.Combine(Root, "out");

    public TempContent()
    {
        // The groups list path prefixes under lua/. The files in lua/common written below match
        // none of them.
        Write("content.json", """{ "lua": { "login": ["lib/", "login/"], "gamecfg": ["config/"], "game": ["game/"] } }""");
        Write("lua/lib/startup.lua", "print_log('startup')\n");
        Write("lua/login/login_view.lua", "return { layout = 'login' }\n");
        Write("lua/login/Panel.lua", "return {}\n");
        Write("lua/config/servers.lua", "return { { id = 1 } }\n");
        Write("lua/game/main.lua", "return {}\n");
        Write("lua/common/util.lua", "return {}\n");
        Write("lua/common/sub/zebra.lua", "return 'z'\n");
        // The sprite names the asset logo, which is logo.png below, and the button's target refers
        // to the root node by its id. The Chinese label puts text outside ASCII into the template.
        Write("bundles/ui/login/login.template.json", """
            { "root": { "name": "LoginView", "id": "root", "components": [ { "type": "Image", "fields": { "sprite": { "asset": "logo", "type": "image" } } } ],
              "children": [ { "name": "Button", "components": [ { "type": "Button", "fields": { "target": { "ref": "root" }, "label": "登录" } } ] } ] } }
            """);
        Write("bundles/ui/login/bg.texture.json", """{ "kind": "gradient", "width": 2, "height": 8, "vertical": true, "from": "#000000", "to": "#ffffff" }""");
        WriteBytes("bundles/ui/login/logo.png", Png(3, 2));
        Write("bundles/ui/login/notes.txt", "登录界面");
        Write("bundles/sounds/ui/click.sound.json", """{ "kind": "tone", "frequency": 1000, "duration": 0.05 }""");
        WriteBytes("bundles/sounds/ui/ding.wav", Wav(100));
        Write("bundles/models/tri/tri.gltf", TriangleGltf());
        Write("bundles/data/cfg/server.data.json", """{ "type": "ServerEntry", "fields": { "host": "127.0.0.1", "port": 7000 } }""");
        // This texture reference crosses bundles: the material is in data/cfg, while logo is in
        // ui/login and has to be named with its bundle.
        Write("bundles/data/cfg/red.material.json", """{ "shader": "Lit", "properties": { "_Color": { "color": "#ff0000" }, "_MainTex": { "texture": "logo", "bundle": "ui/login" } } }""");
        // The two sprites differ in both width and height, so a mix-up of sizes or places in the
        // atlas can be noticed. The atlas file finds them by its folder field.
        WriteBytes("bundles/ui/icons/_sprites/a.png", Png(4, 4));
        WriteBytes("bundles/ui/icons/_sprites/b.png", Png(8, 2));
        Write("bundles/ui/icons/icons.atlas.json", """{ "folder": "_sprites", "padding": 1 }""");
    }

    /// <summary>
    /// The path is relative to Source. Missing folders are made on the way and an existing file is
    /// replaced, so a test can overwrite one of the constructor's files.
    /// </summary>
    public void WriteBytes(string relative, byte[] bytes)
    {
        string path = Path.Combine(Source, relative);
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        File.WriteAllBytes(path, bytes);
    }

    /// <summary>
    /// Works as WriteBytes does, with the text stored as UTF-8 without a byte order mark.
    /// </summary>
    public void Write(string relative, string text)
    {
        string path = Path.Combine(Source, relative);
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        File.WriteAllText(path, text);
    }

    /// <summary>An RGBA PNG whose pixel (x, y) from the top left is (x*10, y*10, 7, 255).</summary>
    public static byte[] Png(int w, int h)
    {
        var px = new byte[w * h * 4];
        for (int y = 0; y < h; y++)
            for (int x = 0; x < w; x++)
            {
                // Rows run from the top, four bytes a pixel. In Png(3, 2) the pixel (2, 1) starts
                // at (1 * 3 + 2) * 4 = 20 and holds 20, 10, 7, 255.
                int i = (y * w + x) * 4;
                // The formula holds up to x = 25, which gives 250; 260 no longer fits a byte. The
                // same limit goes for y below.
                px[i] = (byte)(x * 10);
                px[i + 1] = (byte)(y * 10);
                px[i + 2] = 7;
                px[i + 3] = 255;
            }
        var ms = new MemoryStream();
        new ImageWriter().WritePng(px, w, h, ColorComponents.RedGreenBlueAlpha, ms);
        return ms.ToArray();
    }

    /// <summary>A mono 16-bit WAV of <paramref name="frames"/> samples counting up from 0.</summary>
    public static byte[] Wav(int frames)
    {
        // 44 bytes of header, then two bytes a sample. Wav(100) is 244 bytes long, with 236 as its
        // RIFF size and 200 as its data size.
        var b = new byte[44 + frames * 2];
        Encoding.ASCII.GetBytes("RIFF").CopyTo(b, 0);
        // The RIFF size leaves out the first eight bytes, which are the tag and this number
        // itself.
        BinaryPrimitives.WriteInt32LittleEndian(b.AsSpan(4), b.Length - 8);
        Encoding.ASCII.GetBytes("WAVEfmt ").CopyTo(b, 8);
        BinaryPrimitives.WriteInt32LittleEndian(b.AsSpan(16), 16);
        BinaryPrimitives.WriteInt16LittleEndian(b.AsSpan(20), 1);
        BinaryPrimitives.WriteInt16LittleEndian(b.AsSpan(22), 1);
        BinaryPrimitives.WriteInt32LittleEndian(b.AsSpan(24), 8000);
        // Bytes per second: 8000 samples of two bytes. It has to change along with the sample rate
        // or the sample width.
        BinaryPrimitives.WriteInt32LittleEndian(b.AsSpan(28), 16000);
        BinaryPrimitives.WriteInt16LittleEndian(b.AsSpan(32), 2);
        BinaryPrimitives.WriteInt16LittleEndian(b.AsSpan(34), 16);
        Encoding.ASCII.GetBytes("data").CopyTo(b, 36);
        BinaryPrimitives.WriteInt32LittleEndian(b.AsSpan(40), frames * 2);
        for (int i = 0; i < frames; i++)
            BinaryPrimitives.WriteInt16LittleEndian(b.AsSpan(44 + i * 2), (short)i);
        return b;
    }

    /// <summary>One triangle (0,0,0), (1,0,0), (0,1,0) with UVs, in a node "Tri" moved by (2, 0, 0).</summary>
    static string TriangleGltf()
    {
        // Positions take 36 bytes, UVs 24 and indices 6; two more bring the length to 68, a
        // multiple of four. The offsets 36 and 60 used below are repeated in the bufferViews, so
        // both places must change together.
        var buffer = new byte[3 * 12 + 3 * 8 + 3 * 2 + 2];
        float[] pos = [0, 0, 0, 1, 0, 0, 0, 1, 0];
        for (int i = 0; i < 9; i++)
            BinaryPrimitives.WriteSingleLittleEndian(buffer.AsSpan(i * 4), pos[i]);
        float[] uv = [0, 0, 1, 0, 0, 1];
        for (int i = 0; i < 6; i++)
            BinaryPrimitives.WriteSingleLittleEndian(buffer.AsSpan(36 + i * 4), uv[i]);
        for (int i = 0; i < 3; i++)
            BinaryPrimitives.WriteUInt16LittleEndian(buffer.AsSpan(60 + i * 2), (ushort)i);
        string data = Convert.ToBase64String(buffer);
        // With two dollar signs only doubled braces insert a value, which lets the single braces
        // of the JSON stand as they are.
        return $$"""
            {
              "asset": { "version": "2.0" },
              "scene": 0,
              "scenes": [ { "nodes": [0] } ],
              "nodes": [ { "name": "Tri", "mesh": 0, "translation": [2, 0, 0] } ],
              "materials": [ { "name": "Paint", "pbrMetallicRoughness": { "baseColorFactor": [1, 0.5, 0.25, 1] } } ],
              "meshes": [ { "name": "Tri", "primitives": [ { "attributes": { "POSITION": 0, "TEXCOORD_0": 1 }, "indices": 2, "material": 0 } ] } ],
              "buffers": [ { "byteLength": {{buffer.Length}}, "uri": "data:application/octet-stream;base64,{{data}}" } ],
              "bufferViews": [
                { "buffer": 0, "byteOffset": 0, "byteLength": 36 },
                { "buffer": 0, "byteOffset": 36, "byteLength": 24 },
                { "buffer": 0, "byteOffset": 60, "byteLength": 6 }
              ],
              "accessors": [
                { "bufferView": 0, "componentType": 5126, "count": 3, "type": "VEC3", "min": [0, 0, 0], "max": [1, 1, 0] },
                { "bufferView": 1, "componentType": 5126, "count": 3, "type": "VEC2" },
                { "bufferView": 2, "componentType": 5123, "count": 3, "type": "SCALAR" }
              ]
            }
            """;
    }

    public void Dispose()
    {
        try
        {
            Directory.Delete(Root, true);
        }
        catch (IOException)
        {
        }
    }
}
