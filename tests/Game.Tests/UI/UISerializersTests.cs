/*
 * Checks that UI components survive being turned into template data and back. One test writes the
 * data by hand, sends it through `Encode` and `Decode`, instantiates it and inspects the live
 * components; the other captures a live tree with `TemplateAsset.FromObject` and instantiates the
 * copy. The hand-written data mixes valid entries with a few malformed ones, which must be skipped
 * or left unlinked with a log line while the rest still loads. `UISerializers.Register` has to run
 * before templates are used, so the constructor calls it.
 */
using System.Numerics;
using Corvane;
using Vexa;
using Vexa.Assets;
using Vexa.UI;

namespace Game.Tests.UI;

public sealed class UISerializersTests : Game.Tests.Core.EngineTest
{
    /// <summary>
    /// xUnit creates a new instance for each test, so registration runs again before every one and
    /// has to tolerate repetition.
    /// </summary>
    public UISerializersTests() => UISerializers.Register();

    static KeyValuePair<string, FieldValue> F(string name, FieldValue v) => new(name, v);

    static FieldValue S(string s) => FieldValue.Of(s);

    static FieldValue A(params FieldValue[] items) => FieldValue.Of(items);

    /// <summary>
    /// `parent` is the index of the parent within the object array, with -1 for the root.
    /// </summary>
    static ObjectData Obj(string name, int parent, params ComponentData[] components) =>
        new(name, parent, true, 5, "Untagged", Vector3.Zero, Quaternion.Identity, Vector3.One, components);

    static ComponentData C(string type, params KeyValuePair<string, FieldValue>[] fields) => new(type, true, new FieldSet(fields));

    [Fact]
    public void Tables_and_binds_come_out_of_a_template_through_its_encoded_form()
    {
        // Capture starts before the template is instantiated, because the messages checked at the
        // end are logged on the way.
        using var logs = new Game.Tests.Core.LogCapture();
        // Object references are array indexes: Root is 0 and Input is 1, so `OfObject(1)` in the
        // name table means Input, and `OfObject(0, "UIEventTable")` means that component on Root.
        // Three entries are bad on purpose: the bind "Broken" has no object, the variable "bad"
        // holds text where an integer is due, and the key event "Down" names an event the table
        // does not list.
        var objects = new[]
        {
            Obj("Root", -1,
                C("RectTransform", F("sizeDelta", FieldValue.Of(new Vector2(300, 200)))),
                C("UINameTable", F("binds", A(A(S("Input"), FieldValue.OfObject(1)), A(S("Broken"))))),
                C("UIEventTable", F("events", A(S("Typed"), S("Next"), S("Typed")))),
                C("UIVariableTable", F("variables", A(
                    A(S("open"), S("Boolean"), FieldValue.Of(true)),
                    A(S("count"), S("Integer"), FieldValue.Of(7L)),
                    A(S("speed"), S("Float"), FieldValue.Of(0.5)),
                    A(S("title"), S("String"), S("标题")),
                    A(S("icon"), S("Asset"), FieldValue.Of(new AssetRef("ui/icons", "star", "image"))),
                    A(S("bad"), S("Integer"), S("seven"))))),
                C("UIDarken", F("image_color", FieldValue.OfColor(new Vector4(0.5f, 0.5f, 0.5f, 1f)))),
                C("UIGrey")),
            Obj("Input", 0,
                C("RectTransform", F("anchoredPosition", FieldValue.Of(new Vector2(0, 40)))),
                C("Image", F("color", FieldValue.OfColor(new Vector4(1, 0, 0, 1))), F("raycastTarget", FieldValue.Of(false))),
                C("InputField", F("characterLimit", FieldValue.Of(12L)), F("contentType", S("Password"))),
                C("UIEventBindInputField", F("valueChangedEventName", S("Typed")), F("eventTable", FieldValue.OfObject(0, "UIEventTable"))),
                C("UIEventBindInputFieldKey", F("keyEvents", A(A(S("Next"), S("Tab")), A(S("Down"), FieldValue.Of((long)KeyCode.DownArrow)))))),
        };
        // The round trip through bytes makes the test cover the stored format as well as the
        // in-memory field values.
        var template = TemplateAsset.Decode(new TemplateAsset(objects).Encode());
        var root = template.Instantiate();

        var names = root.GetComponent<UINameTable>()!;
        var input = names.Find("Input")!;
        // Two binds were written; "Broken" is dropped, which leaves one.
        Assert.Equal(1, names.GetCount());
        Assert.Equal(new Vector2(0, 40), RectTransform.Of(input).AnchoredPosition);
        Assert.Equal(new Vector2(300, 200), RectTransform.Of(root).SizeDelta);
        Assert.Equal(new Color(1, 0, 0, 1), input.GetComponent<Image>()!.Color);
        Assert.False(input.GetComponent<Image>()!.RaycastTarget);
        var field = input.GetComponent<InputField>()!;
        Assert.Equal(12, field.CharacterLimit);
        Assert.Equal(InputField.ContentType.Password, field.Content);

        var events = root.GetComponent<UIEventTable>()!;
        var typed = new List<object>();
        events.ListenEvent("Typed", a => typed.Add(a[0]));
        field.Text = "ab";
        // Setting the text raises the field's change event, which the bind component forwards as
        // "Typed" with the new text as first argument. It arrives once although "Typed" is listed
        // twice in the event table.
        Assert.Equal(["ab"], typed);
        var keys = input.GetComponent<UIEventBindInputFieldKey>()!;
        // Key codes are accepted in both forms used above: Tab by name and DownArrow by number.
        Assert.Equal([KeyCode.Tab, KeyCode.DownArrow], keys.KeyEvents.Select(k => k.KeyCode));
        Assert.NotNull(keys.KeyEvents[0].EventSignal);
        // An unknown event does not remove the key entry; it stays in the list with no signal
        // attached.
        Assert.Null(keys.KeyEvents[1].EventSignal);

        var variables = root.GetComponent<UIVariableTable>()!;
        // Six variables were written and "bad" is dropped, so five remain.
        Assert.Equal(5, variables.Variables.Count);
        Assert.True(variables.FindVariable("open")!.BooleanValue);
        Assert.Equal(7L, variables.FindVariable("count")!.IntegerValue);
        Assert.Equal(0.5f, variables.FindVariable("speed")!.FloatValue);
        Assert.Equal("标题", variables.FindVariable("title")!.StringValue);
        Assert.Equal(new AssetID("ui/icons", "star"), variables.FindVariable("icon")!.AssetValue);

        var darken = root.GetComponent<UIDarken>()!;
        Assert.False(darken.GetIsDarken());
        Assert.NotNull(root.GetComponent<UIGrey>());

        // The index in a message is the zero-based position in the authored data, counting skipped
        // entries: "Broken" is the second bind, "bad" the sixth variable.
        Assert.Contains(logs.Lines, l => l.Text.Contains("[UISerializers] UINameTable.binds[1]"));
        Assert.Contains(logs.Lines, l => l.Text.Contains("[UISerializers] UIVariableTable.variables[5]"));
        Assert.Contains(logs.Lines, l => l.Text.Contains("[UIEventBindInputFieldKey] Can not find event: Down"));
    }

    [Fact]
    public void A_captured_tree_keeps_its_name_table_and_widget_properties()
    {
        var root = new SceneObject("Root");
        var table = root.AddComponent<UINameTable>();
        var child = new SceneObject("Child");
        child.Transform.SetParent(root.Transform, false);
        RectTransform.Of(child).SizeDelta = new Vector2(64, 32);
        child.AddComponent<Text>().Content = "字";
        // The pair is added at run time, so the capture has to read the table's current content
        // and not just authored binds.
        table.Add("Label", child);

        var copy = TemplateAsset.FromObject(root).Instantiate();
        var label = copy.GetComponent<UINameTable>()!.Find("Label")!;
        // The reference must be remapped: the copied table points at the copy's own child, which
        // has the same name and size but is another object.
        Assert.NotSame(child, label);
        Assert.Equal("Child", label.Name);
        Assert.Equal(new Vector2(64, 32), RectTransform.Of(label).SizeDelta);
        Assert.Equal("字", label.GetComponent<Text>()!.Content);
    }
}
