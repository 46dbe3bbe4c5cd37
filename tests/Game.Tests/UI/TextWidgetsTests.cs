/*
 * Puts text widgets into a small canvas scene, changes them as a user or a caller would, and reads
 * their public state back. Step drives frames for what reacts in an update, while trimming and the
 * dropdown's reports are asserted right after the call that causes them. Input length is cut in
 * two places, by the field's own character limit and by the weighing in TextInputLimitChar, and
 * the first two tests keep those cuts apart. The dropdown tests collect reports in a list, so a
 * doubled or missing report shows up as a wrong sequence.
 */
using System.Numerics;
using Engine.Tests.UI;
using Game.Tests.Core;
using Vexa;
using Vexa.UI;

namespace Game.Tests.UI;

/// <summary>The pooled text, the weighted input limit, the placeholder keeper and the dropdown that reports its list.</summary>
public sealed class TextWidgetsTests : EngineTest
{
    /// <summary>
    /// xUnit builds a new instance for each test case, so cases do not share this canvas. As a
    /// field initializer it runs before the body of the base class constructor.
    /// </summary>
    readonly Canvas canvas = UITestScene.Canvas();

    /// <summary>
    /// The limit is 6 and a Chinese character weighs 1, so six fit. Nine ASCII characters fit and
    /// ten do not, which puts the weight of one above 0.6 and at most two thirds. In the last row
    /// five characters weigh 5 and the first half of the pair reaches 6, but the second half passes
    /// it, so both go.
    /// </summary>
    [Theory]
    [InlineData("abcdefghij", "abcdefghi")]
    [InlineData("中文字中文字", "中文字中文字")]
    [InlineData("中文字中文字中", "中文字中文字")]
    [InlineData("ab中文字中文", "ab中文字中")]
    // Emoji markup is ASCII and weighs as such; an emoji of the astral planes is a pair of halves weighing 1 each.
    [InlineData("[smile][x]", "[smile][x")]
    [InlineData("ab\U0001F600\U0001F600中", "ab\U0001F600\U0001F600")]
    // A cut never falls between the halves of a pair: the whole pair goes.
    [InlineData("abcdefg\U0001F600", "abcdefg")]
    [InlineData("中文字中文\U0001F600", "中文字中文")]
    public void Input_is_trimmed_by_weight_and_never_inside_a_surrogate_pair(string typed, string kept)
    {
        var field = UITestScene.Add<InputField>("Field", canvas.Transform, Vector2.Zero, new Vector2(200, 30));
        // Adding the component sets the field's own limit to 12 code units, twice the weighted 6.
        // The longest typed row has 10 units, so the field takes them whole and the cut below
        // comes from the weighing alone.
        var limit = field.SceneObject.AddComponent<TextInputLimitChar>();
        Assert.Equal(12, field.CharacterLimit);
        field.Text = typed;
        limit.TrimContent();
        Assert.Equal(kept, field.Text);
        Assert.Equal(kept, TextInputLimitChar.Trim(typed, 6));
        // The end of an edit trims too.
        field.Text = typed;
        // The full text had to be put back first, because the field held the trimmed one. The
        // event is raised by hand in place of a real end of editing.
        field.OnEndEdit.Invoke(field.Text);
        Assert.Equal(kept, field.Text);
    }

    [Fact]
    public void The_field_itself_refuses_more_than_twice_the_limit_and_keeps_pairs_whole()
    {
        var field = UITestScene.Add<InputField>("Field", canvas.Transform, Vector2.Zero, new Vector2(200, 30));
        field.SceneObject.AddComponent<TextInputLimitChar>();
        field.Text = "abcdefghijklmnop";
        Assert.Equal("abcdefghijkl", field.Text);
        // Eleven letters leave room for one unit and the emoji needs two, so it is dropped whole
        // and 11 units remain, not 12.
        field.Text = "abcdefghijk\U0001F600";
        Assert.Equal("abcdefghijk", field.Text);
        // A lone half weighs 1.
        string lone = new string('\uD83D', 1) + "中文字中文x";
        // The half weighs 1 and the five characters 5, which uses up the limit of 6. The x goes
        // and six code units stay.
        Assert.Equal(lone[..6], TextInputLimitChar.Trim(lone, 6));
    }

    [Fact]
    public void The_placeholder_hides_while_editing_and_is_left_alone_over_text()
    {
        UITestScene.EventSystem();
        var field = UITestScene.Add<InputField>("Field", canvas.Transform, Vector2.Zero, new Vector2(200, 30));
        var placeholder = UITestScene.Add<Text>("Hint", field.Transform, Vector2.Zero, new Vector2(200, 30));
        field.Placeholder = placeholder;
        field.SceneObject.AddComponent<UIPalceholder>();
        // The placeholder is read only after a frame has passed, here and after each change of
        // focus, to give the component its update.
        Step();
        Assert.True(placeholder.Enabled);
        field.ActivateInputField();
        Step();
        Assert.False(placeholder.Enabled);
        field.DeactivateInputField();
        Step();
        Assert.True(placeholder.Enabled);
        field.Text = "typed";
        // Switched on by hand over a text that is not empty. Three frames then show that the
        // component does not switch it off again.
        placeholder.Enabled = true;
        Step(3);
        Assert.True(placeholder.Enabled);
    }

    [Fact]
    public void A_dropdown_reports_its_list_opening_and_closing_once_each_and_switches_its_objects()
    {
        UITestScene.EventSystem();
        var dropdown = UITestScene.Add<DropdownEx>("Choice", canvas.Transform, Vector2.Zero, new Vector2(120, 30));
        dropdown.SceneObject.AddComponent<Image>();
        // This template has no item, so the test covers the reports and the arrow objects without
        // any rows.
        dropdown.Template = UITestScene.Rect("Template", dropdown.Transform, new Vector2(0, -60), new Vector2(120, 90));
        dropdown.Template.SceneObject.SetActive(false);
        dropdown.AddOptions(["one", "two"]);
        var open = new SceneObject("OpenArrow");
        var closed = new SceneObject("ClosedArrow");
        dropdown.activeGameObject = [open];
        dropdown.inactiveGameObject = [closed];
        var seen = new List<bool>();
        dropdown.AddListChangeListener(seen.Add);
        Step();
        dropdown.Show();
        // The list is already open, so this second call must add nothing to the recorded reports.
        dropdown.Show();
        Assert.Equal([true], seen);
        Assert.True(open.ActiveSelf);
        Assert.False(closed.ActiveSelf);
        dropdown.Hide();
        Assert.Equal([true, false], seen);
        Assert.False(open.ActiveSelf);
        Assert.True(closed.ActiveSelf);
    }

    [Fact]
    public void A_dropdown_whose_template_has_an_item_reports_its_list_too()
    {
        // The list is a copy of the template: the toolkit's parts are copied through their serializers.
        UISerializers.Register();
        UITestScene.EventSystem();
        var dropdown = UITestScene.Add<DropdownEx>("Choice", canvas.Transform, Vector2.Zero, new Vector2(120, 30));
        dropdown.SceneObject.AddComponent<Image>();
        var template = UITestScene.Rect("Template", dropdown.Transform, new Vector2(0, -60), new Vector2(120, 90));
        template.SceneObject.AddComponent<Image>();
        var item = UITestScene.Rect("Item", template.Transform, new Vector2(0, -10), new Vector2(120, 20));
        var itemBg = item.SceneObject.AddComponent<Image>();
        item.SceneObject.AddComponent<Toggle>().TargetGraphic = itemBg;
        template.SceneObject.SetActive(false);
        dropdown.Template = template;
        dropdown.AddOptions(["one", "two"]);
        var seen = new List<bool>();
        dropdown.AddListChangeListener(seen.Add);
        Step();
        dropdown.Show();
        // Index 1 is the second option, so a row here shows that the list was filled past its
        // first entry.
        Assert.NotNull(dropdown.GetItem(1));
        Assert.Equal([true], seen);
        dropdown.Hide();
        Assert.Equal([true, false], seen);
    }

    [Fact]
    public void Pooled_texts_give_their_generators_back_when_disabled_and_draw_no_empty_quads()
    {
        var text = UITestScene.Add<FuiText>("Label", canvas.Transform, Vector2.Zero, new Vector2(200, 40));
        text.Font = UITestScene.SharedFont;
        text.FontSize = 20;
        text.Content = "a b";
        Canvas.ForceUpdateCanvases();
        Assert.True(text.HoldsGenerators);
        // Three glyphs laid out; the space's quad has no area and is left out.
        Assert.Equal(3, text.CachedTextGenerator.CharacterCountVisible);
        // Two visible glyphs with four vertices each give 8; the space's quad would make it 12.
        Assert.Equal(8, text.CanvasRenderer.Mesh!.VertexCount);
        // Measuring makes the text hold a second generator besides the one for drawing. The pool
        // is counted after this line, so disabling the text must raise the count by 2.
        _ = text.PreferredWidth;
        int pooled = FuiText.PooledGenerators;
        text.Enabled = false;
        Assert.False(text.HoldsGenerators);
        Assert.Equal(pooled + 2, FuiText.PooledGenerators);
        text.Enabled = true;
        Canvas.ForceUpdateCanvases();
        Assert.Equal(8, text.CanvasRenderer.Mesh!.VertexCount);
        // Drawing takes back one of the two returned generators. The other stays in the pool,
        // since the preferred width has not been asked for again.
        Assert.Equal(pooled + 1, FuiText.PooledGenerators);
    }
}
