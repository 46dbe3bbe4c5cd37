/*
 * Generates a complete glTF document as a string from a handful of shape numbers. Write first
 * collects vertex, skin and clip data in lists, then packs each list into one shared byte buffer
 * through its local functions View and Accessor, which return the indices that the JSON refers to.
 * The JSON text is put together last, once the buffer and both lists are complete. Bones are
 * numbered from 0 in the skin data but from 1 as nodes, because node 0 carries the mesh.
 */
using System.Buffers.Binary;
using System.Globalization;
using System.Numerics;
using System.Text;

namespace Vexa.Tools;

/// <summary>
/// Writes a skinned figure as glTF 2.0 text with its buffer inline: a chain of bones standing up along +Y, each with a
/// tube segment around it whose lower ring blends with the bone below, and one looping clip "bend" that swings every
/// bone but the first about Z: 0 at the start, +<see cref="Shape.BendDegrees"/> at a quarter, 0 at half, minus at
/// three quarters. For content that no one can download here (demo characters, test fixtures, benchmarks).
/// </summary>
public static class SkinnedFigure
{
    public sealed record Shape(int Bones = 3, float SegmentLength = 0.5f, float Radius = 0.1f, int Sides = 8, int Rings = 2,
        float ClipLength = 1f, float BendDegrees = 45f, float R = 0.9f, float G = 0.6f, float B = 0.2f);

    /// <summary>The vertices a figure of this shape has.</summary>
    public static int VertexCount(Shape s) => s.Bones * s.Sides * (s.Rings + 1);

    public static string Write(Shape s)
    {
        // The float tests are written as negated comparisons so that NaN is rejected too.
        if (s.Bones < 1 || s.Bones > 255 || s.Sides < 3 || s.Rings < 1 || !(s.SegmentLength > 0) || !(s.Radius > 0) || !(s.ClipLength > 0))
            throw new ArgumentException("The figure's shape is out of range.", nameof(s));
        var buffer = new List<byte>();
        var views = new List<string>();
        var accessors = new List<string>();

        // Appends bytes to the shared buffer and returns the new view's index. Padding comes
        // first, so each view starts at a multiple of 4, which suits the float data.
        int View(ReadOnlySpan<byte> bytes)
        {
            while (buffer.Count % 4 != 0)
                buffer.Add(0);
            // The offset must be taken before the bytes are added, while the count still marks the
            // view's start.
            views.Add($$"""{ "buffer": 0, "byteOffset": {{buffer.Count}}, "byteLength": {{bytes.Length}} }""");
            buffer.AddRange(bytes.ToArray());
            return views.Count - 1;
        }

        // Describes a view's element type and returns the accessor's index. Here 5126 goes with
        // float data and 5123 with 16-bit unsigned data; extra is raw JSON that must bring its own
        // leading comma.
        int Accessor(int view, int componentType, int count, string type, string extra = "")
        {
            accessors.Add($$"""{ "bufferView": {{view}}, "componentType": {{componentType}}, "count": {{count}}, "type": "{{type}}"{{extra}} }""");
            return accessors.Count - 1;
        }

        // Vertices: for each bone, rings from its base to its tip; the base ring leans half on the bone below.
        var positions = new List<float>();
        var normals = new List<float>();
        var joints = new List<ushort>();
        var weights = new List<float>();
        var indices = new List<ushort>();
        // A segment with Rings bands needs one more ring of vertices: 8 sides and 2 bands give 24.
        int perSegment = s.Sides * (s.Rings + 1);
        for (int bone = 0; bone < s.Bones; bone++)
        {
            int first = bone * perSegment;
            for (int ring = 0; ring <= s.Rings; ring++)
            {
                // The cast prevents integer division: bone 1, ring 1 of 2, length 0.5 gives (1 +
                // 0.5) × 0.5 = 0.75.
                float y = (bone + ring / (float)s.Rings) * s.SegmentLength;
                float down = bone > 0 && ring == 0 ? 0.5f : 0f;
                for (int side = 0; side < s.Sides; side++)
                {
                    float a = side * MathF.Tau / s.Sides;
                    float x = MathF.Cos(a), z = MathF.Sin(a);
                    positions.AddRange([x * s.Radius, y, z * s.Radius]);
                    normals.AddRange([x, 0, z]);
                    // These numbers index the skin's joint list, not the nodes. Bone 0 has none
                    // below it, so its second entry is clamped to 0 and carries weight 0.
                    joints.AddRange([(ushort)bone, (ushort)Math.Max(0, bone - 1), 0, 0]);
                    weights.AddRange([1 - down, down, 0, 0]);
                }
            }
            for (int ring = 0; ring < s.Rings; ring++)
            {
                for (int side = 0; side < s.Sides; side++)
                {
                    // Wraps the last side back to the first, closing the tube.
                    int next = (side + 1) % s.Sides;
                    // a and b lie on the lower ring, d and c above them. With the default shape,
                    // bone 1, ring 0, side 7 gives a = 31, b = 24, c = 32, d = 39.
                    ushort a = (ushort)(first + ring * s.Sides + side), b = (ushort)(first + ring * s.Sides + next);
                    ushort c = (ushort)(first + (ring + 1) * s.Sides + next), d = (ushort)(first + (ring + 1) * s.Sides + side);
                    // Counter-clockwise seen from outside, as glTF has front faces.
                    indices.AddRange([a, d, c, a, c, b]);
                }
            }
        }
        int vertexCount = positions.Count / 3;
        float height = s.Bones * s.SegmentLength;
        // glTF requires min and max on the POSITION accessor; y runs from 0 to the full height,
        // 1.5 by default.
        int pos = Accessor(View(Floats(positions)), 5126, vertexCount, "VEC3",
            $", \"min\": [{F(-s.Radius)}, 0, {F(-s.Radius)}], \"max\": [{F(s.Radius)}, {F(height)}, {F(s.Radius)}]");
        int nrm = Accessor(View(Floats(normals)), 5126, vertexCount, "VEC3");
        int jnt = Accessor(View(U16(joints)), 5123, vertexCount, "VEC4");
        int wgt = Accessor(View(Floats(weights)), 5126, vertexCount, "VEC4");
        int idx = Accessor(View(U16(indices)), 5123, indices.Count, "SCALAR");

        // Inverse bind matrices, column-major: bone i sits at height i × length in the bind pose.
        var ibm = new List<float>();
        // The last four numbers are the translation column. It moves a vertex down by its bone's
        // height, so the bind pose cancels out: bone 2 with length 0.5 gets -1.
        for (int bone = 0; bone < s.Bones; bone++)
            ibm.AddRange([1, 0, 0, 0, 0, 1, 0, 0, 0, 0, 1, 0, 0, -bone * s.SegmentLength, 0, 1]);
        int inverseBind = Accessor(View(Floats(ibm)), 5126, s.Bones, "MAT4");

        // The clip: five keys, the swing about Z.
        float[] times = [0, s.ClipLength / 4, s.ClipLength / 2, s.ClipLength * 3 / 4, s.ClipLength];
        float[] angles = [0, s.BendDegrees, 0, -s.BendDegrees, 0];
        int input = Accessor(View(Floats(times)), 5126, times.Length, "SCALAR", $", \"min\": [0], \"max\": [{F(s.ClipLength)}]");
        var rotations = new List<float>();
        foreach (float deg in angles)
        {
            // A quaternion takes half the angle, hence 360 rather than 180: 45 degrees gives about
            // 0.393 radians, so z is about 0.383 and w about 0.924. The order is x, y, z, w.
            float half = deg * MathF.PI / 360f;
            rotations.AddRange([0, 0, MathF.Sin(half), MathF.Cos(half)]);
        }
        int output = Accessor(View(Floats(rotations)), 5126, times.Length, "VEC4");

        var nodes = new StringBuilder();
        nodes.Append("""{ "name": "Body", "mesh": 0, "skin": 0 }""");
        for (int bone = 0; bone < s.Bones; bone++)
        {
            nodes.Append(",\n    ");
            // Bone i is node i + 1, so its child is node i + 2; the last bone has none.
            string children = bone + 1 < s.Bones ? $", \"children\": [{bone + 2}]" : "";
            // Relative to the parent bone, so one segment length is enough at each level.
            string translation = bone > 0 ? $", \"translation\": [0, {F(s.SegmentLength)}, 0]" : "";
            nodes.Append($$"""{ "name": "Bone{{bone}}"{{translation}}{{children}} }""");
        }
        // Lists nodes 1 to Bones in bone order, which the vertex joints and the inverse bind
        // matrices both rely on.
        var jointList = string.Join(", ", Enumerable.Range(1, s.Bones));
        var samplers = new StringBuilder();
        var channels = new StringBuilder();
        // The samplers share one pair of accessors. Because the bones are nested, the swings add
        // up: with three bones at 45 degrees, the last leans 90.
        for (int bone = 1; bone < s.Bones; bone++)
        {
            if (bone > 1)
            {
                samplers.Append(", ");
                channels.Append(", ");
            }
            samplers.Append($$"""{ "input": {{input}}, "output": {{output}}, "interpolation": "LINEAR" }""");
            channels.Append($$"""{ "sampler": {{bone - 1}}, "target": { "node": {{bone + 1}}, "path": "rotation" } }""");
        }
        // glTF does not allow empty channel arrays, so a single-bone figure leaves the whole
        // property out.
        string animations = s.Bones > 1
            ? ",\n  \"animations\": [ { \"name\": \"bend\", \"samplers\": [ " + samplers + " ], \"channels\": [ " + channels + " ] } ]"
            : "";
        return $$"""
{
  "asset": { "version": "2.0", "generator": "vexa figure" },
  "scene": 0,
  "scenes": [ { "nodes": [0, 1] } ],
  "nodes": [
    {{nodes}}
  ],
  "skins": [ { "joints": [{{jointList}}], "skeleton": 1, "inverseBindMatrices": {{inverseBind}} } ],
  "materials": [ { "name": "Skin", "pbrMetallicRoughness": { "baseColorFactor": [{{F(s.R)}}, {{F(s.G)}}, {{F(s.B)}}, 1], "metallicFactor": 0 } } ],
  "meshes": [ { "name": "Body", "primitives": [ { "attributes": { "POSITION": {{pos}}, "NORMAL": {{nrm}}, "JOINTS_0": {{jnt}}, "WEIGHTS_0": {{wgt}} }, "indices": {{idx}}, "material": 0 } ] } ],
  "buffers": [ { "byteLength": {{buffer.Count}}, "uri": "data:application/octet-stream;base64,{{Convert.ToBase64String(buffer.ToArray())}}" } ],
  "bufferViews": [
    {{string.Join(",\n    ", views)}}
  ],
  "accessors": [
    {{string.Join(",\n    ", accessors)}}
  ]{{animations}}
}
""";
    }

    /// <summary>
    /// Invariant culture keeps the decimal point a dot, since a comma would break the JSON arrays.
    /// </summary>
    static string F(float f) => f.ToString("R", CultureInfo.InvariantCulture);

    /// <summary>
    /// glTF buffers are little-endian, so the byte order is fixed here whatever the machine's own.
    /// </summary>
    static byte[] Floats(IReadOnlyList<float> v)
    {
        var b = new byte[v.Count * 4];
        for (int i = 0; i < v.Count; i++)
            BinaryPrimitives.WriteSingleLittleEndian(b.AsSpan(i * 4), v[i]);
        return b;
    }

    static byte[] U16(IReadOnlyList<ushort> v)
    {
        var b = new byte[v.Count * 2];
        for (int i = 0; i < v.Count; i++)
            BinaryPrimitives.WriteUInt16LittleEndian(b.AsSpan(i * 2), v[i]);
        return b;
    }
}
