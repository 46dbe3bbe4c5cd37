/*
 * Checks what SceneObject.Instantiate copies, what it shares and what it redirects, and how
 * Dropdown builds its list from a template. The first test builds a small tree with references
 * both into itself and to an outside object, copies it and compares the two. The second covers
 * inactive and destroyed originals. The last opens a dropdown and follows a choice through to its
 * event.
 */
using System.Numerics;
using Corvane;
using Vexa;
using Vexa.Rendering;
using Vexa.UI;

namespace Game.Tests.UI;

/// <summary>Copies of live objects: the tree, its components and fields, references inside and outside it.</summary>
public sealed class CloneTests : Game.Tests.Core.EngineTest
{
    /// <summary>
    /// xUnit creates a new instance for each test, so the UI serializers are registered before each
    /// one runs.
    /// </summary>
    public CloneTests() => UISerializers.Register();

    [Fact]
    public void A_copy_keeps_the_tree_fields_pictures_and_fonts_and_points_inner_references_at_itself()
    {
        // Stands outside the copied tree, to give the Toggle below a reference that must not be
        // redirected.
        var outside = new SceneObject("Outside");
        var outsideGraphic = outside.AddComponent<Image>();
        var cell = new SceneObject("Cell") { Layer = 5 };
        RectTransform.Of(cell).SizeDelta = new Vector2(80, 40);
        var icon = new SceneObject("Icon");
        icon.Transform.SetParent(cell.Transform, false);
        var sprite = Sprite.Create(new Texture2D(4, 4), new Rect(0, 0, 4, 4), new Vector2(0.5f, 0.5f));
        var image = icon.AddComponent<Image>();
        image.Sprite = sprite;
        image.Color = Color.Red;
        var label = new SceneObject("Label");
        label.Transform.SetParent(cell.Transform, false);
        // The child is switched off before its Text is added, so the test also covers copying a
        // component on an inactive object.
        label.SetActive(false);
        var text = label.AddComponent<Text>();
        text.Content = "物品";
        var button = cell.AddComponent<Button>();
        button.TargetGraphic = image;
        var names = cell.AddComponent<UINameTable>();
        // Binds a name to an object inside the tree, which shows that references nested in a list
        // of pairs are redirected as well as plain fields.
        names.SetAuthoredBinds([new UINameTable.BindPair { Name = "Icon", Widget = icon }]);
        var toggle = cell.AddComponent<Toggle>();
        toggle.Graphic = outsideGraphic;
        var parent = new SceneObject("Content");

        var copy = SceneObject.Instantiate(cell, parent.Transform);

        Assert.Equal("Cell(Clone)", copy.Name);
        Assert.Same(parent.Transform, copy.Transform.Parent);
        Assert.Equal(5, copy.Layer);
        Assert.Equal(new Vector2(80, 40), RectTransform.Of(copy).SizeDelta);
        Assert.Equal(2, copy.Transform.ChildCount);
        // Children keep their order in the copy, so index 0 is the icon and index 1 the label.
        var copyIcon = copy.Transform.GetChild(0).SceneObject;
        var copyImage = copyIcon.GetComponent<Image>()!;
        Assert.NotSame(image, copyImage);
        // The Image component is a new one, but the sprite it shows is an asset and stays shared,
        // as does the font below.
        Assert.Same(sprite, copyImage.Sprite);
        Assert.Equal(Color.Red, copyImage.Color);
        var copyLabel = copy.Transform.GetChild(1).SceneObject;
        Assert.False(copyLabel.ActiveSelf);
        Assert.Equal("物品", copyLabel.GetComponent<Text>()!.Content);
        Assert.Same(text.Font, copyLabel.GetComponent<Text>()!.Font);
        // References into the tree point at the copy, the rest at the same objects.
        Assert.Same(copyImage, copy.GetComponent<Button>()!.TargetGraphic);
        Assert.Same(copyIcon, copy.GetComponent<UINameTable>()!.Find("Icon"));
        Assert.Same(outsideGraphic, copy.GetComponent<Toggle>()!.Graphic);
        // Redirecting the copy's references must leave the original's name table pointing at its
        // own icon.
        Assert.Same(icon, names.Find("Icon"));
    }

    [Fact]
    public void An_inactive_original_gives_an_inactive_copy_and_a_destroyed_one_none()
    {
        var template = new SceneObject("Template");
        template.SetActive(false);
        var copy = SceneObject.Instantiate(template);
        Assert.False(copy.ActiveSelf);
        VexaObject.DestroyImmediate(template);
        // The C# reference is still there after the destroy; copying it throws instead of
        // returning null or an empty object.
        Assert.Throws<InvalidOperationException>(() => SceneObject.Instantiate(template));
    }

    [Fact]
    public void A_dropdown_copies_its_template_item_once_per_option()
    {
        var canvas = new SceneObject("Canvas");
        canvas.AddComponent<Canvas>();
        var dd = new SceneObject("Dropdown");
        dd.Transform.SetParent(canvas.Transform, false);
        var dropdown = dd.AddComponent<Dropdown>();
        var template = new SceneObject("Template");
        template.Transform.SetParent(dd.Transform, false);
        template.AddComponent<Image>();
        var item = new SceneObject("Item");
        item.Transform.SetParent(template.Transform, false);
        // The template item's position is the start of the list: with an item height of 20, item i
        // sits at -10 - 20 * i, so the third is at -50.
        RectTransform.Of(item).AnchoredPosition = new Vector2(0, -10);
        var itemBg = item.AddComponent<Image>();
        itemBg.Color = Color.Blue;
        item.AddComponent<Toggle>().TargetGraphic = itemBg;
        var itemLabel = new SceneObject("Item Label");
        itemLabel.Transform.SetParent(item.Transform, false);
        var labelText = itemLabel.AddComponent<Text>();
        labelText.FontSize = 22;
        // The template is hidden before it is handed over, so the list made from it has to be
        // switched on by Show.
        template.SetActive(false);
        dropdown.Template = RectTransform.Of(template);
        dropdown.ItemText = labelText;
        dropdown.ItemHeight = 20;
        dropdown.AddOptions(["甲", "乙", "丙"]);
        // Starts at -1, which no option has as its index, so a call with 0 could not go unnoticed.
        int chosen = -1;
        dropdown.OnValueChanged.AddListener(i => chosen = i);
        Step();

        dropdown.Show();

        var list = dd.Transform.Find("Dropdown List")!.SceneObject;
        Assert.True(list.ActiveInHierarchy);
        // The opened list has a canvas of its own with its own sorting, apart from the parent
        // canvas's order.
        Assert.True(list.GetComponent<Canvas>()!.OverrideSorting);
        var first = dropdown.GetItem(0)!;
        Assert.Equal("Item 0: 甲", first.Name);
        Assert.Equal(Color.Blue, first.GetComponent<Image>()!.Color);
        var third = dropdown.GetItem(2)!;
        Assert.Equal("丙", third.SceneObject.GetComponentInChildren<Text>()!.Content);
        Assert.Equal(22, third.SceneObject.GetComponentInChildren<Text>()!.FontSize);
        Assert.Equal(new Vector2(0, -50), RectTransform.Of(third.SceneObject).AnchoredPosition);
        // Nothing has been chosen yet, so the first option is the current one and its toggle shows
        // as on.
        Assert.True(first.IsOn);
        // The copied item template is hidden; the original template is left as it was.
        Assert.False(list.Transform.GetChild(0).SceneObject.ActiveSelf);
        Assert.False(template.ActiveSelf);
        // Turning an item on is the choice itself: without a frame in between, the event reports
        // index 2 and the list closes.
        third.IsOn = true;
        Assert.Equal(2, chosen);
        Assert.False(dropdown.IsExpanded);
    }
}
