/*
 * Keeps a chosen index into a list of options and mirrors it in an optional caption label and
 * image. Show builds the pop-up from scratch under the root canvas, with a full-size blocker
 * behind a panel of item buttons, and Hide destroys it. An item's click assigns Value, which goes
 * through Set to the caption and the listeners, and then calls Hide. Options is a plain list, so
 * after editing it directly call RefreshShownValue; a list already open keeps the items it was
 * built with.
 */
using System.Numerics;
using Engine.Rendering;
using Engine.Scenes;

namespace Engine.UI;

public sealed class DropdownOption
{
    public DropdownOption(string text, Sprite? image = null) { Text = text; Image = image; }
    public string Text { get; set; }
    public Sprite? Image { get; set; }
}

/// <summary>
/// Shows the chosen option; clicking (or Enter) opens a list above everything else, where a click picks an option
/// and a click outside or Esc closes it. <see cref="OnValueChanged"/> fires when the chosen index changes.
/// </summary>
public sealed class Dropdown : Selectable, IPointerClickHandler, ISubmitHandler, ICancelHandler
{
    int _value;
    /// <summary>
    /// Null until Show has finished building. The object can also be destroyed from elsewhere, so
    /// test it with IsAlive rather than against null.
    /// </summary>
    UiObject? _list;

    public List<DropdownOption> Options { get; } = new();
    public UiEvent<int> OnValueChanged { get; } = new();
    public Label? CaptionText { get; set; }
    public Image? CaptionImage { get; set; }
    public float ItemHeight { get; set; } = 40f;
    public float ItemFontSize { get; set; } = 22f;
    public Color ListColor { get; set; } = new(0.13f, 0.14f, 0.19f, 0.98f);
    public Color ItemColor { get; set; } = new(0.22f, 0.24f, 0.31f);
    public Color SelectedItemColor { get; set; } = new(0.32f, 0.5f, 0.85f);
    public Color TextColor { get; set; } = Color.White;
    public bool IsExpanded => _list.IsAlive();

    public int Value { get => _value; set => Set(value, true); }
    public void SetValueWithoutNotify(int value) => Set(value, false);

    /// <summary>
    /// Clamps before comparing: with three options, 7 becomes 2, and if 2 is already chosen the
    /// caption is redrawn but no event fires.
    /// </summary>
    void Set(int value, bool notify)
    {
        // An empty list is handled apart because Math.Clamp throws when its maximum, here -1, is
        // below its minimum.
        value = Options.Count == 0 ? 0 : Math.Clamp(value, 0, Options.Count - 1);
        if (value == _value) { RefreshShownValue(); return; }
        _value = value;
        RefreshShownValue();
        if (notify) OnValueChanged.Invoke(value);
    }

    public void AddOptions(IEnumerable<string> texts)
    {
        foreach (var t in texts) Options.Add(new DropdownOption(t));
        RefreshShownValue();
    }

    /// <summary>
    /// Resets the index without raising OnValueChanged, even if it was not 0.
    /// </summary>
    public void ClearOptions()
    {
        Options.Clear();
        _value = 0;
        RefreshShownValue();
    }

    public void RefreshShownValue()
    {
        // The index can lie past the end after options are removed directly; the caption then goes
        // blank instead of throwing.
        var opt = Options.Count > 0 && _value < Options.Count ? Options[_value] : null;
        if (CaptionText != null) CaptionText.Text = opt?.Text ?? "";
        if (CaptionImage != null)
        {
            CaptionImage.Sprite = opt?.Image;
            // An Image with no sprite still draws a plain coloured rectangle, so it is switched
            // off for options without a picture.
            CaptionImage.Enabled = opt?.Image != null;
        }
    }

    public void OnPointerClick(PointerEventData e)
    {
        if (e.IsPrimary && IsInteractable()) Show();
    }

    public void OnSubmit(BaseEventData e) { if (IsInteractable()) Show(); }
    public void OnCancel(BaseEventData e) => Hide();

    public void Show()
    {
        if (IsExpanded || Options.Count == 0 || Transform is not RectTransform self) return;
        var canvas = self.Canvas?.RootCanvas;
        if (canvas == null) return;
        var root = canvas.RectTransform;
        var list = UiObject.CreateStretched("Dropdown List", root);
        var listCanvas = list.AddComponent<Canvas>();
        listCanvas.OverrideSorting = true;
        // In the sorting layer of what holds the dropdown (a window's own canvas, say): a lower layer would lie under it.
        var holder = self.Canvas;
        while (holder is { IsBatchRoot: false }) holder = holder.ParentCanvas;
        listCanvas.SortingLayer = holder?.SortingLayer ?? 0;
        listCanvas.SortOrder = 30000;
        list.AddComponent<DropdownListCloser>().Owner_ = this;
        var blocker = UiObject.CreateStretched("Blocker", list.Rect);
        blocker.AddComponent<Image>().Color = new Color(0, 0, 0, 0.001f);
        blocker.AddComponent<Button>().OnClick.AddListener(Hide);

        // Place the panel under the dropdown, or above it when the screen ends first.
        var bounds = self.RectInCanvas;
        // The extra 8 is the layout's padding of 4 above and below the items: five options of 40
        // give 208.
        float height = Options.Count * ItemHeight + 8;
        var rootRect = root.Rect;
        float top = bounds.Y;
        // Y points up and top is the panel's upper edge. With the root's bottom at -300, a
        // dropdown from -200 to -160 and a height of 208, the panel would reach -408, so top
        // becomes -160 + 208 = 48. The cap at the root's upper edge can make a tall panel cover
        // the dropdown.
        if (top - height < rootRect.Y) top = MathF.Min(bounds.YMax + height, rootRect.YMax);
        var panel = UiObject.Create("Panel", list.Rect, new Vector2(0.5f), new Vector2(0.5f), Vector2.Zero, new Vector2(bounds.Width, height), new Vector2(0, 1));
        panel.Rect.AnchoredPosition = new Vector2(bounds.X, top);
        var bg = panel.AddComponent<Image>();
        bg.Sprite = SpriteAtlas.Default.TryGet("Panel", out var s) ? s : null;
        bg.Type = ImageType.Sliced;
        bg.Color = ListColor;
        var layout = panel.AddComponent<VerticalLayoutGroup>();
        layout.Padding = new Padding(4);
        layout.ChildControlWidth = layout.ChildControlHeight = true;
        layout.ChildForceExpandHeight = false;
        Button? current = null;
        for (int i = 0; i < Options.Count; i++)
        {
            // The lambda needs its own copy: a for variable is shared by all closures and would
            // equal Options.Count by the time of a click.
            int index = i;
            var item = UiObject.Create($"Item {i}: {Options[i].Text}", panel.Rect);
            item.AddComponent<LayoutElement>().PreferredHeight = ItemHeight;
            var img = item.AddComponent<Image>();
            img.Color = i == _value ? SelectedItemColor : ItemColor;
            var button = item.AddComponent<Button>();
            button.OnClick.AddListener(() => { Value = index; Hide(); });
            var text = UiObject.CreateStretched("Text", item.Rect);
            text.Rect.OffsetMin = new Vector2(12, 0);
            var label = text.AddComponent<Label>();
            label.Text = Options[i].Text;
            label.FontSize = ItemFontSize;
            label.Color = TextColor;
            label.Alignment = TextAnchor.MiddleLeft;
            // Lets the pointer hit the item's image and button instead of the text over it.
            label.RaycastTarget = false;
            if (i == _value) current = button;
        }
        _list = list;
        LayoutRebuilder.ForceRebuildLayoutImmediate(panel.Rect);
        if (current != null) UiEventSystem.Current.SetSelected(current.Owner);
    }

    public void Hide()
    {
        // Makes repeated calls harmless and leaves the selection alone when nothing was open.
        if (!_list.IsAlive()) return;
        SceneObject.Destroy(_list);
        _list = null;
        if (IsActiveAndEnabled) UiEventSystem.Current.SetSelected(Owner);
    }

    /// <summary>
    /// The list hangs under the root canvas, not under this object, so it would stay on screen if
    /// not closed here.
    /// </summary>
    protected internal override void OnDisable() { base.OnDisable(); Hide(); }

    /// <summary>Closes the open list on Esc wherever the selection is inside it.</summary>
    sealed class DropdownListCloser : Component, ICancelHandler
    {
        internal Dropdown? Owner_;
        public void OnCancel(BaseEventData e) => Owner_?.Hide();
    }
}
