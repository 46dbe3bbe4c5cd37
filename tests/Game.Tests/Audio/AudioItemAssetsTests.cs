/*
 * Packs sound, group and item records into an in-memory bundle and reads them back through
 * AudioItemAssets, from C# and from Lua. Bundle writes both good and deliberately bad records, and
 * the tests pick them by name. Loading a bundle registers it under BundleName, which is how
 * AudioItemAssets.Load finds it, so each test unloads it in a finally block before another test
 * loads the same name.
 */
using Corvane;
using Game.Tests.Bindings;
using Vexa;
using Vexa.Assets;

namespace Game.Tests.Audio;

/// <summary>Sound items and groups authored as data records of a bundle, read for the scripts and played from Lua.</summary>
public sealed class AudioItemAssetsTests : Core.EngineTest
{
    const string BundleName = "sounds/records";

    /// <summary>
    /// A variant inside subItems is not a record of its own but a list of such two-element lists,
    /// name first and value second.
    /// </summary>
    static FieldValue Pair(string name, FieldValue value) => FieldValue.Of([FieldValue.Of(name), value]);

    static FieldValue Sound(string name) => FieldValue.Of(new AssetRef("", name, SoundAsset.Tag));

    static DataAsset Record(string type, params (string Name, FieldValue Value)[] fields)
        => new(type, new FieldSet(fields.Select(f => new KeyValuePair<string, FieldValue>(f.Name, f.Value)).ToArray()));

    /// <summary>
    /// The result must be unloaded by the caller. With extraVariants at 0, the "many" record
    /// already holds one variant more than MaxVariants.
    /// </summary>
    static AssetBundle Bundle(int extraVariants = 0)
    {
        var w = new BundleWriter();
        // One channel at 1000 Hz with 1000 bytes is 500 samples of 16 bits, which gives the length
        // of 0.5 s checked below.
        w.Add("beep", SoundAsset.Tag, new SoundAsset(1, 1000, new byte[1000]).Encode());
        // A group with room for one sound; items "a" and "b" both refer to it, so they compete for
        // that one place.
        w.Add("one", DataAsset.Tag, Record(AudioItemAssets.GroupRecord,
            ("eliminationMode", FieldValue.Of("SkipCurrent")), ("maxCount", FieldValue.Of(1L))).Encode());
        // The first variant sets weight, pitch and fade-out, the second just its clip, so one item
        // shows both read values and defaults. The weight is written as an integer and must still
        // be read as a float.
        w.Add("a", DataAsset.Tag, Record(AudioItemAssets.ItemRecord,
            ("playMode", FieldValue.Of("RandomPick")), ("volume", FieldValue.Of(0.5)), ("interval", FieldValue.Of(0L)),
            ("audioGroup", FieldValue.Of(new AssetRef("", "one", DataAsset.Tag))),
            ("subItems", FieldValue.Of([
                FieldValue.Of([Pair("audioClip", Sound("beep")), Pair("weight", FieldValue.Of(3L)), Pair("pitch", FieldValue.Of(1.5)), Pair("fadeOutTime", FieldValue.Of(0.25))]),
                FieldValue.Of([Pair("audioClip", Sound("beep"))]),
            ]))).Encode());
        w.Add("b", DataAsset.Tag, Record(AudioItemAssets.ItemRecord,
            ("audioGroup", FieldValue.Of(new AssetRef("", "one", DataAsset.Tag))),
            ("subItems", FieldValue.Of([FieldValue.Of([Pair("audioClip", Sound("beep"))])]))).Encode());
        w.Add("many", DataAsset.Tag, Record(AudioItemAssets.ItemRecord,
            ("subItems", FieldValue.Of(Enumerable.Repeat(FieldValue.Of([Pair("audioClip", Sound("beep"))]), AudioItemAssets.MaxVariants + 1 + extraVariants).ToArray()))).Encode());
        w.Add("text", TextAsset.Tag, "not a record"u8);
        // Two faults in one record: a play mode name that does not exist and a reference to a
        // sound the bundle lacks.
        w.Add("silent", DataAsset.Tag, Record(AudioItemAssets.ItemRecord,
            ("playMode", FieldValue.Of("Loudest")), ("subItems", FieldValue.Of([FieldValue.Of([Pair("audioClip", Sound("nothing"))])]))).Encode());
        return AssetBundle.LoadFromMemory(w.ToArray(), BundleName)!;
    }

    [Fact]
    public void An_item_record_gives_its_fields_variants_and_shared_group_and_plays_from_Lua()
    {
        var bundle = Bundle();
        try
        {
            var a = AudioItemAssets.Load(BundleName, "a")!;
            // A second Load of the same name returns the same object, so play counters on an item
            // are shared by its users.
            Assert.Same(a, AudioItemAssets.Load(BundleName, "a"));
            Assert.Equal(AudioItem.AudioPlayMode.RandomPick, a.playMode);
            Assert.Equal(0.5f, a.volume);
            Assert.Equal(2, a.subItems.Length);
            Assert.Equal((3f, 1.5f, 0.25f, 1f), (a.subItems[0].weight, a.subItems[0].pitch, a.subItems[0].fadeOutTime, a.subItems[0].volume));
            // A field the variant leaves out keeps the neutral value.
            Assert.Equal((1f, 1f, 1f), (a.subItems[1].weight, a.subItems[1].pitch, a.subItems[1].volume));
            Assert.Same(a.subItems[0].audioClip, a.subItems[1].audioClip);
            Assert.Equal(0.5f, a.subItems[0].audioClip!.Length);
            Assert.True(a.IsValid());
            var b = AudioItemAssets.Load(BundleName, "b")!;
            // Both items must hold one group object; with two copies each would count for itself
            // and maxCount would not limit them together.
            Assert.Same(a.audioGroup, b.audioGroup);
            Assert.Equal((AudioGroup.EliminationMode.SkipCurrent, 1), (a.audioGroup!.eliminationMode, a.audioGroup.maxCount));

            using var lua = new LuaGame();
            lua.Run("""
                local root = Vexa.SceneObject.New("pool").Transform
                pool = Corvane.AudioSourcePool.New(root, root)
                a = Corvane.AudioItemAssets.Load("sounds/records", "a")
                c = a:Play(pool)
                c:Play()
                -- The shared group holds one sound: the other item is refused while it lasts.
                refused = not Corvane.AudioItemAssets.Load("sounds/records", "b"):Play(pool).IsPlaying
                """);
            Assert.Equal(true, lua.Eval("c.IsPlaying"));
            Assert.Equal(true, lua.Eval("refused"));
            // Ten steps of an eighth of a second are 1.25 s, more than the 0.5 s clip lasts at
            // either variant's pitch.
            Step(10);
            // The end of the clip alone does not free the place in the group; FinshAudio does, so
            // "b" can be accepted next.
            lua.Run("c:Update(); if not c.IsPlaying then c:FinshAudio() end");
            Assert.Equal(false, lua.Eval("c.IsPlaying"));
            Assert.Equal(true, lua.Eval("""Corvane.AudioItemAssets.Load("sounds/records", "b"):Play(pool) ~= nil"""));
            // The one counted sound is the new one from "b": the place held by "a" was given back,
            // and a refused play would have left 0.
            Assert.Equal(1, b.audioGroup!.playingCount);
        }
        finally
        {
            bundle.Unload(true);
        }
    }

    /// <summary>
    /// One row per way to fail: bundle not loaded, name absent, asset that is no data record,
    /// record of another type, and too many variants.
    /// </summary>
    [Theory]
    [InlineData("nowhere/bundle", "a", "is not loaded")]
    [InlineData(BundleName, "missing", "no record missing")]
    [InlineData(BundleName, "text", "no record text")]
    [InlineData(BundleName, "one", "is a AudioGroup, not a AudioItem")]
    [InlineData(BundleName, "many", "more than 64")]
    public void What_is_no_readable_item_record_gives_nil_with_its_reason(string bundleName, string asset, string reason)
    {
        var bundle = Bundle();
        var warnings = new List<string>();
        // Keeps warnings alone, so a reason logged at another level does not satisfy the test.
        void Hear(LogLevel level, string text)
        {
            if (level == LogLevel.Warning)
                warnings.Add(text);
        }
        Log.Message += Hear;
        try
        {
            Assert.Null(AudioItemAssets.Load(bundleName, asset));
            Assert.Contains(warnings, w => w.Contains(reason, StringComparison.Ordinal));
        }
        finally
        {
            // Log.Message outlives the test; without this the handler would go on collecting the
            // messages of later tests.
            Log.Message -= Hear;
            bundle.Unload(true);
        }
    }

    [Fact]
    public void An_unknown_play_mode_and_a_missing_sound_are_said_and_leave_an_item_that_is_not_valid()
    {
        var bundle = Bundle();
        try
        {
            var item = AudioItemAssets.Load(BundleName, "silent")!;
            // An unknown mode name falls back to SequencePick and the item is still returned; it
            // is the missing clip that leaves it without anything playable.
            Assert.Equal(AudioItem.AudioPlayMode.SequencePick, item.playMode);
            Assert.Null(item.subItems[0].audioClip);
            Assert.False(item.IsValid());
        }
        finally
        {
            bundle.Unload(true);
        }
    }
}
