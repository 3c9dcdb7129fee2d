using Simmer.Engine;
using Simmer.Foundation;

namespace IdleView;

/// <summary>The card colours by card level 1 to 5, and those of the restaurant entries of the card grid's drop-down.</summary>
public static class IdleCardViewHelper
{
    public const int ColouredLevels = 5;

    public static readonly IReadOnlyList<Color> LevelTxtColors = Parse("#423B30", "#334514", "#18364C", "#4F1A55", "#4B210F");
    public static readonly IReadOnlyList<Color> NameTxtColors = Parse("#5A4E3A", "#326A44", "#255171", "#70446B", "#62321C");
    public static readonly IReadOnlyList<Color> DesBgColors = Parse("#D0AD8299", "#33824D99", "#32678C99", "#7F408499", "#DF772399");
    public static readonly IReadOnlyList<Color> DesTxtColors = Parse("#6D593F", "#F6FFE9", "#E2FEFF", "#FFCEFA", "#FFF3E3");
    /// <summary>The frame of a card, and the glow of a dish's card bonus.</summary>
    public static readonly IReadOnlyList<Color> BgFrameColors = Parse("#FFE9C3", "#5ABD7B", "#5FA6E0", "#D687DF", "#FFC932");

    public static readonly Color AreaFilterTxtNameNormalColor = ColorUtil.HexToColor("#B27243");
    public static readonly Color AreaFilterTxtNameSelectedColor = ColorUtil.HexToColor("#6B4B29");

    /// <summary>The colour of a table at a card level; levels outside 1 to 5 take the nearest row.</summary>
    public static Color At(IReadOnlyList<Color> table, int level) => table[Math.Clamp(level, 1, ColouredLevels) - 1];

    private static Color[] Parse(params string[] hex) => hex.Select(ColorUtil.HexToColor).ToArray();
}
