/*
 * Keeps an index into a list of options and builds the pop-up for choosing one anew each time it
 * opens. A left click toggles between Show, which creates a blocker and a list of row buttons
 * under the root canvas, and Hide, which destroys both. A row button assigns its index to Value
 * and then hides the list. Value and SetValueWithoutNotify both go through Set, which clamps the
 * index, refreshes the caption and decides whether to raise the event. Code that edits Options
 * directly must call RefreshShownValue itself to update the caption.
 */
using System.Numerics;

namespace Simmer.Engine.UI;

/// <summary>
/// A button that opens a list of options; picking one sets <see cref="Value"/>, updates the caption and
/// raises <see cref="OnValueChanged"/>. The list is built under the root canvas on <see cref="Show"/>
/// with a full-screen blocker behind it that closes it.
/// </summary>
public sealed class Dropdown : Selectable, IPointerClickHandler
{
    public sealed class OptionData
    {
        public OptionData(string text, Sprite? image = null) { Text = text ?? string.Empty; Image = image; }
        public string Text { get; set; }
        public Sprite? Image { get; set; }
    }

    private int _value;
    private SceneObject? _list;
    private SceneObject? _blocker;

    public List<OptionData> Options { get; } = new();
    public Text? CaptionText { get; set; }
    public Image? CaptionImage { get; set; }
    public UiEvent<int> OnValueChanged { get; } = new();

    /// <summary>Height of one row of the open list.</summary>
    public float ItemHeight { get; set; } = 40f;
    public int ItemFontSize { get; set; } = 24;
    public Color ListColor { get; set; } = Color.White;
    public Color ItemTextColor { get; set; } = Color.Black;

    public bool IsExpanded => _list.IsAlive();

    public int Value { get => _value; set => Set(value, true); }

    public void SetValueWithoutNotify(int value) => Set(value, false);

    public void AddOptions(IEnumerable<string> options)
    {
        foreach (var o in options) Options.Add(new OptionData(o));
        RefreshShownValue();
    }

    public void ClearOptions()
    {
        Options.Clear();
        // Written directly rather than through Set, so clearing raises no event even when the
        // index changes.
        _value = 0;
        RefreshShownValue();
    }

    public void RefreshShownValue()
    {
        // Options can shrink without the index following: index 3 with two options left gives an
        // empty caption and a disabled image.
        var option = _value >= 0 && _value < Options.Count ? Options[_value] : null;
        if (CaptionText is not null) CaptionText.Content = option?.Text ?? string.Empty;
        if (CaptionImage is not null) { CaptionImage.Sprite = option?.Image; CaptionImage.Enabled = option?.Image is not null; }
    }

    public void OnPointerClick(PointerEventData eventData)
    {
        if (eventData.Button != PointerButton.Left || !IsInteractable()) return;
        if (IsExpanded) Hide(); else Show();
    }

    public void Show()
    {
        if (IsExpanded || !IsInteractable() || Options.Count == 0) return;
        var canvas = RectTransformUtility.FindCanvas(Transform)?.RootCanvas;
        if (canvas is null) return;
        var root = canvas.RectTransform;

        // Created before the list under the same parent, so that the list lies over it and its
        // rows get their clicks first.
        _blocker = new SceneObject("Blocker", rect: true, parent: root);
        _blocker.RectTransform!.Stretch();
        _blocker.AddComponent<Image>().Color = Color.Clear;
        _blocker.AddComponent<Button>().OnClick.AddListener(Hide);

        _list = new SceneObject("Dropdown List", rect: true, parent: root);
        var rt = _list.RectTransform!;
        var box = ((RectTransform)Transform).GetBoxIn(root);
        rt.Pivot = new Vector2(0, 1);
        rt.SizeDelta = new Vector2(box.Width, ItemHeight * Options.Count);
        // With its pivot at the top left, the list hangs down from the dropdown box's minimum
        // corner.
        rt.LocalPosition = new Vector3(box.Min, 0);
        _list.AddComponent<Image>().Color = ListColor;
        for (var i = 0; i < Options.Count; i++)
        {
            // The click handler needs its own copy; capturing i would give every row the loop's
            // final value.
            var index = i;
            var item = new SceneObject("Item " + i, rect: true, parent: rt);
            var irt = item.RectTransform!;
            irt.AnchorMin = new Vector2(0, 1);
            irt.AnchorMax = new Vector2(1, 1);
            irt.Pivot = new Vector2(0.5f, 1);
            irt.SizeDelta = new Vector2(0, ItemHeight);
            // Rows stack downwards from the top edge: at height 40, row 2 sits at -80.
            irt.AnchoredPosition = new Vector2(0, -ItemHeight * i);
            item.AddComponent<Image>().Color = i == _value ? new Color(0.85f, 0.85f, 0.85f) : Color.White;
            item.AddComponent<Button>().OnClick.AddListener(() => { Value = index; Hide(); });
            var label = new SceneObject("Item Label", rect: true, parent: irt);
            label.RectTransform!.Stretch(10, 0, 10, 0);
            var text = label.AddComponent<Text>();
            text.Content = Options[i].Text;
            text.FontSize = ItemFontSize;
            text.Color = ItemTextColor;
            text.Alignment = TextAnchor.MiddleLeft;
            text.RaycastTarget = false;
        }
    }

    public void Hide()
    {
        if (_list.IsAlive()) SceneObject.Destroy(_list);
        if (_blocker.IsAlive()) SceneObject.Destroy(_blocker);
        _list = null;
        _blocker = null;
    }

    protected override void OnDisable()
    {
        base.OnDisable();
        // The list sits under the root canvas, not under this object, so disabling the dropdown
        // would otherwise leave it open.
        Hide();
    }

    private void Set(int value, bool notify)
    {
        // Math.Clamp throws when the maximum is below the minimum, so an empty list is handled
        // apart. With three options, 7 becomes 2.
        var v = Options.Count == 0 ? 0 : Math.Clamp(value, 0, Options.Count - 1);
        var changed = v != _value;
        _value = v;
        RefreshShownValue();
        if (changed && notify) OnValueChanged.Invoke(v);
    }
}
