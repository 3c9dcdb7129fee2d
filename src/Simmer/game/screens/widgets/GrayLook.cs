using IdleGame;
using Simmer.Engine;
using Simmer.Engine.UI;
using Simmer.Foundation;

namespace IdleView;

/// <summary>The grey look of disabled images: the shared grey material, or the image's default one.</summary>
public static class UIGrayUtil
{
    public const string GrayMaterialName = "UI_Gray";

    private static Material? mUIGrayMat;

    static UIGrayUtil() => GameLoop.Resetting += () => mUIGrayMat = null;

    public static void SetGray(Image? image, bool isGray)
    {
        if (!image.IsAlive()) return;
        image!.Material = isGray ? mUIGrayMat ??= AssetUtils.GetMaterial(GrayMaterialName) : null;
    }
}

/// <summary>
/// Sits beside a text and gives it a grey look (the language's plain font material, white) and back its
/// normal colour and font material, which it remembers when it is made and in its first frame.
/// </summary>
public sealed class GlyphonVexoGray : Behaviour
{
    private Text? mGlyphonVexo;
    private Color? mOriginalColor;
    private Material? mOriginalFontMaterial;
    private bool _materialStored;

    public Text? GlyphonVexo => mGlyphonVexo ??= GetComponent<Text>();

    /// <summary>The normal colour (stored from the text the first time it is needed, or set by a view that recolours the text).</summary>
    public Color OriginalColor
    {
        get => mOriginalColor ??= GlyphonVexo?.Color ?? Color.White;
        set => mOriginalColor = value;
    }

    /// <summary>The normal font material (stored from the text the first time it is needed).</summary>
    public Material? OriginalFontMaterial
    {
        get
        {
            StoreMaterial();
            return mOriginalFontMaterial;
        }
    }

    protected override void Awake() => _ = OriginalColor;

    protected override void Start() => StoreMaterial();

    private void StoreMaterial()
    {
        if (_materialStored) return;
        _materialStored = true;
        mOriginalFontMaterial = GlyphonVexo?.FontMaterial;
    }

    /// <summary>Gives the text a new normal colour, which the grey look returns to.</summary>
    public void SetOriginalColor(Color color)
    {
        mOriginalColor = color;
        if (GlyphonVexo is { } text) text.Color = color;
    }

    public void SetGray(bool isGray)
    {
        if (GlyphonVexo is not { } text) return;
        var normalColor = OriginalColor;
        var normalMaterial = OriginalFontMaterial;
        text.FontMaterial = isGray ? IdleLocalizationController.Instance.GetTextMaterial("") : normalMaterial;
        text.Color = isGray ? Color.White : normalColor;
    }

    public string text { get => GlyphonVexo?.Content ?? ""; set { if (GlyphonVexo is { } t) t.Content = value; } }
    public Color color { get => GlyphonVexo?.Color ?? Color.White; set { if (GlyphonVexo is { } t) t.Color = value; } }
    public Material? fontMaterial { get => GlyphonVexo?.FontMaterial; set { if (GlyphonVexo is { } t) t.FontMaterial = value; } }
    public Material? fontSharedMaterial { get => fontMaterial; set => fontMaterial = value; }
    public int fontSize { get => GlyphonVexo?.FontSize ?? 0; set { if (GlyphonVexo is { } t) t.FontSize = value; } }

    /// <summary>The object's wrapper, added when missing; none without an object or a text on it.</summary>
    public static GlyphonVexoGray? Get(SceneObject? obj)
    {
        if (!obj.IsAlive() || obj!.GetComponent<Text>() is null) return null;
        return obj.GetComponent<GlyphonVexoGray>() ?? obj.AddComponent<GlyphonVexoGray>();
    }

    public static GlyphonVexoGray? Get(Component? component) => component.IsAlive() ? Get(component!.SceneObject) : null;

    public static implicit operator GlyphonVexoGray?(Text? text) => Get(text);

    public static implicit operator Text?(GlyphonVexoGray? gray) => gray.IsAlive() ? gray!.GlyphonVexo : null;
}
