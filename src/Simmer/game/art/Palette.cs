namespace Simmer.Art;

/// <summary>
/// The one palette of the game's look, as 0xRRGGBB. The atlas painter, the model builders and the
/// particle effects all take their colours from here, so the interface and the restaurant match.
/// </summary>
public static class Palette
{
    // Outlines and text.
    public const uint Ink = 0x3B2314;          // dark outline of every shape and model
    public const uint TextDark = 0x391C10;
    public const uint TextBrown = 0x502A14;
    public const uint TextTan = 0xC8986A;
    public const uint TextCream = 0xF8E3AC;
    public const uint TextGrey = 0x666060;
    public const uint TextGreen = 0x24471E;
    public const uint White = 0xFFFFFF;

    // Panels: warm cream paper with a caramel rim.
    public const uint PanelLight = 0xFFF8E8;
    public const uint Panel = 0xFCEBCB;
    public const uint PanelShade = 0xF1D6A8;
    public const uint PanelRim = 0xC98A4E;
    public const uint PanelRimDark = 0x8E5A2E;
    public const uint Inset = 0xEFD3A4;
    public const uint InsetDark = 0xDDB882;

    // Header and ribbon.
    public const uint HeaderTop = 0xFFB44A;
    public const uint HeaderBottom = 0xF2801C;
    public const uint Ribbon = 0xE8543F;
    public const uint RibbonDark = 0xB43A2C;

    // Buttons (top, bottom of the face).
    public const uint GreenTop = 0x8EE05C;
    public const uint Green = 0x4DB83A;
    public const uint GreenDark = 0x2E7F27;
    public const uint YellowTop = 0xFFE066;
    public const uint Yellow = 0xFFB92E;
    public const uint YellowDark = 0xC77A12;
    public const uint BlueTop = 0x7AD6FF;
    public const uint Blue = 0x2F9BE8;
    public const uint BlueDark = 0x1D62A8;
    public const uint RedTop = 0xFF8A73;
    public const uint Red = 0xEC4A3C;
    public const uint RedDark = 0xA82A22;
    public const uint PurpleTop = 0xD49BFF;
    public const uint Purple = 0x9B5BE0;
    public const uint PurpleDark = 0x6634A8;
    public const uint GreyTop = 0xDCD6CC;
    public const uint Grey = 0xABA397;
    public const uint GreyDark = 0x777064;

    // Currencies and accents.
    public const uint Gold = 0xFFC93C;
    public const uint GoldLight = 0xFFEC9E;
    public const uint GoldDark = 0xD18A12;
    public const uint Diamond = 0x4FD1F5;
    public const uint RedDot = 0xF2463A;
    public const uint Glow = 0xFFF3B0;
    public const uint Bronze = 0xD08A4E;
    public const uint Silver = 0xC9D3DC;

    // Card and chef ranks 1 to 5 (white, green, blue, purple, orange).
    public static readonly uint[] Rank = [0xE9D8B8, 0x5ABD7B, 0x5FA6E0, 0xD687DF, 0xFFC932];
    public static readonly uint[] RankDark = [0xA08660, 0x2F7F4C, 0x2E6A9F, 0x8E4698, 0xD0851A];

    // Dish backgrounds, Food1 to Food8.
    public static readonly uint[] Dish = [0x9877AD, 0x71AA8F, 0xB5DA6D, 0x6AC4BB, 0x64C26E, 0x589B9B, 0xB36DB4, 0xDAAD6D];

    // The restaurant.
    public const uint Sky = 0xBFE6F2;
    public const uint FloorLight = 0xF6DDB4;
    public const uint FloorDark = 0xE9C58F;
    public const uint KitchenTileLight = 0xF4FBF8;
    public const uint KitchenTileDark = 0xBFE3DA;
    public const uint Wall = 0xFFF1DC;
    public const uint WallTrim = 0xD8764C;
    public const uint WallDark = 0xB85C3A;
    public const uint Wood = 0xC98A52;
    public const uint WoodLight = 0xE2AE72;
    public const uint WoodDark = 0x8E5A33;
    public const uint Steel = 0xCBD5DE;
    public const uint SteelDark = 0x8C99A6;
    public const uint Counter = 0xE36A48;
    public const uint CounterTop = 0xF5E8D6;
    public const uint Plant = 0x5DBB63;
    public const uint PlantDark = 0x3A8A45;
    public const uint Pot = 0xD96C3F;
    public const uint Glass = 0x9ED8F0;
    public const uint Skin = 0xF6C9A0;
    public const uint SkinTan = 0xD9A06E;
    public const uint SkinDark = 0x9C6440;
    public const uint ChefWhite = 0xFAFAF5;
}
