/*
 * Checks the importers by a full round trip: each test writes a source file into a TempContent
 * tree, runs ContentBuilder over it, opens the bundle it produced and compares the loaded asset
 * with numbers known beforehand. The skin test takes its source from SkinnedGltf, which packs a
 * tiny model into one JSON string, so its expected values can be worked out by hand. The sound
 * test uses a recorded fixture and therefore checks ranges instead of exact samples.
 */
using System.Buffers.Binary;
using System.Numerics;
using Vexa;
using Vexa.Tools;

namespace App.Tests;

public class ImportTests
{
    [Fact]
    public void Skinned_gltf_keeps_joints_weights_bind_poses_and_bones()
    {
        using var content = new TempContent();
        content.Write("bundles/models/skin/skin.gltf", SkinnedGltf());
        var result = ContentBuilder.Build(content.Source, content.Output);
        // The bundle is named after the folder below bundles, and RelativePath says where its file
        // lies in the output. Single throws if the name is missing or occurs twice.
        var bundle = AssetBundle.LoadFromFile(Path.Combine(content.Output, result.AssetBundles.Single(b => b.Name == "models/skin").RelativePath))!;

        var mesh = bundle.LoadAsset<MeshAsset>("skin_Body")!;
        // Four joint slots per vertex, three vertices, flattened to 12 numbers. Each number
        // indexes JointNames, not the glTF nodes. The second vertex is half Spine (slot 0, joint
        // 1) and half Hip (slot 1, joint 0); the third has its whole weight in slot 1, so it
        // follows Hip.
        Assert.Equal(new ushort[] { 0, 0, 0, 0, 1, 0, 0, 0, 1, 0, 0, 0 }, mesh.Joints);
        Assert.Equal([Vector4.UnitX, new Vector4(0.5f, 0.5f, 0, 0), Vector4.UnitY], mesh.Weights!);
        Assert.Equal(["Hip", "Spine"], mesh.JointNames!);
        // The spine sits at (1, 1, 0) in glTF, so at (-1, 1, 0) here; its inverse bind pose moves back by (1, -1, 0).
        Assert.Equal(new Vector3(1, -1, 0), mesh.BindPoses![1].Translation);

        var template = bundle.LoadAsset<TemplateAsset>("skin")!;
        // The root named after the file takes index 0 and pushes each node up by one: Hip is node
        // 1 but object 2, Spine is node 2 but object 3. The bone references checked below use
        // these object indices.
        Assert.Equal(["skin", "Body", "Hip", "Spine"], template.Objects.Select(o => o.Name));
        Assert.Equal(new Vector3(-1, 1, 0), template.Objects[3].LocalPosition);
        var renderer = template.Objects[1].Components.Single();
        Assert.Equal("SkinnedMeshRenderer", renderer.TypeName);
        Assert.Equal([2, 3], renderer.Fields.Get("bones").Items.Select(b => b.ObjectIndex));
    }

    [Fact]
    public void Ogg_vorbis_decodes_to_pcm()
    {
        using var content = new TempContent();
        content.WriteBytes("bundles/sounds/ogg/tone.ogg", File.ReadAllBytes(Path.Combine(ContentBuilderTests.RepoRoot(), "tests/App.Tests/Fixtures/tone.ogg")));
        var result = ContentBuilder.Build(content.Source, content.Output);
        var bundle = AssetBundle.LoadFromFile(Path.Combine(content.Output, result.AssetBundles.Single(b => b.Name == "sounds/ogg").RelativePath))!;
        var sound = bundle.LoadAsset<SoundAsset>("tone")!;
        Assert.Equal((2, 22050), (sound.Channels, sound.SampleRate));
        // 2205 frames at 22050 Hz are a tenth of a second; up to 1024 further frames are accepted.
        Assert.InRange(sound.FrameCount, 2205, 2205 + 1024);
        int peak = 0;
        var pcm = sound.Pcm16.Span;
        // Two bytes make one sample, so this walks both channels in turn, and the i + 1 test keeps
        // the read inside the span.
        for (int i = 0; i + 1 < pcm.Length; i += 2)
            peak = Math.Max(peak, Math.Abs((int)BinaryPrimitives.ReadInt16LittleEndian(pcm[i..])));
        // Roughly a quarter to a half of the 16-bit full scale of 32767, so silence, noise at full
        // volume and a wrong byte order are likely to fall outside.
        Assert.InRange(peak, 8000, 16000);
    }

    /// <summary>A triangle skinned to two joints, Hip and its child Spine at (1, 1, 0).</summary>
    static string SkinnedGltf()
    {
        // The order of the writes below fixes the byte offsets that the bufferViews repeat, so a
        // changed or moved block means changing those too. The blocks add up as 36 + 24 + 48 + 64
        // + 64 + 8 = 244 bytes.
        var b = new List<byte>();
        // glTF buffers are little-endian, so the bytes are written that way whatever the machine's
        // own order is.
        void F(params float[] v) { foreach (var x in v) { var t = new byte[4]; BinaryPrimitives.WriteSingleLittleEndian(t, x); b.AddRange(t); } }
        void U16(params ushort[] v) { foreach (var x in v) { var t = new byte[2]; BinaryPrimitives.WriteUInt16LittleEndian(t, x); b.AddRange(t); } }
        F(0, 0, 0, 1, 0, 0, 0, 1, 0);                         // positions, 36 bytes at 0
        U16(0, 0, 0, 0, 1, 0, 0, 0, 1, 0, 0, 0);              // joints, 24 bytes at 36
        F(1, 0, 0, 0, 0.5f, 0.5f, 0, 0, 0, 1, 0, 0);          // weights, 48 bytes at 60
        F(1, 0, 0, 0, 0, 1, 0, 0, 0, 0, 1, 0, 0, 0, 0, 1);    // inverse bind of Hip, 64 bytes at 108
        F(1, 0, 0, 0, 0, 1, 0, 0, 0, 0, 1, 0, -1, -1, 0, 1);  // inverse bind of Spine, column-major, at 172
        // Three indices take 6 bytes, which is the length the last bufferView gives; the fourth
        // value just rounds the block up to 8.
        U16(0, 1, 2, 0);                                      // indices (padded), at 236
        string data = Convert.ToBase64String(b.ToArray());
        // With two dollar signs a single brace is plain JSON and a double brace inserts a value,
        // here the byte count and the base64 data.
        return $$"""
            {
              "asset": { "version": "2.0" },
              "scene": 0,
              "scenes": [ { "nodes": [0, 1] } ],
              "nodes": [
                { "name": "Body", "mesh": 0, "skin": 0 },
                { "name": "Hip", "children": [2] },
                { "name": "Spine", "translation": [1, 1, 0] }
              ],
              "skins": [ { "joints": [1, 2], "inverseBindMatrices": 3 } ],
              "meshes": [ { "name": "Body", "primitives": [ { "attributes": { "POSITION": 0, "JOINTS_0": 1, "WEIGHTS_0": 2 }, "indices": 4 } ] } ],
              "buffers": [ { "byteLength": {{b.Count}}, "uri": "data:application/octet-stream;base64,{{data}}" } ],
              "bufferViews": [
                { "buffer": 0, "byteOffset": 0, "byteLength": 36 },
                { "buffer": 0, "byteOffset": 36, "byteLength": 24 },
                { "buffer": 0, "byteOffset": 60, "byteLength": 48 },
                { "buffer": 0, "byteOffset": 108, "byteLength": 128 },
                { "buffer": 0, "byteOffset": 236, "byteLength": 6 }
              ],
              "accessors": [
                { "bufferView": 0, "componentType": 5126, "count": 3, "type": "VEC3", "min": [0, 0, 0], "max": [1, 1, 0] },
                { "bufferView": 1, "componentType": 5123, "count": 3, "type": "VEC4" },
                { "bufferView": 2, "componentType": 5126, "count": 3, "type": "VEC4" },
                { "bufferView": 3, "componentType": 5126, "count": 2, "type": "MAT4" },
                { "bufferView": 4, "componentType": 5123, "count": 3, "type": "SCALAR" }
              ]
            }
            """;
    }
}
