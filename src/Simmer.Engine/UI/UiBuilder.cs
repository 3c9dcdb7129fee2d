using System.Numerics;

namespace Simmer.Engine.UI;

/// <summary>
/// Builds interface trees so that a template reads like its layout:
/// <code>
/// UiBuilder.Canvas("Hud", sortingOrder: 10, referenceResolution: new(1080, 1920))
///     .Panel("Top", p => p.Anchors(new(0, 1), new(1, 1)).Pivot(0.5f, 1).Size(0, 160)
///         .Text("Coins", "0", 48)
///         .Button("Store", "Store", onClick: OpenStore, b => b.At(-80, 0).Size(140, 80)));
/// </code>
/// Every child has a name; <see cref="Find"/> and <see cref="Get{T}"/> let views bind to them.
/// </summary>
public sealed class UiBuilder
{
    private UiBuilder(SceneObject obj) => Object = obj;

    public SceneObject Object { get; }
    public RectTransform Rect => (RectTransform)Object.Transform;

    /// <summary>A new canvas with a raycaster, a canvas group and (with a reference resolution) a scaler.</summary>
    public static UiBuilder Canvas(string name, int sortingOrder = 0, Vector2? referenceResolution = null,
        RenderMode mode = RenderMode.ScreenSpaceOverlay, Transform? parent = null, ScreenMatchMode match = ScreenMatchMode.Expand)
    {
        var o = new SceneObject(name, rect: true, parent: parent);
        o.Layer = LayerMask.UI;
        var canvas = o.AddComponent<Canvas>();
        canvas.RenderMode = mode;
        canvas.SortingOrder = sortingOrder;
        if (referenceResolution is { } res)
        {
            var scaler = o.AddComponent<CanvasScaler>();
            scaler.UiScaleMode = ScaleMode.ScaleWithScreenSize;
            scaler.ReferenceResolution = res;
            scaler.ScreenMatchMode = match;
        }
        o.AddComponent<GraphicRaycaster>();
        o.AddComponent<CanvasGroup>();
        return new UiBuilder(o);
    }

    /// <summary>Continues building on an existing rect object.</summary>
    public static UiBuilder On(SceneObject obj)
    {
        ArgumentNullException.ThrowIfNull(obj);
        if (obj.Transform is not RectTransform) throw new ArgumentException($"'{obj.Name}' has no rect transform.", nameof(obj));
        return new UiBuilder(obj);
    }

    // ---- children ----

    /// <summary>An empty rect child.</summary>
    public UiBuilder Panel(string name, Action<UiBuilder>? build = null) => Child(name, build);

    /// <summary>A child image (a plain colour without sprite).</summary>
    public UiBuilder Image(string name, Color? color = null, Sprite? sprite = null, Action<UiBuilder>? build = null) =>
        Child(name, b =>
        {
            var img = b.Object.AddComponent<Image>();
            img.Color = color ?? Color.White;
            img.Sprite = sprite;
            if (sprite is not null && sprite.HasBorder) img.Type = ImageType.Sliced;
            build?.Invoke(b);
        });

    /// <summary>A child text that fills its rect.</summary>
    public UiBuilder Text(string name, string content, int fontSize = 28, Color? color = null,
        TextAnchor alignment = TextAnchor.MiddleCenter, Action<UiBuilder>? build = null) =>
        Child(name, b =>
        {
            var t = b.Object.AddComponent<Text>();
            t.Content = content;
            t.FontSize = fontSize;
            t.Color = color ?? Color.White;
            t.Alignment = alignment;
            t.RaycastTarget = false;
            build?.Invoke(b);
        });

    /// <summary>A child button with an image and, when given, a label child named "Text".</summary>
    public UiBuilder Button(string name, string? label = null, Action? onClick = null, Action<UiBuilder>? build = null,
        Color? color = null, Sprite? sprite = null) =>
        Image(name, color, sprite, b =>
        {
            var button = b.Object.AddComponent<Button>();
            if (onClick is not null) button.OnClick.AddListener(onClick);
            if (label is not null) b.Text("Text", label, build: t => t.Stretch());
            build?.Invoke(b);
        });

    /// <summary>A child toggle with a background image and a check mark child named "Checkmark".</summary>
    public UiBuilder Toggle(string name, bool isOn = false, ToggleGroup? group = null, Action<bool>? onChanged = null,
        Action<UiBuilder>? build = null) =>
        Image(name, null, null, b =>
        {
            var toggle = b.Object.AddComponent<Toggle>();
            b.Image("Checkmark", new Color(0.2f, 0.6f, 0.2f), build: c => c.Stretch(6, 6, 6, 6));
            toggle.Graphic = b.Get<Image>("Checkmark");
            toggle.Group = group;
            toggle.IsOn = isOn;
            if (onChanged is not null) toggle.OnValueChanged.AddListener(onChanged);
            build?.Invoke(b);
        });

    /// <summary>A child slider with "Fill Area/Fill" and "Handle Slide Area/Handle".</summary>
    public UiBuilder Slider(string name, float value = 0, float min = 0, float max = 1, Action<float>? onChanged = null,
        Action<UiBuilder>? build = null) =>
        Image(name, new Color(0.3f, 0.3f, 0.3f), null, b =>
        {
            var slider = b.Object.AddComponent<Slider>();
            b.Panel("Fill Area", a => a.Stretch().Image("Fill", new Color(0.3f, 0.8f, 0.3f), build: f => f.Stretch()));
            b.Panel("Handle Slide Area", a => a.Stretch().Image("Handle", Color.White, build: h => h.Size(20, 0)));
            slider.FillRect = b.Find("Fill Area/Fill").RectTransform;
            slider.HandleRect = b.Find("Handle Slide Area/Handle").RectTransform;
            slider.TargetGraphic = b.Get<Image>("Handle Slide Area/Handle");
            slider.MinValue = min;
            slider.MaxValue = max;
            slider.Value = value;
            if (onChanged is not null) slider.OnValueChanged.AddListener(onChanged);
            build?.Invoke(b);
        });

    /// <summary>
    /// A scroll view: this child holds a masked "Viewport" with a "Content" list (a layout group and a
    /// size fitter along the scroll axis); <paramref name="content"/> fills the list.
    /// </summary>
    public UiBuilder ScrollList(string name, bool vertical = true, float spacing = 0, Action<UiBuilder>? content = null,
        Action<UiBuilder>? build = null) =>
        Image(name, new Color(0, 0, 0, 0.2f), null, b =>
        {
            var scroll = b.Object.AddComponent<ScrollRect>();
            scroll.Horizontal = !vertical;
            scroll.Vertical = vertical;
            b.Panel("Viewport", v =>
            {
                v.Stretch();
                v.Object.AddComponent<RectMask2D>();
                v.List("Content", vertical, spacing, c =>
                {
                    if (vertical) c.Anchors(new Vector2(0, 1), new Vector2(1, 1)).Pivot(0.5f, 1).Size(0, 0);
                    else c.Anchors(new Vector2(0, 0), new Vector2(0, 1)).Pivot(0, 0.5f).Size(0, 0);
                    var fitter = c.Object.AddComponent<ContentSizeFitter>();
                    if (vertical) fitter.VerticalFit = ContentSizeFitter.FitMode.PreferredSize;
                    else fitter.HorizontalFit = ContentSizeFitter.FitMode.PreferredSize;
                    content?.Invoke(c);
                });
            });
            scroll.Viewport = b.Find("Viewport").RectTransform!;
            scroll.Content = b.Find("Viewport/Content").RectTransform;
            build?.Invoke(b);
        });

    /// <summary>A child with a vertical or horizontal layout group: rows get their preferred length and the full breadth.</summary>
    public UiBuilder List(string name, bool vertical = true, float spacing = 0, Action<UiBuilder>? build = null) =>
        Child(name, b =>
        {
            HorizontalOrVerticalLayoutGroup g = vertical ? b.Object.AddComponent<VerticalLayoutGroup>() : b.Object.AddComponent<HorizontalLayoutGroup>();
            g.Spacing = spacing;
            // Rows take their preferred size along the list (give them a LayoutElement) and fill it across.
            g.ChildControlWidth = true;
            g.ChildControlHeight = true;
            g.ChildForceExpandWidth = vertical;
            g.ChildForceExpandHeight = !vertical;
            build?.Invoke(b);
        });

    /// <summary>A child grid with cells of one size.</summary>
    public UiBuilder Grid(string name, Vector2 cellSize, Vector2 spacing = default, int columns = 0, Action<UiBuilder>? build = null) =>
        Child(name, b =>
        {
            var g = b.Object.AddComponent<GridLayoutGroup>();
            g.CellSize = cellSize;
            g.Spacing = spacing;
            if (columns > 0) { g.Constraint = GridLayoutGroup.ConstraintMode.FixedColumnCount; g.ConstraintCount = columns; }
            build?.Invoke(b);
        });

    /// <summary>Builds a child of any shape.</summary>
    public UiBuilder Child(string name, Action<UiBuilder>? build = null)
    {
        var o = new SceneObject(name, rect: true, parent: Object.Transform) { Layer = Object.Layer };
        build?.Invoke(new UiBuilder(o));
        return this;
    }

    // ---- this node ----

    public UiBuilder Anchors(Vector2 min, Vector2 max) { Rect.AnchorMin = min; Rect.AnchorMax = max; return this; }

    /// <summary>Anchors (and the pivot) at one of nine points of the parent.</summary>
    public UiBuilder Anchor(TextAnchor at)
    {
        var p = new Vector2(at.Horizontal(), 1 - at.FromTop());
        Rect.AnchorMin = p;
        Rect.AnchorMax = p;
        Rect.Pivot = p;
        return this;
    }

    public UiBuilder Pivot(float x, float y) { Rect.Pivot = new Vector2(x, y); return this; }
    public UiBuilder At(float x, float y) { Rect.AnchoredPosition = new Vector2(x, y); return this; }
    public UiBuilder Size(float width, float height) { Rect.SizeDelta = new Vector2(width, height); return this; }
    public UiBuilder Stretch(float left = 0, float bottom = 0, float right = 0, float top = 0) { Rect.Stretch(left, bottom, right, top); return this; }
    public UiBuilder Active(bool active) { Object.SetActive(active); return this; }

    /// <summary>Adds a component to this node and lets the caller set it up.</summary>
    public UiBuilder With<T>(Action<T>? configure = null) where T : Component, new()
    {
        var c = Object.AddComponent<T>();
        configure?.Invoke(c);
        return this;
    }

    // ---- binding ----

    /// <summary>A descendant by name or by a path of names ("Top/Coins"); throws when missing.</summary>
    public SceneObject Find(string path) => UiBind.Find(Object, path)
        ?? throw new KeyNotFoundException($"'{Object.Name}' has no child '{path}'.");

    /// <summary>A component on a named descendant; throws when missing.</summary>
    public T Get<T>(string path) where T : class => Find(path).GetComponent<T>()
        ?? throw new KeyNotFoundException($"'{path}' under '{Object.Name}' has no {typeof(T).Name}.");
}

/// <summary>Finding named children of a view, for binding its fields.</summary>
public static class UiBind
{
    /// <summary>
    /// A descendant by path ("Top/Coins"); a single name is searched depth first at any depth.
    /// Null when missing.
    /// </summary>
    public static SceneObject? Find(SceneObject root, string path)
    {
        ArgumentNullException.ThrowIfNull(root);
        ArgumentException.ThrowIfNullOrEmpty(path);
        if (path.Contains('/')) return root.Transform.Find(path)?.SceneObject;
        return FindDeep(root.Transform, path)?.SceneObject;
    }

    public static T? Get<T>(SceneObject root, string path) where T : class => Find(root, path)?.GetComponent<T>();

    private static Transform? FindDeep(Transform t, string name)
    {
        var children = t.Children;
        for (var i = 0; i < children.Count; i++)
            if (children[i].SceneObject.Name == name && !children[i].IsDestroyed) return children[i];
        for (var i = 0; i < children.Count; i++)
        {
            var found = FindDeep(children[i], name);
            if (found is not null) return found;
        }
        return null;
    }
}
