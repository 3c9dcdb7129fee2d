using System.Globalization;
using IdleGame;
using Simmer.Engine;
using Simmer.Engine.UI;
using Simmer.Foundation;

namespace IdleView;

/// <summary>What the super chef card and popup share: the colours and sprites by chef rank 1 to 5, and the number texts.</summary>
public static class IdleSuperChefLook
{
    public const string Atlas = SpriteLoadHelper.Atl_PrestigeChef;

    public static readonly IReadOnlyList<Color> LevelNameColors = Parse("#743e07", "#3b443d", "#304f67", "#5a3a5d", "#743e07");
    public static readonly IReadOnlyList<Color> FoodFrameColors = Parse("#f2dcb3", "#94e6af", "#7cb6e6", "#d196d7", "#ffdd90");
    public static readonly IReadOnlyList<Color> FoodBgColors = Parse("#655033", "#2d5e3d", "#2d5676", "#723d78", "#7e4014");
    public static readonly IReadOnlyList<Color> FoodNameBgColors = Parse("#8d7960", "#33824d", "#32678c", "#88498d", "#9f5426");
    /// <summary>The popup's glow, light and particle colour.</summary>
    public static readonly IReadOnlyList<Color> GlowColors = Parse("#E8D5B4CC", "#75DA95CC", "#6EB3ECCC", "#F0A3FBCC", "#FFD466CC");
    /// <summary>The popup's silhouette of a chef not hired yet.</summary>
    public static readonly IReadOnlyList<Color> SilhouetteColors = Parse("#6B5E4C", "#215E35", "#224764", "#422F42", "#806224");

    public static readonly Color PriceFrameOn = ColorUtil.HexToColor("#b97500");
    public static readonly Color PriceFrameOff = ColorUtil.HexToColor("#7d7d7d");

    /// <summary>The opacity of the food name and station backgrounds.</summary>
    public const float BackgroundAlpha = 0.6f;

    /// <summary>The colour of a table at a rank, or none for a rank outside 1 to 5 (the template's colours stay).</summary>
    public static Color? At(IReadOnlyList<Color> table, int rank) => rank is >= 1 and <= IdleSuperChefController.MaxChefRank ? table[rank - 1] : null;

    public static Sprite? ChefIcon(int chefId) => SpriteLoadHelper.LoadSprite(Atlas, "Prestige_ChefItem_Icon" + Num(chefId));
    public static Sprite? Background(int rank) => SpriteLoadHelper.LoadSprite(Atlas, "Prestige_ChefItem_Bg" + Num(rank));
    public static Sprite? LockBackground(int rank) => SpriteLoadHelper.LoadSprite(Atlas, "Prestige_ChefItem_LockBg" + Num(rank));
    public static Sprite? Title(int rank) => SpriteLoadHelper.LoadSprite(Atlas, "Prestige_ChefItem_LevelBg" + Num(rank));

    /// <summary>A multiplier: "x" and the number in the general format (x1.5, x2).</summary>
    public static string Multiplier(double value) => "x" + value.ToString(CultureInfo.InvariantCulture);

    public static string Level(int level) => IdleLocalizationController.Instance.GetLocalizationText("Base_Level", level);

    /// <summary>The action of the upgrade button: hire a chef not hired yet, else level it up.</summary>
    public static string Action(IdleSuperChefModel row) => IdleLocalizationController.Instance.GetLocalizationText(row.Level > 0 ? "Base_Upgrade1" : "Base_Unlock");

    public static void SetColor(Graphic? graphic, Color? color)
    {
        if (graphic.IsAlive() && color is { } c) graphic!.Color = c;
    }

    public static void SetSprite(Image? image, Sprite? sprite)
    {
        if (image.IsAlive()) image!.Sprite = sprite;
    }

    public static void SetText(Text? text, string content)
    {
        if (text.IsAlive()) text!.Content = content;
    }

    private static string Num(int value) => value.ToString(CultureInfo.InvariantCulture);

    private static Color[] Parse(params string[] hex) => hex.Select(ColorUtil.HexToColor).ToArray();
}
