using IdleGame;
using Simmer.Engine;
using Simmer.Engine.UI;

namespace IdleView;

/// <summary>
/// A text placed in a template that shows the localized text of its key in the current language's font,
/// keeping the kind of font material the template gave it (plain, outlined, outlined in a colour).
/// </summary>
public sealed class IdleTextLocalization : Behaviour
{
    /// <summary>The text's key; empty leaves the text alone.</summary>
    public string LocalizationKey = "";

    /// <summary>Above 0: the font size to use; −1: the template's size; anything else: 4 larger than the template's.</summary>
    public int TextSize = -1;

    protected override void Awake()
    {
        RefreshText();
        RefreshFont();
    }

    public void RefreshText()
    {
        if (string.IsNullOrEmpty(LocalizationKey)) return;
        if (GetComponent<Text>() is { } text) text.Content = IdleLocalizationController.Instance.GetLocalizationText(LocalizationKey);
    }

    public void RefreshFont()
    {
        var text = GetComponent<Text>();
        if (text?.FontMaterial is not { } current) return;
        var language = IdleLocalizationController.FontLanguage(IdleUserDataController.Instance.GetOtherData().CurLanguageType).ToString();
        var path = "Font/" + language + "/" + language + " SDF";
        var word = LastWord(current.Name);
        var suffix = word is "Material" or "SDF" or "" ? "" : " " + word;
        text.Font = Resources.Load<Font>(path);
        var material = Resources.LoadQuiet<Material>(path + suffix);
        if (material is null)
        {
            Log.Error("IdleTextLocalization: no font material '" + path + suffix + "'.");
            return;
        }
        text.FontMaterial = material;
        if (TextSize > 0) text.FontSize = TextSize;
        else if (TextSize != -1) text.FontSize += 4;
    }

    private static string LastWord(string name)
    {
        var words = name.Split(' ', StringSplitOptions.RemoveEmptyEntries);
        return words.Length == 0 ? "" : words[^1];
    }
}
