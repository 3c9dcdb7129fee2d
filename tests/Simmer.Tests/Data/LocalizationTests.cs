/*
 * Checks how texts and font materials are looked up for each language, including missing keys,
 * broken patterns and the choice made on a first start. Most tests go through StartIn, which
 * starts a game run, sets the language in the player's data and initialises the localization
 * controller from it. Some tests then write entries straight into the loaded language table, which
 * the lookups read live.
 */
using IdleGame;
using IdleView;
using Simmer.Engine;
using Simmer.Engine.UI;
using Simmer.Foundation;
using Simmer.Tests.Foundation;

namespace Simmer.Tests.Data;

public class LocalizationTests
{
    private static IdleLocalizationController Texts => IdleLocalizationController.Instance;

    /// <summary>
    /// The order matters: the data record exists once the run has started, and Init has to come
    /// after the language is set so that it picks that language up. The caller disposes the
    /// returned run.
    /// </summary>
    private static GameRun StartIn(TempFolder folder, LanguageType language)
    {
        var run = new GameRun(folder).Start();
        GameRun.Data.GetOtherData().CurLanguageType = language;
        Texts.Init();
        return run;
    }

    [Theory]
    [InlineData(LanguageType.CN, "街角小馆", "{0}级解锁")]
    [InlineData(LanguageType.EN, "Corner Bistro", "Unlocks at Lv. {0}")]
    [InlineData(LanguageType.TC, "街角小館", "{0}級解鎖")]
    public void Texts_come_from_the_chosen_language_and_a_missing_key_says_so(LanguageType language, string name, string pattern)
    {
        using var folder = new TempFolder();
        using var run = StartIn(folder, language);
        Assert.Equal(name, Texts.GetLocalizationText("RestaurantName_1"));
        // GetLocalizationValue gives the pattern with its placeholder, while GetLocalizationText
        // fills it in: 25 turns "Unlocks at Lv. {0}" into "Unlocks at Lv. 25".
        Assert.Equal(pattern, Texts.GetLocalizationValue("UpgradeBase_Tip2"));
        Assert.Equal(pattern.Replace("{0}", "25"), Texts.GetLocalizationText("UpgradeBase_Tip2", 25));
        Assert.Equal("Unknown Localization key!", Texts.GetLocalizationText("No_Such_Key"));
        Assert.Equal("Unknown Localization key!", Texts.GetLocalizationText("No_Such_Key", "a", "b"));
        // Restaurants count from 0 and their keys from 1, so index 4 reads RestaurantName_5. Index
        // 5 is past the last one and gives an empty string, not the unknown-key message.
        Assert.Equal(name, IdleAllRestaurantInfo.GetRestaurantName(0));
        Assert.Equal(Texts.GetLocalizationText("RestaurantName_5"), IdleAllRestaurantInfo.GetRestaurantName(4));
        Assert.Equal("", IdleAllRestaurantInfo.GetRestaurantName(5));
    }

    [Fact]
    public void Lookups_read_the_tables_own_map_and_turn_written_line_breaks_and_wide_commas_into_plain_ones()
    {
        using var folder = new TempFolder();
        using var run = StartIn(folder, LanguageType.CN);
        // In this verbatim string \n is a backslash and a letter, as written in the table. The
        // lookup has to turn it into a real line break and the wide commas into plain ones.
        IdleDataConfigController.Instance.LanguageDataConfig[LanguageType.CN]["Test_Key"] = @"一，二\n{0}，{1}";
        Assert.Equal("一,二\n3,4", Texts.GetLocalizationText("Test_Key", 3, 4));
        // An object array is spread over the placeholders as separate arguments, not passed as one
        // value.
        Assert.Equal("一,二\na,b", Texts.GetLocalizationText("Test_Key", new object[] { "a", "b" }));
    }

    [Fact]
    public void A_pattern_beyond_its_arguments_or_broken_comes_back_unformatted_and_is_logged_once()
    {
        using var folder = new TempFolder();
        using var run = StartIn(folder, LanguageType.EN);
        var texts = IdleDataConfigController.Instance.LanguageDataConfig[LanguageType.EN];
        // "Two" needs two arguments and fails with one. "Broken" has a letter where the format
        // expects a width, so no argument can make it work.
        texts["Two"] = "{0} of {1}";
        texts["Broken"] = "{0,x} left";

        Assert.Equal("{0} of {1}", Texts.GetLocalizationText("Two", 1));
        Assert.Equal("{0} of {1}", Texts.GetLocalizationText("Two", 2));
        Assert.Equal("{0} of {1}", Texts.GetLocalizationText("Two"));
        Assert.Equal("{0,x} left", Texts.GetLocalizationText("Broken", 1));
        // The earlier failures do not block the key: with enough arguments it is formatted as
        // usual.
        Assert.Equal("1 of 2", Texts.GetLocalizationText("Two", 1, 2));
        // One line for each faulty key, however often it was asked for.
        Assert.Equal(2, run.Lines.Count(l => l.StartsWith("Localization:", StringComparison.Ordinal)));
    }

    [Theory]
    [InlineData(SystemLanguage.English, LanguageType.EN)]
    [InlineData(SystemLanguage.ChineseTraditional, LanguageType.TC)]
    [InlineData(SystemLanguage.ChineseSimplified, LanguageType.CN)]
    [InlineData(SystemLanguage.Portuguese, LanguageType.CN)]
    public void The_first_start_speaks_the_system_language(SystemLanguage system, LanguageType expected)
    {
        using var folder = new TempFolder();
        using var run = new GameRun(folder);
        // Set before Start, with no save in the folder, so the system language decides. Portuguese
        // has no table among the three and ends up as CN.
        Application.Configure(new ApplicationOptions { IsHeadless = true, DataPath = folder.Path, Language = system });
        run.Start();
        Texts.Init();
        Assert.Equal(expected, GameRun.Data.GetOtherData().CurLanguageType);
        Assert.Equal(IdleDataConfigController.Instance.LanguageDataConfig[expected]["RestaurantName_2"], Texts.GetLocalizationText("RestaurantName_2"));
    }

    [Theory]
    [InlineData(LanguageType.CN, "", "CN SDF")]
    [InlineData(LanguageType.EN, "502a14", "CN SDF 502A14")]
    [InlineData(LanguageType.TC, "666060", "TC SDF 666060")]
    public void Font_materials_come_from_the_font_of_the_language_by_outline_colour(LanguageType language, string colour, string material)
    {
        using var folder = new TempFolder();
        using var run = StartIn(folder, language);
        var found = Texts.GetTextMaterial(colour);
        Assert.NotNull(found);
        // The colour's case in the material name is left open here. The two lookups below must
        // return the very same object for upper and lower case.
        Assert.Equal(material, found.Name, ignoreCase: true);
        Assert.Same(found, Texts.GetTextMaterial(colour.ToUpperInvariant()));
        Assert.Same(found, Texts.GetTextMaterial(colour.ToLowerInvariant()));
        // A repeated lookup may not allocate, so it cannot build a key or change the case of the
        // colour into a new string on each call.
        Assert.Equal(0, Allocations.OnRepeat(() => Texts.GetTextMaterial(colour)));
    }
}
