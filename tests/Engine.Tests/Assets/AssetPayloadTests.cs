/*
 * Checks that each asset kind survives encoding and decoding, and that payloads with impossible
 * indices are refused. RoundTrip carries an encoded asset through a deflated bundle and a typed
 * load, so it covers the writer, the loader and the decoder chosen by tag as well as the payload
 * format. The refusal tests call Decode directly instead, which lets them see the
 * BundleFormatException itself. The small record types at the end are targets for turning a
 * DataAsset into a typed object.
 */
using System.Numerics;
using Vexa;
using Vexa.Assets;

namespace Engine.Tests.Assets;

public class AssetPayloadTests
{
    /// <summary>
    /// The tag has to belong to T: the entry is looked up by name and type, and a mismatch would
    /// give null here and fail later in the caller.
    /// </summary>
    static T RoundTrip<T>(string name, string tag, byte[] payload) where T : Asset
    {
        var w = new BundleWriter();
        w.Add(name, tag, payload, deflate: true);
        return AssetBundle.LoadFromMemory(w.ToArray())!.LoadAsset<T>(name)!;
    }

    [Fact]
    public void Mesh_round_trips_with_skin_and_sub_meshes()
    {
        // The arrays must agree on three vertices: one normal, one UV and one weight vector each,
        // but four joint numbers each, hence 12. Joint numbers 0 and 1 point into the two bind
        // poses and joint names.
        var mesh = new MeshAsset
        {
            Positions = [Vector3.Zero, Vector3.UnitX, Vector3.UnitY],
            Normals = [-Vector3.UnitZ, -Vector3.UnitZ, -Vector3.UnitZ],
            Uv0 = [Vector2.Zero, Vector2.UnitX, Vector2.UnitY],
            Joints = [0, 0, 0, 0, 1, 0, 0, 0, 1, 0, 0, 0],
            Weights = [Vector4.UnitX, Vector4.UnitX, Vector4.UnitX],
            BindPoses = [Matrix4x4.Identity, Matrix4x4.CreateTranslation(1, 2, 3)],
            JointNames = ["hip", "spine"],
            Indices = [0, 1, 2],
            SubMeshes = [new SubMeshData(0, 3)],
            BoundsMin = Vector3.Zero,
            BoundsMax = Vector3.One,
        };
        var back = RoundTrip<MeshAsset>("tri", MeshAsset.Tag, mesh.Encode());
        Assert.Equal(mesh.Positions, back.Positions);
        Assert.Equal(mesh.Normals, back.Normals);
        Assert.Equal(mesh.Joints, back.Joints);
        Assert.Equal(mesh.BindPoses, back.BindPoses);
        Assert.Equal(mesh.JointNames, back.JointNames);
        Assert.Equal(mesh.SubMeshes, back.SubMeshes);
        // An optional array that was not set comes back as null, not as an empty array.
        Assert.Null(back.Tangents);
        Assert.Equal(Vector3.One, back.BoundsMax);
    }

    [Fact]
    public void Mesh_with_an_index_past_its_vertices_is_refused()
    {
        var mesh = new MeshAsset { Positions = [Vector3.Zero], Indices = [0, 0, 0] };
        byte[] payload = mesh.Encode();
        // Counts 32 bytes back from the end to land in the last index. The mesh has one vertex, so
        // only index 0 is valid and 9 is out of range. The position depends on what Encode writes
        // after the indices, so a change to that tail must be matched here.
        payload[^(24 + 4 + 4)] = 9;
        Assert.Throws<BundleFormatException>(() => MeshAsset.Decode(payload));
    }

    [Fact]
    public void Template_keeps_tree_components_fields_and_references()
    {
        // One field for each of several value kinds, including text beyond ASCII, a reference to
        // another object by its index in the tree, and a list that mixes a vector with a null.
        var fields = new FieldSet([
            new("speed", FieldValue.Of(2.5)),
            new("count", FieldValue.Of(3L)),
            new("title", FieldValue.Of("登录")),
            new("target", FieldValue.OfObject(1, "Camera")),
            new("icon", FieldValue.Of(new AssetRef("ui/common", "icon", ImageAsset.Tag))),
            new("tint", FieldValue.OfColor(new Vector4(1, 0.5f, 0, 1))),
            new("path", FieldValue.Of([FieldValue.Of(new Vector3(1, 2, 3)), FieldValue.Null])),
        ]);
        // A parent is given as an index into this same list, with -1 for a root, so eye hangs
        // under root at 0. Its settings differ from those of root, so swapped or dropped fields
        // show up.
        var template = new TemplateAsset([
            new ObjectData("root", -1, true, 0, "Untagged", Vector3.Zero, Quaternion.Identity, Vector3.One,
                [new ComponentData("Mover", true, fields)]),
            new ObjectData("eye", 0, false, 5, "MainCamera", new Vector3(0, 1, -10), Quaternion.CreateFromYawPitchRoll(1, 0, 0), new Vector3(2),
                [new ComponentData("Camera", false, FieldSet.Empty)]),
        ]);
        var back = RoundTrip<TemplateAsset>("hero", TemplateAsset.Tag, template.Encode());
        Assert.Equal(2, back.Objects.Count);
        var eye = back.Objects[1];
        Assert.Equal(("eye", 0, false, 5, "MainCamera"), (eye.Name, eye.Parent, eye.Active, eye.Layer, eye.Tag));
        Assert.Equal(new Vector3(0, 1, -10), eye.LocalPosition);
        Assert.False(eye.Components[0].Enabled);
        var f = back.Objects[0].Components[0].Fields;
        Assert.Equal(2.5, f.Get("speed").Float);
        Assert.Equal(3, f.Get("count").Int);
        Assert.Equal("登录", f.Get("title").String);
        Assert.Equal((1, "Camera"), (f.Get("target").ObjectIndex, f.Get("target").ComponentType));
        Assert.Equal(new AssetRef("ui/common", "icon", "image"), f.Get("icon").Asset);
        Assert.Equal(FieldKind.Color, f.Get("tint").Kind);
        Assert.Equal(new Vector3(1, 2, 3), f.Get("path").Items[0].Vector3);
        // Asking for a field that was not written gives a value of kind Null and does not throw.
        Assert.Equal(FieldKind.Null, f.Get("nothing").Kind);
    }

    [Fact]
    public void Tree_references_outside_the_tree_are_refused()
    {
        // The tree holds one object, so 0 is the only index a reference may use and 7 points
        // outside.
        var bad = new SceneAsset("s", [
            new ObjectData("a", -1, true, 0, "", Vector3.Zero, Quaternion.Identity, Vector3.One,
                [new ComponentData("X", true, new FieldSet([new("r", FieldValue.OfObject(7))]))]),
        ]);
        Assert.Throws<BundleFormatException>(() => SceneAsset.Decode(bad.Encode()));
    }

    [Fact]
    public void Material_data_atlas_sound_and_font_round_trip()
    {
        var material = new MaterialAsset
        {
            Shader = "Lit", RenderQueue = 3000, Keywords = ["FOG_ON"],
            Properties = [
                new MaterialProperty("_Color", MaterialPropertyKind.Color, new Vector4(1, 0, 0, 1), default),
                new MaterialProperty("_MainTex", MaterialPropertyKind.Texture, new Vector4(1, 1, 0, 0), new AssetRef("", "bg", "image")),
            ],
        };
        var m = RoundTrip<MaterialAsset>("red", MaterialAsset.Tag, material.Encode());
        Assert.Equal(("Lit", 3000), (m.Shader, m.RenderQueue));
        Assert.True(m.TryGetProperty("_MainTex", out var tex));
        Assert.Equal("bg", tex.Texture.Asset);

        var data = RoundTrip<DataAsset>("cfg", DataAsset.Tag,
            new DataAsset("ServerEntry", new FieldSet([new("port", FieldValue.Of(7000L))])).Encode());
        // Read goes through the function registered under the data's type name. Asking for a type
        // it does not produce, such as string, gives null.
        DataAsset.RegisterRecord("ServerEntry", d => new ServerEntry((int)d.Fields.Get("port").Int));
        Assert.Equal(7000, data.Read<ServerEntry>()!.Port);
        Assert.Null(data.Read<string>());
        // ToRecord needs no registration: it fills the public field whose name matches, in a class
        // or a struct.
        Assert.Equal(7000, data.ToRecord<ServerRecord>().port);
        Assert.Equal(7000, data.ToRecord<ServerStruct>().port);

        var atlas = RoundTrip<SpriteAtlasAsset>("icons", SpriteAtlasAsset.Tag, new SpriteAtlasAsset
        {
            Texture = new AssetRef("", "icons_image", "image"),
            Sprites = [new SpriteData("ok", new Vector4(0, 0, 16, 16), new Vector2(0.5f), new Vector4(2), 100)],
        }.Encode());
        Assert.True(atlas.TryGetSprite("ok", out var ok));
        Assert.Equal(16, ok.Rect.Z);

        var sound = RoundTrip<SoundAsset>("beep", SoundAsset.Tag, new SoundAsset(2, 22050, new byte[8]).Encode());
        // Two channels of two bytes make four bytes a frame, so 8 bytes hold 2 frames.
        Assert.Equal((2, 22050, 2), (sound.Channels, sound.SampleRate, sound.FrameCount));

        var font = RoundTrip<FontAsset>("cjk", FontAsset.Tag, new FontAsset(new byte[] { 9, 8, 7 }, 1).Encode());
        Assert.Equal((1, 3), (font.FaceIndex, font.FontFile.Length));
    }

    sealed record ServerEntry(int Port);

    /// <summary>
    /// The initial port of -1 differs from the stored 7000, so a field left unfilled would be
    /// noticed.
    /// </summary>
    sealed class ServerRecord
    {
        public int port = -1;
        public string host = "localhost";
    }

    struct ServerStruct
    {
        public int port;

        public ServerStruct() => port = -1;
    }
}
