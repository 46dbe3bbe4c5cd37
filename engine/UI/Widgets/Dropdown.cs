/*
 * Keeps a list of options and a selected index, and builds a temporary list of toggles from which
 * the user picks. A click or submit reaches Show, which builds the list either from the template's
 * own item or from plain objects; each toggle then reports to OnItemToggled, which sets Value and
 * calls Hide. Both builders fill the shared list and items fields, and Hide clears them. Caption
 * and image are only refreshed from the options and the index, never read back.
 */
using System.Numerics;

namespace Vexa.UI;

/// <summary>
/// A choice among options: shows the chosen option's text (and image) in its caption; a click opens a list of toggles,
/// one per option, under the template's parent; choosing one closes the list and reports the new index. A template
/// with an item below it (an object with a toggle) is copied, and its item copied once per option, labelled through
/// the item's text; a template without one gets plain items made here.
/// </summary>
public class Dropdown : Selectable, IPointerClickHandler, ISubmitHandler, ICancelHandler
{
    public sealed class OptionData
    {
        public OptionData(string? text = null, Sprite? image = null)
        {
            Text = text ?? string.Empty;
            Image = image;
        }

        public string Text { get; set; }

        public Sprite? Image { get; set; }
    }

    readonly List<OptionData> options = new();
    /// <summary>
    /// Toggles of the open list, in option order; Hide empties it, so GetItem returns null while
    /// closed.
    /// </summary>
    readonly List<Toggle> items = new();
    /// <summary>
    /// Index into options, 0 when there are none. It can fall out of range when Options is edited
    /// directly, which RefreshShownValue tolerates.
    /// </summary>
    int value;
    SceneObject? list;

    public UIEvent<int> OnValueChanged { get; } = new();

    /// <summary>The object the list is built from: it is shown while open, and its size and place are the list's.</summary>
    public RectTransform? Template { get; set; }

    public Text? CaptionText { get; set; }

    public Image? CaptionImage { get; set; }

    /// <summary>Font settings of the item labels come from this text when set.</summary>
    public Text? ItemText { get; set; }

    public float ItemHeight { get; set; } = 30f;

    /// <summary>
    /// This is the live list: after changing it directly, call RefreshShownValue to bring the
    /// caption up to date.
    /// </summary>
    public List<OptionData> Options => options;

    /// <summary>
    /// The reference alone is not enough, because the list object may have been destroyed by
    /// something other than Hide.
    /// </summary>
    public bool IsExpanded => list != null && list.IsAlive;

    public int Value
    {
        get => value;
        set => Set(value, true);
    }

    public void SetValueWithoutNotify(int input) => Set(input, false);

    /// <summary>
    /// Clamps the input to the options, then leaves early without an event if nothing was really
    /// asked for. With three options and value 2, input 2 only refreshes the caption, while input 7
    /// clamps to 2 but still goes on to notify, since the input differed from the result.
    /// </summary>
    void Set(int input, bool notify)
    {
        int v = options.Count == 0 ? 0 : Math.Clamp(input, 0, options.Count - 1);
        if (v == value && (options.Count == 0 || input == v))
        {
            RefreshShownValue();
            return;
        }
        value = v;
        RefreshShownValue();
        if (notify)
            OnValueChanged.Invoke(value);
    }

    /// <summary>
    /// The index stays as it is and no event is raised: filling an empty dropdown shows the first
    /// option because value is already 0.
    /// </summary>
    public void AddOptions(IEnumerable<string> texts)
    {
        ArgumentNullException.ThrowIfNull(texts);
        foreach (var t in texts)
            options.Add(new OptionData(t));
        RefreshShownValue();
    }

    /// <summary>
    /// Stores the given objects themselves, so a later edit of their Text or Image appears at the
    /// next refresh.
    /// </summary>
    public void AddOptions(IEnumerable<OptionData> data)
    {
        ArgumentNullException.ThrowIfNull(data);
        options.AddRange(data);
        RefreshShownValue();
    }

    /// <summary>
    /// Resets the index silently; OnValueChanged is not raised.
    /// </summary>
    public void ClearOptions()
    {
        options.Clear();
        value = 0;
        RefreshShownValue();
    }

    public void RefreshShownValue()
    {
        // An index outside the options gives no data, which blanks the caption and disables the
        // image rather than throwing.
        var data = value >= 0 && value < options.Count ? options[value] : null;
        if (CaptionText != null && CaptionText.IsAlive)
            CaptionText.Content = data?.Text ?? string.Empty;
        if (CaptionImage != null && CaptionImage.IsAlive)
        {
            CaptionImage.Sprite = data?.Image;
            CaptionImage.Enabled = data?.Image != null;
        }
    }

    protected override void OnEnabled()
    {
        base.OnEnabled();
        Template?.SceneObject.SetActive(false);
        RefreshShownValue();
    }

    protected override void OnDisabled()
    {
        // The list hangs under the template's parent, not necessarily under this object, so it has
        // to be closed explicitly.
        Hide();
        base.OnDisabled();
    }

    public virtual void OnPointerClick(PointerEventData eventData)
    {
        if (eventData.Button != PointerEventData.InputButton.Left)
            return;
        if (IsExpanded)
            Hide();
        else
            Show();
    }

    /// <summary>
    /// Submit only opens; with the list already open, Show returns at its IsExpanded check.
    /// </summary>
    public virtual void OnSubmit(BaseEventData eventData) => Show();

    public virtual void OnCancel(BaseEventData eventData) => Hide();

    /// <summary>Opens the list of options.</summary>
    public void Show()
    {
        if (!IsActiveAndEnabled || !IsInteractable() || IsExpanded || Template == null)
            return;
        var template = Template;
        // Inactive objects are searched because OnEnabled has deactivated the template. A toggle
        // on the template object itself does not count as an item and leads to the plain list
        // below.
        var itemToggle = template.SceneObject.GetComponentInChildren<Toggle>(includeInactive: true);
        if (itemToggle != null && itemToggle.SceneObject != template.SceneObject)
        {
            ShowFromTemplate(template, itemToggle);
            OnListCreated();
            return;
        }
        var parent = template.Transform.Parent ?? Transform;
        list = new SceneObject("Dropdown List");
        var lrt = RectTransform.Of(list);
        list.Transform.SetParent(parent, false);
        lrt.SetPlacement(template.AnchorMin, template.AnchorMax, template.AnchoredPosition, template.SizeDelta, template.Pivot);
        // The list draws above everything else of its canvas.
        var canvas = list.AddComponent<Canvas>();
        canvas.OverrideSorting = true;
        canvas.SortingOrder = 30000;
        list.AddComponent<GraphicRaycaster>();
        var bg = list.AddComponent<Image>();
        bg.Color = new Color(1, 1, 1, 1);
        var group = list.AddComponent<ToggleGroup>();
        // Lets a click on the already chosen toggle switch it off, which OnItemToggled takes as
        // choosing it again.
        group.AllowSwitchOff = true;
        items.Clear();
        for (int i = 0; i < options.Count; i++)
        {
            var itemObj = new SceneObject("Item " + i + ": " + options[i].Text);
            var irt = RectTransform.Of(itemObj);
            itemObj.Transform.SetParent(list.Transform, false);
            // Anchored to the list's top edge and stretched over its width, with the pivot at the
            // centre, hence the half step: at a height of 30 the rows sit at -15, -45 and -75.
            irt.SetPlacement(new Vector2(0, 1), new Vector2(1, 1), new Vector2(0, -ItemHeight * (i + 0.5f)), new Vector2(0, ItemHeight), new Vector2(0.5f, 0.5f));
            var itemBg = itemObj.AddComponent<Image>();
            itemBg.Color = new Color(1, 1, 1, 1);
            var toggle = itemObj.AddComponent<Toggle>();
            toggle.TargetGraphic = itemBg;
            var labelObj = new SceneObject("Item Label");
            var labelRt = RectTransform.Of(labelObj);
            labelObj.Transform.SetParent(itemObj.Transform, false);
            labelRt.Stretch();
            var label = labelObj.AddComponent<Text>();
            label.RaycastTarget = false;
            if (ItemText != null)
            {
                label.Font = ItemText.Font;
                label.FontSize = ItemText.FontSize;
                label.Color = ItemText.Color;
                label.Alignment = ItemText.Alignment;
            }
            else
            {
                label.Color = Color.Black;
                label.Alignment = TextAnchor.MiddleLeft;
            }
            label.Content = options[i].Text;
            // Set silently and before the listener is added, so opening the list does not count as
            // a choice.
            toggle.SetIsOnWithoutNotify(i == value);
            toggle.Group = group;
            // The lambda needs its own copy: a for loop has one variable for all passes, so every
            // toggle would otherwise report options.Count.
            int index = i;
            toggle.OnValueChanged.AddListener(on => OnItemToggled(index, on));
            items.Add(toggle);
        }
        OnListCreated();
    }

    /// <summary>After the list of options was made.</summary>
    protected virtual void OnListCreated()
    {
    }

    /// <summary>Before the list of options is destroyed.</summary>
    protected virtual void OnListDestroying()
    {
    }

    void ShowFromTemplate(RectTransform template, Toggle itemToggle)
    {
        var parent = template.Transform.Parent ?? Transform;
        var templateObj = template.SceneObject;
        list = SceneObject.Instantiate(templateObj, parent);
        list.Name = "Dropdown List";
        list.SetActive(true);
        var canvas = list.GetComponent<Canvas>() ?? list.AddComponent<Canvas>();
        canvas.OverrideSorting = true;
        canvas.SortingOrder = 30000;
        if (list.GetComponent<GraphicRaycaster>() == null)
            list.AddComponent<GraphicRaycaster>();
        // Cannot be null here: Show found the toggle below the template, so the walk up from it
        // reaches the template.
        var itemTemplate = Counterpart(templateObj, itemToggle.SceneObject, list)!;
        // Null when ItemText is unset, dead or outside the item; the loop then uses the first text
        // found in each copied item.
        var label = ItemText != null && ItemText.IsAlive ? Counterpart(itemToggle.SceneObject, ItemText.SceneObject, itemTemplate) : null;
        var group = list.GetComponent<ToggleGroup>() ?? list.AddComponent<ToggleGroup>();
        group.AllowSwitchOff = true;
        var itemRect = RectTransform.Of(itemTemplate);
        var first = itemRect.AnchoredPosition;
        items.Clear();
        for (int i = 0; i < options.Count; i++)
        {
            var itemObj = SceneObject.Instantiate(itemTemplate, itemTemplate.Transform.Parent);
            itemObj.Name = "Item " + i + ": " + options[i].Text;
            itemObj.SetActive(true);
            // Rows step down by ItemHeight from the template item's own place, whatever the item's
            // real height: from -15 with 30, the third row is at -75.
            RectTransform.Of(itemObj).AnchoredPosition = first - new Vector2(0, ItemHeight * i);
            var text = label != null ? Counterpart(itemTemplate, label, itemObj)?.GetComponent<Text>() : itemObj.GetComponentInChildren<Text>(true);
            if (text != null)
                text.Content = options[i].Text;
            var toggle = itemObj.GetComponent<Toggle>()!;
            // Drops listeners on the copied toggle before its state is set, leaving the one added
            // below to report the choice.
            toggle.OnValueChanged.RemoveAllListeners();
            toggle.SetIsOnWithoutNotify(i == value);
            toggle.Group = group;
            int index = i;
            toggle.OnValueChanged.AddListener(on => OnItemToggled(index, on));
            items.Add(toggle);
        }
        // Hidden only after the loop, as each pass copies it and looks up the label's place in it.
        // It stays in the list as an inactive object, not as an extra row.
        itemTemplate.SetActive(false);
    }

    /// <summary>The object of <paramref name="copy"/> at the place <paramref name="target"/> has below <paramref name="root"/>.</summary>
    static SceneObject? Counterpart(SceneObject root, SceneObject target, SceneObject copy)
    {
        // Climbs from the target to the root, then repeats the path downwards in the copy by
        // sibling index. A target that is child 1 of the root's child 0 gives the copy's child 0,
        // then its child 1. This relies on both trees having the same child order; a target
        // outside the root gives null.
        if (target == root)
            return copy;
        var parent = target.Transform.Parent;
        if (parent == null)
            return null;
        var up = Counterpart(root, parent.SceneObject, copy);
        if (up == null)
            return null;
        int index = target.Transform.SiblingIndex;
        return index < up.Transform.ChildCount ? up.Transform.GetChild(index).SceneObject : null;
    }

    void OnItemToggled(int index, bool on)
    {
        // An on report picks its index. An off report counts only for the current value: with
        // value 1, toggle 1 going off sets 1 again, which raises no event, and closes the list,
        // while toggle 2 going off is ignored.
        if (!on && index != value)
            return;
        Value = index;
        Hide();
    }

    /// <summary>The toggle of an option while the list is open.</summary>
    public Toggle? GetItem(int index) => index >= 0 && index < items.Count ? items[index] : null;

    public void Hide()
    {
        if (list == null)
            return;
        // Runs while list and items are still filled, so an override can use GetItem. The field is
        // then cleared before the object is destroyed, so IsExpanded is false from that point on.
        OnListDestroying();
        var l = list;
        list = null;
        items.Clear();
        VexaObject.Destroy(l);
        // Gives the selection back to the dropdown once the toggles are going away, but not while
        // it is being used in a disabled state.
        if (IsActiveAndEnabled)
            Select();
    }
}
