/*
 * Fills the HUD, the desks and the popups with extreme values in three languages and checks that
 * every non-empty text fits its box. The test first sets the balances, levels and income sources,
 * then shows the views that read them, forces a layout and passes each text to Overflow. Overflow
 * returns null for a text that fits and a description otherwise, so one run can report all
 * problems together.
 */
using IdleGame;
using IdleView;
using Simmer.Engine;
using Simmer.Engine.UI;
using Simmer.Foundation;

namespace Simmer.Tests.Screens;

public class TextFitTests
{
    // Every character of the text is laid out and no line is wider than its box.
    internal static string? Overflow(Text text)
    {
        var plain = text.PlainText;
        var lines = text.Lines.ToArray();
        // Joins the parts of the text that the laid out lines cover; characters that found no room
        // are missing from it.
        var shown = string.Concat(lines.Select(l => plain.Substring(l.Start, l.Length)));
        // White space is left out of the comparison, since a line break may swallow a space
        // without anything visible being lost.
        static string Ink(string s) => string.Concat(s.Where(c => !char.IsWhiteSpace(c)));
        var width = text.RectTransform.Rect.Width;
        if (Ink(shown) != Ink(plain)) return $"'{plain}' is cut to '{shown}'";
        // Half a unit of rounding is allowed: in a box 200 wide, a line of 200.4 passes and one of
        // 200.6 is reported.
        return lines.Any(l => l.Width > width + 0.5f) ? $"'{plain}' is wider than its {width:0} box" : null;
    }

    [Theory]
    [InlineData(LanguageType.CN)]
    [InlineData(LanguageType.EN)]
    [InlineData(LanguageType.TC)]
    public void No_text_of_the_hud_the_desks_and_the_popups_overflows_its_box(LanguageType language)
    {
        using var rig = new ScreenRig(language);
        var texts = IdleLocalizationController.Instance;
        var works = IdleWorkController.Instance;
        while (works.GetCurrentUnlockWorkCount() < 3) works.UnlockNewWork();
        // Lifts station 1 by the levels it lacks, so that its desk is measured at the maximum
        // level.
        IdleUserDataController.Instance.GetWorkData().ChangeLevel(true, 1, works.GetWorkMaxLevel(1) - works.GetWorkLevel(1));
        works.DoUpgradeWorker(1, 0);
        // The longest amounts the counters and desks show.
        ScreenRig.Cash.ChangeCoin(true, 987.65e45);
        ScreenRig.Cash.ChangeDiamond(true, 987.65e45);
        IdleUserDataController.Instance.GetWorkData().ChangeStoredCoin(0, true, 987.65e45);
        // Replaced before RefreshIncome, which would otherwise fill the meter with the ordinary
        // rates.
        IdleIncomeView.ReadRates = () => new IncomeRates(987.65e45, 1, 1, 987.65e45);
        IdleWindowManager.GetView(IdleViewNameConst.INCOME_VIEW)!.GetComponent<IdleIncomeView>()!.RefreshIncome();
        IdleWindowManager.ShowPopupView(IdleViewNameConst.COST_DIAMOND_VIEW, false)!.GetComponent<IdleCostDiamondView>()!.Init(987.65e45,
            texts.GetLocalizationText("View_Static_Research_Tip7"), texts.GetLocalizationText("View_Static_FoodUnlock_Tip1"),
            texts.GetLocalizationText("View_Static_Research_Tip8"), _ => { }, -1);
        IdleWindowManager.ShowPopupView(IdleViewNameConst.INCOME_DESCRIPTION_VIEW, false);
        // The store's cards at the largest amounts, the achievements with every global row claimable.
        IdleStoreView.ReadIncome = () => 987.65e40;
        IdleWindowManager.ShowPopupView(IdleViewNameConst.STORE_VIEW, false);
        IdleUserDataController.Instance.GetAchievementData().ServeCustomerCount = 987_654_321;
        IdleWindowManager.ShowPopupView(IdleViewNameConst.ACHIEVEMENT_VIEW, false);
        var tabs = UiBuilder.On(IdleWindowManager.GetWindow(IdleWindowManager.PopUpWindowSortLayer)).Tabs("Tabs", new System.Numerics.Vector2(1200, 180)).Get<IdleViewTabs>("Tabs");
        tabs.SetTabs(texts.GetLocalizationText("View_Static_Achievement_Tip2"), texts.GetLocalizationText("View_Static_Achievement_Tip3"));
        rig.Player.RunForReal(0.5);
        // Lines and box sizes are valid only after layout, so it is forced before anything is
        // measured.
        Canvas.ForceUpdateCanvases();

        var roots = IdleWindowManager.Layers.Select(IdleWindowManager.GetWindow).Append(IdleWindowManager.GetGameUiCanvas()!);
        var checkedTexts = roots.SelectMany(r => r.GetComponentsInChildren<Text>()).Where(t => t.Content.Length > 0).ToList();
        // Guards against passing on an empty search: with no texts found there would be no
        // problems either.
        Assert.True(checkedTexts.Count >= 20, $"only {checkedTexts.Count} texts");
        var problems = checkedTexts.Select(Overflow).Where(p => p is not null).ToList();
        Assert.True(problems.Count == 0, string.Join("\n", problems));
    }
}
