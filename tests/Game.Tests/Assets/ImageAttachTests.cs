/*
 * Tests how ImageAttach puts a pooled sprite on an Image: within the call when the pool has it,
 * otherwise by waiting in ImageAttachs until a later Update finds it. The sprites come from
 * LineAtlas, a text-only atlas that SpritePools reads through LineAtlasKind. The constructor
 * installs that kind, resets the process-wide pool and waiting list, and serves the ui/icons
 * bundle; Dispose stops them again and puts the engine's kind back. Tests step the loading through
 * RetryUntil and watch the atlas reference count, which must follow the sprites on show.
 */
using System.Numerics;
using System.Text;
using Glimr.WebGL;
using Vexa;
using Vexa.UI;

namespace Game.Tests.Assets;

public sealed class ImageAttachTests : DeliveryFixture
{
    /// <summary>An atlas whose payload lines are sprite names; each becomes a UI sprite.</summary>
    sealed class LineAtlas : Asset
    {
        public const string Tag = "line-atlas";
        public readonly Dictionary<string, Sprite> Sprites = new();

        public override string TypeTag => Tag;

        /// <summary>
        /// The payload "a\nb\n" gives two sprites, a and b: the empty piece after the last newline
        /// is dropped. The sprites have no texture, which is why LineAtlasKind returns null for one
        /// and has nothing to unload.
        /// </summary>
        public static LineAtlas Decode(ReadOnlyMemory<byte> payload)
        {
            var atlas = new LineAtlas();
            foreach (var name in Encoding.UTF8.GetString(payload.Span).Split('\n', StringSplitOptions.RemoveEmptyEntries))
                atlas.Sprites[name] = Sprite.Create(null, new Rect(0, 0, 8, 8), new Vector2(0.5f, 0.5f));
            return atlas;
        }
    }

    sealed class LineAtlasKind : ISpriteAtlasKind
    {
        public Type AtlasType => typeof(LineAtlas);

        public object? GetSprite(Asset atlas, string spriteName) =>
            ((LineAtlas)atlas).Sprites.TryGetValue(spriteName, out var s) ? s : null;

        public object? GetTexture(object sprite) => null;

        public void UnloadTexture(object texture)
        {
        }
    }

    /// <summary>
    /// Registration is static, so it runs once, before the first test instance serves an entry with
    /// this tag.
    /// </summary>
    static ImageAttachTests() => AssetTypes.Register(LineAtlas.Tag, LineAtlas.Decode);

    public ImageAttachTests()
    {
        PooledAssetKinds.SpriteAtlas = new LineAtlasKind();
        // The pool is process-wide: an earlier test's request for these bundles, whose download the delivery
        // reset cut off, would otherwise stay pending and this test wait for it forever.
        SpritePools.Instance.OnGameStop();
        SpritePools.Instance.Initialize();
        ImageAttachs.OnGameStop();
        StartQueue();
        ServeEntries("ui/icons", (SpritePools.imageAtlasName, LineAtlas.Tag, Encoding.UTF8.GetBytes("a\nb\n")));
    }

    /// <summary>
    /// The pools stop while LineAtlasKind is still installed, so anything they let go of meets the
    /// kind it was loaded with.
    /// </summary>
    public override void Dispose()
    {
        ImageAttachs.OnGameStop();
        SpritePools.Instance.OnGameStop();
        PooledAssetKinds.SpriteAtlas = new EngineSpriteAtlasKind();
        base.Dispose();
    }

    /// <summary>
    /// Builds the object inactive so that both names are set before the component is first enabled.
    /// With names given, SetActive(true) already requests the sprite; with the empty defaults there
    /// is nothing to load.
    /// </summary>
    static (ImageAttach Attach, Image Image) NewImage(string bundle = "", string asset = "")
    {
        var obj = new SceneObject("icon");
        obj.SetActive(false);
        var image = obj.AddComponent<Image>();
        var attach = obj.AddComponent<ImageAttach>();
        attach.bundleName = bundle;
        attach.assetName = asset;
        obj.SetActive(true);
        return (attach, image);
    }

    /// <summary>
    /// Runs one retry pass over the waiting components before each check, since a waiter gets its
    /// sprite only from ImageAttachs.Update.
    /// </summary>
    static void RetryUntil(Func<bool> done) => StepUntil(() =>
    {
        ImageAttachs.Update();
        return done();
    });

    /// <summary>
    /// Repeats the request until the pool reports the sprite ready. This takes no reference, so the
    /// counts in the tests come from the components alone.
    /// </summary>
    void Preload(string sprite) => RetryUntil(() => SpritePools.Instance.TryLoadSprite("ui/icons", sprite, WebGLLoadUtility.LoadPriority.UISprite, false));

    [Fact]
    public void APooledSpriteShowsAndCallsBackWithinTheCall()
    {
        Preload("a");
        var (attach, image) = NewImage();
        int called = 0;
        // The sprite is already pooled, so the callback runs before LoadSprite returns and the
        // component never joins the waiting list.
        attach.LoadSprite("ui/icons", "a", () => called++);
        Assert.Equal(1, called);
        Assert.NotNull(image.Sprite);
        Assert.False(image.IsForceRenderingOff);
        Assert.True(attach.HoldsSprite);
        Assert.Equal(1, SpritePools.Instance.GetSpriteRefCount("ui/icons"));
        Assert.False(ImageAttachs.Contains(attach));
    }

    [Fact]
    public void AMissingSpriteHidesTheImageUntilTheRetryFindsIt()
    {
        var (attach, image) = NewImage();
        int called = 0;
        // Nothing was preloaded, so this first try fails: the image is hidden, the component is
        // listed for retry and the callback is held back.
        attach.LoadSprite("ui/icons", "b", () => called++);
        Assert.True(image.IsForceRenderingOff);
        Assert.True(ImageAttachs.Contains(attach));
        Assert.Equal(0, called);

        RetryUntil(() => called > 0);
        Assert.Equal(1, called);
        Assert.NotNull(image.Sprite);
        Assert.False(image.IsForceRenderingOff);
        Assert.False(ImageAttachs.Contains(attach));
        // One more pass shows that a served waiter is not called back a second time.
        ImageAttachs.Update();
        Assert.Equal(1, called);
    }

    [Fact]
    public void DisableThenEnableGivesBackAndTakesOneReference()
    {
        Preload("a");
        var (attach, _) = NewImage("ui/icons", "a");
        Assert.Equal(1, SpritePools.Instance.GetSpriteRefCount("ui/icons"));
        // Disabling returns the reference, count 1 to 0. Enabling takes it again at once because
        // the atlas is still pooled, and destroying the object returns it too.
        attach.SceneObject.SetActive(false);
        Assert.Equal(0, SpritePools.Instance.GetSpriteRefCount("ui/icons"));
        Assert.False(attach.HoldsSprite);
        attach.SceneObject.SetActive(true);
        Assert.Equal(1, SpritePools.Instance.GetSpriteRefCount("ui/icons"));
        VexaObject.DestroyImmediate(attach.SceneObject);
        Assert.Equal(0, SpritePools.Instance.GetSpriteRefCount("ui/icons"));
    }

    [Fact]
    public void ClearKeepsAuthoredNamesAndForgetsScriptChosenOnes()
    {
        Preload("a");
        var (authored, _) = NewImage("ui/icons", "a");
        authored.Clear();
        Assert.Equal("a", authored.assetName);
        Assert.False(authored.HoldsSprite);

        var (chosen, _) = NewImage();
        chosen.LoadSprite("ui/icons", "a", null);
        // The names came from LoadSprite, not from the fields set before enabling, so Clear
        // empties them and resets IsDynamicLoad. The final count of 0 covers both components.
        chosen.Clear();
        Assert.Equal(string.Empty, chosen.bundleName);
        Assert.Equal(string.Empty, chosen.assetName);
        Assert.False(chosen.IsDynamicLoad);
        Assert.Equal(0, SpritePools.Instance.GetSpriteRefCount("ui/icons"));
    }

    [Fact]
    public void EmptyNamesAreDoneAtOnce()
    {
        var (attach, _) = NewImage();
        // With no names, true means there is nothing left to wait for, so no retry is queued.
        Assert.True(attach.TryGetSprite(true));
        Assert.Equal(0, ImageAttachs.Count);
    }

    [Fact]
    public void ADestroyedWaiterIsDroppedAtTheNextRetry()
    {
        var (attach, _) = NewImage();
        // No bundle of this name is served, so the component is still waiting when its object is
        // destroyed.
        attach.LoadSprite("ui/none", "x", null);
        Assert.True(ImageAttachs.Contains(attach));
        VexaObject.DestroyImmediate(attach.SceneObject);
        ImageAttachs.Update();
        Assert.Equal(0, ImageAttachs.Count);
    }

    [Theory]
    [InlineData(200, 100, 400, 400, false, 4f)]
    [InlineData(200, 100, 400, 400, true, 4f)]
    [InlineData(200, 100, 100, 50, false, 1f)]
    [InlineData(200, 100, 100, 50, true, 0.5f)]
    [InlineData(0, 100, 100, 50, true, 0f)]
    public void TheCoverScaleOnlyEnlargesWithoutTheLimit(float iw, float ih, float ow, float oh, bool limit, float expected)
    {
        // The scale is the larger of the two side ratios: 400/200 = 2 and 400/100 = 4 give 4. For
        // 100 by 50 both ratios are 0.5, which is raised to 1 unless the limit is set. A zero
        // image width gives 0 rather than a division by zero.
        Assert.Equal(expected, RawImageAttach.Scale(iw, ih, ow, oh, limit));
    }
}
