/*
 * Fills the component serializer registry so that field values in layout templates can be turned
 * into live UI components. Register runs once and goes through the toolkit, the tables, the parts
 * and then UIPartSerializers. Props finds a component's properties by reflection and compiles
 * accessors for them, while the tables and event bindings name their fields by hand and parse
 * arrays with the Read and Try helpers. Reading a field later runs these callbacks, which log or
 * skip a value of the wrong kind. Weak tables carry state between callbacks: fonts, refused fonts,
 * emoji materials, and borders waiting for a picture.
 */
using System.Linq.Expressions;
using System.Numerics;
using System.Reflection;
using System.Runtime.CompilerServices;
using Corvane;
using Vexa;
using Vexa.Assets;
using Vexa.UI;

/// <summary>
/// Registers the component serializers of the UI: the toolkit's components and the layout tables, under their class
/// names, so that layouts can come from templates in bundles. A toolkit property is read from the field named after it
/// in lower camel case (AnchorMin: "anchorMin"), plus a few short names layouts use ("text" for a text's content).
/// Pictures are image assets, fonts font assets.
/// </summary>
public static class UISerializers
{
    /// <summary>
    /// Guards the registered flag and both font tables. The border and emoji material tables are
    /// used without it.
    /// </summary>
    static readonly object gate = new();
    /// <summary>
    /// Weak keys: an entry does not keep its asset in memory. The font in it may have been
    /// destroyed, so FontOf checks IsAlive before handing it out.
    /// </summary>
    static readonly ConditionalWeakTable<FontAsset, Font> fonts = new();
    /// <summary>
    /// Assets whose bytes gave no font, with the error text. FontOf looks just for the presence of
    /// an entry.
    /// </summary>
    static readonly ConditionalWeakTable<FontAsset, string> refusedFonts = new();
    /// <summary>
    /// Borders read before their image had a picture made from an image asset. SetSlice puts them
    /// here and ToSprite takes them out. The box is needed because the table holds reference types
    /// and Vector4 is a struct.
    /// </summary>
    static readonly ConditionalWeakTable<Image, StrongBox<Vector4>> pendingBorders = new();
    static bool registered;

    /// <summary>Registers everything once; later calls do nothing.</summary>
    public static void Register()
    {
        // Claims the registration under the lock. The one caller that finds the flag unset goes on
        // to register, outside the lock.
        lock (gate)
        {
            if (registered)
                return;
            registered = true;
        }
        RegisterToolkit();
        RegisterTables();
        UIPartSerializers.Register();
    }

    static void RegisterToolkit()
    {
        Props<RectTransform>();
        Props<Canvas>();
        Props<CanvasScaler>();
        Props<CanvasGroup>();
        Props<GraphicRaycaster>();
        Props<EventSystem>();
        Props<StandaloneInputModule>();
        // Both names lead to SetSlice, so a layout may use either. They have no writer here: the
        // border is part of the sprite, which a live copy takes over whole.
        Props<Image>()
            .Field("slice", static (img, v) => SetSlice(img, v))
            .Field("border", static (img, v) => SetSlice(img, v));
        Props<RawImage>();
        Props<Text>().Alias("text", nameof(Text.Content));
        Props<Mask>();
        Props<RectMask>();
        Props<Button>();
        Props<Toggle>();
        Props<ToggleGroup>();
        Props<Slider>();
        Props<ScrollBar>();
        Props<ScrollRect>();
        Props<Dropdown>();
        // The properties are called Content and Lines, so without aliases layouts could set them
        // as "content" and "lines" but not under these names.
        Props<InputField>().Alias("contentType", nameof(InputField.Content)).Alias("lineType", nameof(InputField.Lines));
        Props<LayoutElement>();
        Props<HorizontalLayoutGroup>();
        Props<VerticalLayoutGroup>();
        Props<GridLayoutGroup>();
        Props<ContentSizeFitter>();
        Props<AspectRatioFitter>();
        // Sections of accordions are toggles with a content block.
        Props<Corvane.AccordionElement>()
            .Field("content", static (e, v, ctx) => e.content = ctx.ResolveComponent<LayoutElement>(v))
            .Writes("content", static (e, ctx) => ctx.Component(e.content));
        // Three fields are read here by hand, and of these "content" alone gets a writer.
        Props<FixedAccordionElement>()
            .Field("content", static (e, v, ctx) => e.content = ctx.ResolveComponent<LayoutElement>(v))
            .Field("adjustScrollToChild", static (e, v) => e.adjustScrollToChild = v.Bool)
            .Field("enableScroll", static (e, v) => e.enableScroll = v.Bool)
            .Writes("content", static (e, ctx) => ctx.Component(e.content));
        ComponentSerializers.RegisterAuthored<Corvane.Accordion>();
        ComponentSerializers.RegisterAuthored<FixedAccordionElementContent>();
        Props<CellScroller>();
    }

    static void RegisterTables()
    {
        // Reader and writer must keep the same shape, an array of [name, object] pairs, or a
        // captured table could not be read back.
        ComponentSerializers.Register<UINameTable>(nameof(UINameTable))
            .Field("binds", static (t, v, ctx) => t.SetAuthoredBinds(ReadPairs(v, ctx)))
            .Writes("binds", static (t, ctx) =>
            {
                var items = new FieldValue[t.GetCount()];
                for (int i = 0; i < items.Length; i++)
                {
                    var p = t.GetBindPair(i);
                    // A missing name is written as an empty string because ReadPairs drops a pair
                    // whose name is not a string; the pair and its widget thus survive a round
                    // trip.
                    items[i] = FieldValue.Of([FieldValue.Of(p.Name ?? ""), ctx.Object(p.Widget)]);
                }
                return FieldValue.Of(items);
            });
        ComponentSerializers.Register<UIEventTable>(nameof(UIEventTable))
            .Field("events", static (t, v) => t.SetAuthoredEvents(ReadStrings(v)));

        // Str gives null for a value that is not a string, so such a value sets the event name to
        // null, with no warning. The bindings below do the same.
        Bind<UIEventBindClick>().Field("eventName", static (b, v) => b.EventName = Str(v));
        Bind<UIEventBindPressDown>().Field("eventName", static (b, v) => b.EventName = Str(v));
        Bind<UIEventBindPressUp>().Field("eventName", static (b, v) => b.EventName = Str(v));
        Bind<UIEventBindTouch>()
            .Field("downEventName", static (b, v) => b.DownEventName = Str(v))
            .Field("upEventName", static (b, v) => b.UpEventName = Str(v));
        Bind<UIEventBindToggle>().Field("eventName", static (b, v) => b.EventName = Str(v));
        Bind<UIEventBindSlider>().Field("eventName", static (b, v) => b.EventName = Str(v));
        Bind<UIEventBindDropdown>().Field("valueChangedEventName", static (b, v) => b.ValueChangedEventName = Str(v));
        Bind<UIEventBindInputField>()
            .Field("valueChangedEventName", static (b, v) => b.ValueChangedEventName = Str(v))
            .Field("endEditEventName", static (b, v) => b.EndEditEventName = Str(v));
        Bind<UIEventBindInputFieldKey>().Field("keyEvents", static (b, v) => b.SetAuthoredKeyEvents(ReadKeyEvents(v)));

        ComponentSerializers.Register<UIVariableTable>(nameof(UIVariableTable))
            .Field("variables", static (t, v) => t.SetAuthoredVariables(ReadVariables(v)));

        // Takes an asset reference or an array of exactly two strings, bundle first and asset
        // second. A value of another shape leaves audioAsset as it was.
        ComponentSerializers.Register<ClickSound>(nameof(ClickSound)).Field("audioAsset", static (c, v) =>
        {
            if (v.Kind == FieldKind.AssetRef)
                c.audioAsset = new AssetID(v.Asset.Bundle, v.Asset.Asset);
            else if (v.Kind == FieldKind.Array && v.Items.Count == 2 && Str(v.Items[0]) is { } b && Str(v.Items[1]) is { } a)
                c.audioAsset = new AssetID(b, a);
        });
        ComponentSerializers.RegisterAuthored<UIDarken>();
        ComponentSerializers.RegisterAuthored<UIGrey>();
        RegisterParts();
    }

    /// <summary>
    /// The system's own UI parts that layouts carry: emoji text (its "emojiAtlas" an image that becomes the emoji
    /// picture of a shared emoji-text material), circle images, the stick, the shadow and the drag and click parts.
    /// </summary>
    static void RegisterParts()
    {
        Props<EmojiTextSpace.EmojiText>()
            .Alias("text", nameof(EmojiTextSpace.EmojiText.Content))
            .Field("emojiAtlas", static (t, v, ctx) =>
            {
                // An image that does not resolve leaves the text's material alone. A resolved
                // image replaces it, with null if the emoji shader cannot be found.
                if (ctx.ResolveAsset<ImageAsset>(v) is { } image)
                    t.Material = EmojiMaterialOf(UIImageTexture.Of(image).Texture);
            });
        Props<CircleImage>()
            .Field("slice", static (img, v) => SetSlice(img, v))
            .Field("fillPercent", static (c, v) => c.fillPercent = (int)v.Int);
        Props<CircleRawImage>().Field("fillPercent", static (c, v) => c.fillPercent = (int)v.Int);
        ComponentSerializers.RegisterAuthored<UIJoystick>();
        ComponentSerializers.RegisterAuthored<EmojiTextSpace.EmojiTextShadow>();
        ComponentSerializers.RegisterAuthored<UIDrag>();
        ComponentSerializers.RegisterAuthored<ButtonClickScale>();
        ComponentSerializers.RegisterAuthored<UIBlock>();
    }

    /// <summary>
    /// Keyed weakly by picture. The material refers back to its picture, but in a
    /// ConditionalWeakTable a value does not keep its own key alive, so both can still be
    /// collected.
    /// </summary>
    static readonly ConditionalWeakTable<Vexa.Rendering.Texture2D, Vexa.Rendering.Material> emojiMaterials = new();

    /// <summary>One emoji-text material per emoji picture, so every text of one atlas batches together.</summary>
    static Vexa.Rendering.Material? EmojiMaterialOf(Vexa.Rendering.Texture2D atlas)
    {
        // A destroyed material counts as missing: a new one is made below and AddOrUpdate puts it
        // in place of the dead entry.
        if (emojiMaterials.TryGetValue(atlas, out var m) && m.IsAlive)
            return m;
        var shader = UIShaders.Find(UIShaders.EmojiText);
        // The miss is not remembered, so a later call looks for the shader again.
        if (shader == null)
            return null;
        m = new Vexa.Rendering.Material(shader) { Name = "EmojiText " + atlas.Name };
        m.SetTexture("_EmojiTex", atlas);
        emojiMaterials.AddOrUpdate(atlas, m);
        return m;
    }

    /// <summary>
    /// Registers a binding under its class name with the reference to its event table, the field
    /// shared by the bindings. Callers chain their own event name fields onto the returned
    /// serializer.
    /// </summary>
    static ComponentSerializer<T> Bind<T>() where T : UIEventBind, new()
        => ComponentSerializers.Register<T>(typeof(T).Name)
            .Field("eventTable", static (b, v, ctx) => b.SetAuthoredTable(ctx.ResolveComponent<UIEventTable>(v)));

    /// <summary>
    /// Null means "not a string", which lets callers test and unpack with "is { } s". An empty
    /// string passes that test.
    /// </summary>
    static string? Str(FieldValue v) => v.Kind == FieldKind.String ? v.String : null;

    /// <summary>
    /// Entries that are not strings are dropped without a warning and the rest close up: ["a", 3,
    /// "b"] gives "a", "b". A value that is not an array gives an empty result, which the caller
    /// then sets.
    /// </summary>
    static string[] ReadStrings(FieldValue v)
    {
        if (v.Kind != FieldKind.Array)
            return [];
        var result = new List<string>(v.Items.Count);
        for (int i = 0; i < v.Items.Count; i++)
        {
            if (Str(v.Items[i]) is { } s)
                result.Add(s);
        }
        return result.ToArray();
    }

    // Pairs are [name, object] arrays.
    static List<UINameTable.BindPair> ReadPairs(FieldValue v, SerializationContext ctx)
    {
        var result = new List<UINameTable.BindPair>();
        if (v.Kind != FieldKind.Array)
            return result;
        for (int i = 0; i < v.Items.Count; i++)
        {
            var item = v.Items[i];
            // Items past the second are ignored. A bad pair is logged with its index and skipped,
            // and the good ones keep their order.
            if (item.Kind != FieldKind.Array || item.Items.Count < 2 || Str(item.Items[0]) is not { } name)
            {
                Log.Warning($"[UISerializers] UINameTable.binds[{i}]: expected [name, object]");
                continue;
            }
            // The pair is added whatever the reference resolves to; the "!" just quiets the
            // compiler, so Widget can be null here.
            result.Add(new UINameTable.BindPair { Name = name, Widget = ctx.ResolveObject(item.Items[1])! });
        }
        return result;
    }

    // Key events are [event name, key code] arrays; the key by name or number.
    static UIEventBindInputFieldKey.FocusKeyEvent[] ReadKeyEvents(FieldValue v)
    {
        var result = new List<UIEventBindInputFieldKey.FocusKeyEvent>();
        if (v.Kind != FieldKind.Array)
            return [];
        for (int i = 0; i < v.Items.Count; i++)
        {
            var item = v.Items[i];
            if (item.Kind == FieldKind.Array && item.Items.Count >= 2 && Str(item.Items[0]) is { } name && TryKey(item.Items[1], out var key))
                result.Add(new UIEventBindInputFieldKey.FocusKeyEvent(name, key));
            else
                Log.Warning($"[UISerializers] UIEventBindInputFieldKey.keyEvents[{i}]: expected [event name, key]");
        }
        return result.ToArray();
    }

    /// <summary>
    /// An integer must be a defined KeyCode. Text is parsed without regard to case, and
    /// Enum.TryParse also accepts a number written as text. On false the key is the default and
    /// must not be used.
    /// </summary>
    static bool TryKey(FieldValue v, out KeyCode key)
    {
        key = default;
        if (v.Kind == FieldKind.Int && Enum.IsDefined(typeof(KeyCode), (int)v.Int))
        {
            key = (KeyCode)(int)v.Int;
            return true;
        }
        return v.Kind == FieldKind.String && Enum.TryParse(v.String, ignoreCase: true, out key);
    }

    // Variables are [name, type, value] arrays; an asset value is an asset reference or [bundle, asset].
    static UIVariable[] ReadVariables(FieldValue v)
    {
        var result = new List<UIVariable>();
        if (v.Kind != FieldKind.Array)
            return [];
        for (int i = 0; i < v.Items.Count; i++)
        {
            var item = v.Items[i];
            // The tests run left to right and stop at the first failure, so the items are not
            // touched before the count is known. ["hp", "integer", 5] gives an Integer variable;
            // ["hp", "integer", "5"] fails in TryVariable, since text is not converted to a
            // number, and is logged and skipped.
            if (item.Kind == FieldKind.Array && item.Items.Count >= 3 && Str(item.Items[0]) is { } name
                && Str(item.Items[1]) is { } typeName && Enum.TryParse(typeName, ignoreCase: true, out UIVariableType type)
                && TryVariable(name, type, item.Items[2], out var variable))
                result.Add(variable);
            else
                Log.Warning($"[UISerializers] UIVariableTable.variables[{i}]: expected [name, type, value]");
        }
        return result.ToArray();
    }

    /// <summary>
    /// The declared type picks the case and the "when" clause checks that the value's kind fits it.
    /// A mismatch falls through to the default and returns false, leaving variable null despite its
    /// non-nullable type, so read it after true alone.
    /// </summary>
    static bool TryVariable(string name, UIVariableType type, FieldValue v, out UIVariable variable)
    {
        variable = null!;
        switch (type)
        {
            // An integer also counts as a truth value: 0 is false, any other number true.
            case UIVariableType.Boolean when v.Kind is FieldKind.Bool or FieldKind.Int:
                variable = UIVariable.Of(name, v.Kind == FieldKind.Bool ? v.Bool : v.Int != 0);
                return true;
            case UIVariableType.Integer when v.Kind is FieldKind.Int:
                variable = UIVariable.Of(name, v.Int);
                return true;
            // Whole numbers are accepted, so a layout can write 1 for 1.0. The Integer case does
            // not take a fraction in return.
            case UIVariableType.Float when v.Kind is FieldKind.Int or FieldKind.Float:
                variable = UIVariable.Of(name, (float)v.Float);
                return true;
            // Null becomes an empty string instead of being refused.
            case UIVariableType.String when v.Kind is FieldKind.String or FieldKind.Null:
                variable = UIVariable.Of(name, v.String ?? "");
                return true;
            case UIVariableType.Asset when v.Kind == FieldKind.AssetRef:
                variable = UIVariable.Of(name, new AssetID(v.Asset.Bundle, v.Asset.Asset));
                return true;
            case UIVariableType.Asset when v.Kind == FieldKind.Array && v.Items.Count == 2 && Str(v.Items[0]) is { } b && Str(v.Items[1]) is { } a:
                variable = UIVariable.Of(name, new AssetID(b, a));
                return true;
            default:
                return false;
        }
    }

    // A slicing border (left, bottom, right, top) for the image's picture; the picture may come before or after it.
    static void SetSlice(Image image, FieldValue v)
    {
        // Four numbers may arrive as either kind, and both are read through Vector. Anything else
        // is logged and leaves the image and a waiting border unchanged.
        if (v.Kind is not (FieldKind.Vector4 or FieldKind.Color))
        {
            Log.Warning($"[UISerializers] Image.slice: cannot take {v.Kind} {v}");
            return;
        }
        var border = v.Vector;
        var sprite = image.Sprite;
        // The picture came first. Its sprite was built without this border, so a new one is made
        // from the same image asset and put in its place.
        if (sprite?.Texture is UIImageTexture texture)
        {
            image.Sprite = UIImageTexture.SpriteOf(texture.Image, border);
            image.Type = Image.ImageType.Sliced;
        }
        else
        {
            // No picture from an image asset yet, so the border waits for ToSprite. A second
            // border read before the picture replaces the first.
            pendingBorders.AddOrUpdate(image, new StrongBox<Vector4>(border));
        }
    }

    /// <summary>
    /// Makes the sprite for a picture field and applies a border that was read earlier. With
    /// "slice" (8, 8, 8, 8) before the picture, SetSlice stores the border and this call uses it;
    /// with the picture first, the border is zero here and SetSlice rebuilds the sprite later.
    /// </summary>
    static Sprite? ToSprite(Component owner, ImageAsset? image)
    {
        // Returns before the table is touched, so a waiting border stays for a later picture.
        if (image == null)
            return null;
        var border = Vector4.Zero;
        if (owner is Image img && pendingBorders.TryGetValue(img, out var box))
        {
            border = box.Value;
            // Used once: a picture set later on the same image must not inherit this border.
            pendingBorders.Remove(img);
            img.Type = Image.ImageType.Sliced;
        }
        return UIImageTexture.SpriteOf(image, border);
    }

    /// <summary>The font of a font asset; one per asset.</summary>
    public static Font? FontOf(FontAsset? asset)
    {
        if (asset == null || !asset.IsAlive)
            return null;
        // Held while the font is read as well, so two callers asking for one asset cannot both
        // parse it and end up with different fonts.
        lock (gate)
        {
            // A font destroyed since then is read anew from the asset, and the new one replaces it
            // in the table.
            if (fonts.TryGetValue(asset, out var font) && font.IsAlive)
                return font;
            if (refusedFonts.TryGetValue(asset, out _))
                return null;
            if (!Font.TryFromBytes(asset.FontFile.ToArray(), asset.FaceIndex, asset.Name, out font, out string? error))
            {
                // Texts left without a font draw with the default one; the asset is checked and reported once.
                refusedFonts.AddOrUpdate(asset, error);
                Log.Error($"[UISerializers] {error}; its texts draw with the fallback font {Font.Default?.Name ?? "(none)"}");
                return null;
            }
            fonts.AddOrUpdate(asset, font);
            return font;
        }
    }

    /// <summary>
    /// Registers T under its simple class name; the PropsSerializer constructor then adds its
    /// properties, before any chained Alias or Field call runs.
    /// </summary>
    static PropsSerializer<T> Props<T>() where T : Component, new() => new(ComponentSerializers.Register<T>(typeof(T).Name));

    /// <summary>Reads and writes the public settable properties of a toolkit component.</summary>
    sealed class PropsSerializer<T> where T : Component
    {
        readonly ComponentSerializer<T> serializer;
        /// <summary>
        /// Accepted properties by field name. Alias searches these, so it cannot reach a property
        /// the constructor passed over.
        /// </summary>
        readonly Dictionary<string, PropertyInfo> byName = new(StringComparer.Ordinal);

        public PropsSerializer(ComponentSerializer<T> serializer)
        {
            this.serializer = serializer;
            foreach (var p in typeof(T).GetProperties(BindingFlags.Public | BindingFlags.Instance))
            {
                // Skips indexers and properties without both a public getter and a public setter,
                // since Add compiles accessors for both directions.
                if (p.GetIndexParameters().Length != 0 || p.SetMethod is not { IsPublic: true } || p.GetMethod is not { IsPublic: true })
                    continue;
                // Also skips types that TryRead has no conversion for and what the engine's base
                // classes declare themselves. Properties inherited from other base classes are
                // kept.
                if (!Readable(p.PropertyType) || p.DeclaringType == typeof(Component) || p.DeclaringType == typeof(VexaObject))
                    continue;
                if (p.Name == nameof(Behaviour.Enabled))
                    continue;
                // Lowers the first letter alone: "AnchorMin" becomes "anchorMin", but a name such
                // as "UIScale" would become "uIScale".
                string name = char.ToLowerInvariant(p.Name[0]) + p.Name[1..];
                byName[name] = p;
                Add(name, p, write: true);
            }
        }

        /// <summary>
        /// Takes the property's C# name, not its field name, and throws if no accepted property has
        /// it. An alias can be read but gets no writer, so a capture holds the value once, under
        /// the main name.
        /// </summary>
        public PropsSerializer<T> Alias(string field, string property)
        {
            Add(field, byName.Values.First(p => p.Name == property), write: false);
            return this;
        }

        /// <summary>
        /// Forwards to the wrapped serializer but returns this wrapper, so that Alias stays
        /// available further down the chain. The two methods below do likewise.
        /// </summary>
        public PropsSerializer<T> Field(string name, Action<T, FieldValue> read)
        {
            serializer.Field(name, read);
            return this;
        }

        public PropsSerializer<T> Field(string name, Action<T, FieldValue, SerializationContext> read)
        {
            serializer.Field(name, read);
            return this;
        }

        public PropsSerializer<T> Writes(string name, Func<T, CaptureContext, FieldValue> write)
        {
            serializer.Writes(name, write);
            return this;
        }

        void Add(string name, PropertyInfo p, bool write)
        {
            // Compiled once at registration and captured by the callback, so reading a field costs
            // a delegate call and no reflection.
            var set = Setter(p);
            var type = p.PropertyType;
            serializer.Field(name, (c, v, ctx) =>
            {
                // On failure the setter is not run and the property keeps its value.
                if (TryRead(c, v, type, ctx, out var value))
                    set(c, value);
                else
                    Log.Warning($"[UISerializers] {typeof(T).Name}.{name}: cannot take {v.Kind} {v}");
            });
            if (write && Writable(type))
            {
                var get = Getter(p);
                serializer.Writes(name, (c, ctx) => FieldConverter.ToFieldValue(get(c), ctx));
            }
            else if (write)
            {
                // Pictures, fonts and rectangles have no written form: a copy of a live tree takes them as they are.
                var get = Getter(p);
                serializer.WritesLive(name, (c, ctx) => ctx.Live(get(c)));
            }
        }

        /// <summary>
        /// Converts a value to exactly the property's type, as Setter's cast requires. False means
        /// the value is refused and the out value must not be set.
        /// </summary>
        static bool TryRead(T owner, FieldValue v, Type type, SerializationContext ctx, out object? value)
        {
            // A live object from a copied tree comes first, because it needs no resolving. One of
            // the wrong type is refused, not converted.
            if (v.LiveObject is { } live)
            {
                value = type.IsInstanceOfType(live) ? live : null;
                return value != null;
            }
            if (type == typeof(Sprite))
            {
                value = v.Kind == FieldKind.Null ? null : ToSprite(owner, ctx.ResolveAsset<ImageAsset>(v));
                // The result depends on the value's kind, not on whether the asset was found: a
                // reference that resolves to nothing returns true with null and clears the
                // property. The texture and font branches work alike.
                return v.Kind is FieldKind.AssetRef or FieldKind.Null;
            }
            if (type == typeof(IUITexture))
            {
                var image = v.Kind == FieldKind.Null ? null : ctx.ResolveAsset<ImageAsset>(v);
                value = image == null ? null : UIImageTexture.Of(image);
                return v.Kind is FieldKind.AssetRef or FieldKind.Null;
            }
            if (type == typeof(Font))
            {
                value = v.Kind == FieldKind.Null ? null : FontOf(ctx.ResolveAsset<FontAsset>(v));
                return v.Kind is FieldKind.AssetRef or FieldKind.Null;
            }
            if (type == typeof(Rect))
            {
                // The four numbers go to Rect in the order given. Unlike the branches above, null
                // is refused here.
                value = new Rect(v.Vector.X, v.Vector.Y, v.Vector.Z, v.Vector.W);
                return v.Kind == FieldKind.Vector4;
            }
            return FieldConverter.TryConvert(v, type, ctx, out value);
        }

        static bool Readable(Type t) => Writable(t) || t == typeof(Sprite) || t == typeof(IUITexture) || t == typeof(Font) || t == typeof(Rect);

        /// <summary>
        /// Types that can be captured as plain field values. Readable adds those that can be read
        /// from an asset or four numbers but are copied live.
        /// </summary>
        static bool Writable(Type t)
        {
            // Unwraps nullable types, so int? is judged as int.
            t = Nullable.GetUnderlyingType(t) ?? t;
            return t.IsPrimitive || t.IsEnum || t == typeof(string) || t == typeof(Vector2) || t == typeof(Vector3) || t == typeof(Vector4)
                || t == typeof(Quaternion) || t == typeof(Color) || t == typeof(Color32) || t == typeof(SceneObject)
                || typeof(Component).IsAssignableFrom(t);
        }

        /// <summary>
        /// Builds (c, v) =&gt; c.P = (PropertyType)v. For value types the cast is an unboxing,
        /// which does not convert: a boxed int given to a float property throws, and so does null
        /// unless the property is nullable.
        /// </summary>
        static Action<T, object?> Setter(PropertyInfo p)
        {
            var target = Expression.Parameter(typeof(T), "c");
            var value = Expression.Parameter(typeof(object), "v");
            var body = Expression.Assign(Expression.Property(target, p), Expression.Convert(value, p.PropertyType));
            return Expression.Lambda<Action<T, object?>>(body, target, value).Compile();
        }

        static Func<T, object?> Getter(PropertyInfo p)
        {
            var target = Expression.Parameter(typeof(T), "c");
            // The cast to object boxes value types, so one delegate type serves properties of
            // different types.
            var body = Expression.Convert(Expression.Property(target, p), typeof(object));
            return Expression.Lambda<Func<T, object?>>(body, target).Compile();
        }
    }
}
