/*
 * Checks which fields JsonMapper reads and writes, how it converts values and which input it
 * refuses. Record gathers the supported field kinds next to fields that must be left alone, and
 * its accessors expose the private ones to the assertions. One test reads a full document, one
 * covers defaults and refusals, and one sends an object through ToJson and back.
 */
using System.Numerics;
using Vexa;

namespace Engine.Tests.Core;

public class JsonMapperTests
{
    public enum Mode
    {
        Off = 0,
        Fast = 2,
    }

    public class Base
    {
        public int baseValue;
    }

    public class Record : Base
    {
        public string? name;
        public float ratio;
        public double precise;
        public long big;
        public byte small;
        public bool flag;
        public char letter;
        public Mode mode;
        public int? maybe;
        public int[]? numbers;
        public List<Inner>? inners;
        public Inner? child;
        public Vector3 position;

        [NonSerialized]
        public int skipped;

        /// <summary>
        /// The attribute brings a private field into the mapping; notAuthored below has none and is
        /// ignored both ways.
        /// </summary>
        [AuthoredField]
        int hidden;

        int notAuthored;

        /// <summary>
        /// A readonly field is not assigned from JSON: the document offers 9 and the value stays 7.
        /// </summary>
        public readonly int fixedValue = 7;

        public int Hidden => hidden;

        public int NotAuthored => notAuthored;

        public void SetPrivate(int h, int n)
        {
            hidden = h;
            notAuthored = n;
        }
    }

    public class Inner
    {
        public string? id;
    }

    public struct Pair
    {
        public int a;
        public int b;
    }

    [Fact]
    public void Reads_public_and_marked_fields()
    {
        // Besides ordinary values, the text names fields that must not be set and an unknown
        // member with nested content, which must be skipped whole for the read to succeed.
        var r = JsonMapper.FromJson<Record>("""
            {"baseValue":1,"name":"n","ratio":0.5,"precise":1e-9,"big":9007199254740993,"small":255,"flag":true,
             "letter":"z","mode":"Fast","maybe":null,"numbers":[1,2],"inners":[{"id":"x"},{"id":null}],
             "child":{"id":"c"},"position":{"x":1,"y":2,"z":3},"skipped":5,"hidden":6,"notAuthored":8,
             "fixedValue":9,"unknown":{"deep":[1]}}
            """)!;
        Assert.Equal(1, r.baseValue);
        Assert.Equal("n", r.name);
        Assert.Equal(0.5f, r.ratio);
        Assert.Equal(1e-9, r.precise);
        // This is 2^53 + 1, which a double can't hold, so a conversion by way of double would
        // return a neighbouring number.
        Assert.Equal(9007199254740993L, r.big);
        Assert.Equal((byte)255, r.small);
        Assert.True(r.flag);
        Assert.Equal('z', r.letter);
        Assert.Equal(Mode.Fast, r.mode);
        Assert.Null(r.maybe);
        Assert.Equal([1, 2], r.numbers!);
        Assert.Equal("x", r.inners![0].id);
        Assert.Null(r.inners[1].id);
        Assert.Equal("c", r.child!.id);
        Assert.Equal(new Vector3(1, 2, 3), r.position);
        Assert.Equal(0, r.skipped);
        Assert.Equal(6, r.Hidden);
        Assert.Equal(0, r.NotAuthored);
        Assert.Equal(7, r.fixedValue);
    }

    [Fact]
    public void Missing_members_keep_their_defaults_and_numbers_are_checked()
    {
        // An enum is accepted as a number as well as by name, and 3.0 fits a byte because it has
        // no fraction.
        var r = JsonMapper.FromJson<Record>("{\"mode\":2,\"small\":3.0}")!;
        Assert.Equal(Mode.Fast, r.mode);
        Assert.Equal((byte)3, r.small);
        Assert.Null(r.name);

        // Refused in turn: a value above the byte range, a fraction for an integer, a number for a
        // bool, null for a struct, a trailing comma, and an array where an object is expected. A
        // bare null is valid and gives null.
        Assert.Throws<ArgumentException>(() => JsonMapper.FromJson<Record>("{\"small\":256}"));
        Assert.Throws<ArgumentException>(() => JsonMapper.FromJson<Record>("{\"small\":1.5}"));
        Assert.Throws<ArgumentException>(() => JsonMapper.FromJson<Record>("{\"flag\":1}"));
        Assert.Throws<ArgumentException>(() => JsonMapper.FromJson<Record>("{\"position\":null}"));
        Assert.Throws<ArgumentException>(() => JsonMapper.FromJson<Record>("{\"name\":\"a\",}"));
        Assert.Throws<ArgumentException>(() => JsonMapper.FromJson<Record>("[1]"));
        Assert.Null(JsonMapper.FromJson<Record>("null"));
    }

    [Fact]
    public void Writes_what_it_reads()
    {
        var r = new Record { name = "a\"b", ratio = 1.5f, numbers = [3], child = new Inner { id = "c" }, mode = Mode.Fast, maybe = 4 };
        // Gives both private fields a value, so that 11 coming back and 12 being lost shows which
        // one was written.
        r.SetPrivate(11, 12);
        string json = JsonMapper.ToJson(r);
        var back = JsonMapper.FromJson<Record>(json)!;
        Assert.Equal("a\"b", back.name);
        Assert.Equal(1.5f, back.ratio);
        Assert.Equal([3], back.numbers!);
        Assert.Equal("c", back.child!.id);
        Assert.Equal(Mode.Fast, back.mode);
        Assert.Equal(4, back.maybe);
        Assert.Equal(11, back.Hidden);
        Assert.Equal(0, back.NotAuthored);
        Assert.DoesNotContain("skipped", json, StringComparison.Ordinal);

        // The exact text fixes the output as compact and in field order.
        Assert.Equal("{\"a\":1,\"b\":2}", JsonMapper.ToJson(new Pair { a = 1, b = 2 }));
        Assert.Equal(2, JsonMapper.FromJson<Pair>("{\"b\":2}").b);
    }
}
