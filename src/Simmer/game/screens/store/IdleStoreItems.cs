/*
 * Runs the store's cards: bundles and diamond packs earned by watching videos, cash bought with
 * diamonds, and free diamonds on a timer. Video counts and the free reward's due time are held by
 * the store controller and the user's store record, so progress does not depend on a card staying
 * open. A card takes its data in Init, or in Start for the free reward, and its buttons lead from
 * there to a video, a confirm window or a direct claim. Payouts fly to the balances of the
 * enclosing IdleStoreView when they can be found.
 */
using System.Globalization;
using IdleGame;
using Simmer.Ads;
using Simmer.Engine;
using Simmer.Engine.UI;
using Simmer.Foundation;
using Simmer.Reward;
using Simmer.Tracking;

namespace IdleView;

/// <summary>
/// A store card earned with rewarded videos (a bundle or a diamond pack): each rewarded video counts one
/// step, the last one pays the product's diamonds (and, for bundles, coins) and the card then leaves or
/// starts again at 0.
/// </summary>
public abstract class IdleStoreVideoItemBase : Behaviour
{
    public const int FlyIcons = 30;

    public Button? m_ClickBtn;
    public Button? m_Click1Btn;
    public Image? m_ProgressImg;
    public Text? m_ProgressText;

    public VrelIAPInfo? mIapInfo;
    public IdleStoreDataModel? mStoreData;

    protected static IdleStoreController Store => IdleStoreController.Instance;

    /// <summary>
    /// Empty until Bind has set the product.
    /// </summary>
    protected string Sku => mIapInfo?.sku ?? "";

    /// <summary>The behaviour-event position of this card's videos.</summary>
    protected abstract string PlayAdPosition { get; }

    /// <summary>Bundles also pay seconds of income.</summary>
    protected virtual bool PaysCoins => false;

    /// <summary>
    /// Has to run first in a card's Init, as Sku, the row and the progress all rest on it. Call it
    /// once per card: a second call would add the click handler again and one press would open two
    /// videos.
    /// </summary>
    protected void Bind(VrelIAPInfo info)
    {
        mIapInfo = info;
        mStoreData = Store.GetStoreDataModel(info.sku ?? "");
        m_ClickBtn?.OnClick.AddListener(OnClick);
        m_Click1Btn?.OnClick.AddListener(OnClick);
    }

    /// <summary>
    /// Three videos of five show "3/5" and fill the bar to 0.6; the cast to float keeps the
    /// division from being cut to whole numbers. Without a store row the card is left as it is.
    /// </summary>
    public void ShowProgress()
    {
        if (mStoreData is null) return;
        var watched = Store.GetItemWatchedAdTimes(Sku);
        var needed = IdleStoreController.GetAdCount(mStoreData);
        if (m_ProgressText is not null) m_ProgressText.Content = watched.ToString(CultureInfo.InvariantCulture) + "/" + needed.ToString(CultureInfo.InvariantCulture);
        if (m_ProgressImg is not null) m_ProgressImg.FillAmount = (float)watched / needed;
    }

    private void OnClick()
    {
        IdleSoundsController.PlayButtonSound();
        EventLogger.Instance.LogEvent(IdleStoreView.Event, "action", "click_" + Sku);
        if (mIapInfo is not { } info || mStoreData is not { } row) return;
        var position = PlayAdPosition;
        // The top bar, like the product, row and position, is taken before the video starts,
        // because the card may be gone when the callback comes.
        var top = GetComponentInParent<IdleStoreView>()?.m_TopView;
        IdleAdsShowController.Instance.ShowVideo("store_" + Sku, (rewarded, _) => OnVideo(rewarded, info, row, position, top), Transform);
    }

    // The video is the player's even when the store closed while it played: it counts and pays; only
    // the card's own look and the fly need the card.
    private void OnVideo(bool rewarded, VrelIAPInfo info, IdleStoreDataModel row, string position, IdleStoreTopView? top)
    {
        var sku = info.sku ?? "";
        // A one-time item already earned takes no further videos.
        if (!rewarded || !Store.CanShowItem(sku)) return;
        IdleTarnBehaviorTrackHelper.TrackPlayAd(position);
        Store.AddItemWatchedAdTimes(sku, 1);
        // Noted before Complete, which may destroy the card itself. A card that is already gone
        // passes no top bar, so the payout has no fly target.
        var alive = this.IsAlive();
        // At a need of 5, the video that raises the count from 4 to 5 completes the card. A count
        // already above the need completes it too.
        if (Store.GetItemWatchedAdTimes(sku) >= IdleStoreController.GetAdCount(row)) Complete(info, row, alive ? top : null, alive);
        // Asked again, since Complete may have just removed the card. A repeating card now draws
        // its cleared count.
        if (this.IsAlive()) ShowProgress();
    }

    /// <summary>
    /// Pays first and then settles the card: a one-time item keeps its full count and its card is
    /// destroyed, while a repeating item has its count cleared for the next round.
    /// </summary>
    private void Complete(VrelIAPInfo info, IdleStoreDataModel row, IdleStoreTopView? top, bool alive)
    {
        var sku = info.sku ?? "";
        EventLogger.Instance.LogEvent(IdleStoreView.Event, "buy", sku);
        var from = (m_ClickBtn ?? m_Click1Btn)?.Transform ?? Transform;
        if (info.reward_count > 0)
            CashPayout.Diamonds(info.reward_count, top?.m_DiamondText, top?.m_DiamondTra?.SceneObject, from, FlyIcons, IdleSoundsController.PlayCheckoutSound);
        // The income is read at the moment of payout: 200 per second for 3600 s pays 720000.
        if (PaysCoins && info.instant_coin_time > 0)
            CashPayout.Coins(IdleStoreView.ReadIncome() * info.instant_coin_time, top?.m_CoinText, top?.m_CoinTra?.SceneObject, from, FlyIcons,
                IdleSoundsController.PlayCheckoutSound);
        if (!row.RepeatedGot)
        {
            if (alive) SceneObject.Destroy(SceneObject);
            return;
        }
        Store.ClearItemWatchedAdTimes(sku);
    }
}

/// <summary>A bundle card: diamonds and seconds of income for a number of rewarded videos.</summary>
public sealed class IdleStorePackageItem : IdleStoreVideoItemBase
{
    public const string XlKey = "StarterPackageXL";

    public SceneObject? m_BtnAnimationObj;
    public SceneObject? m_IsLimiteObj;
    public Image? m_BgImg;
    public Image? m_TitleImg;
    public Image? m_AdImg;
    public Image? m_ContentImg;
    public Text? m_TitleText;
    public Text? m_AdText;
    public Text? m_DescripitionText;
    public Text? m_DiamondCountText;
    public Text? m_CoinCountText;

    protected override bool PaysCoins => true;

    /// <summary>
    /// These names go to the ad tracking; a bundle not listed here is tracked under its own SKU.
    /// </summary>
    protected override string PlayAdPosition => Sku switch
    {
        "StarterPackage" => "sp_starter",
        XlKey => "sp_super_starter",
        "BoomingBusinessPackage" => "sp_boom_business",
        var other => other,
    };

    /// <summary>The sprite key of a bundle: its SKU, except that the booming business bundle looks like the XL one.</summary>
    public static string KeyOf(string sku) => sku == "BoomingBusinessPackage" ? XlKey : sku;

    public void Init(VrelIAPInfo info)
    {
        Bind(info);
        // The limited mark shows only for a row that cannot be earned again; with no row it is
        // hidden.
        m_IsLimiteObj?.SetActive(mStoreData is { RepeatedGot: false });
        Fill();
        ShowProgress();
    }

    /// <summary>
    /// Needs both the product and its row; if either is missing, the card keeps the look of its
    /// template.
    /// </summary>
    private void Fill()
    {
        if (mIapInfo is not { } info || mStoreData is not { } row) return;
        var texts = IdleLocalizationController.Instance;
        SetText(m_TitleText, texts.GetLocalizationText(row.Name));
        SetText(m_DescripitionText, texts.GetLocalizationText(row.Description));
        var key = KeyOf(Sku);
        SetSprite(m_BgImg, "StoreView_Package_Bg_" + key);
        SetSprite(m_TitleImg, "StoreView_Package_Title_" + key);
        // Comes after the sprite is set, because the native size is taken from the sprite.
        m_TitleImg?.SetNativeSize();
        SetSprite(m_AdImg, "StoreView_Package_Ad_" + key);
        SetText(m_DiamondCountText, info.reward_count.ToString(CultureInfo.InvariantCulture));
        SetText(m_CoinCountText, NumberUnit.MinifyFormat(IdleStoreView.ReadIncome() * info.instant_coin_time));
        // The comparison is on the sprite key, not the SKU, so the booming business bundle gets
        // the XL colours as well. Other bundles keep the template's colours.
        if (key == "StarterPackage")
        {
            Colour("#C5BFAE", "#FFFFFF", "#424a54");
            if (m_BtnAnimationObj is not null) SceneObject.Destroy(m_BtnAnimationObj);
        }
        else if (key == XlKey)
        {
            Colour("#F4D07F", "#974823", "#8d3132");
            // The brown title needs a light outline to read on its ribbon.
            if (m_TitleText is not null) m_TitleText.FontMaterial = IdleLocalizationController.Instance.GetTextMaterial(IdleStoreChangeTagState.SelectedOutline);
        }
    }

    /// <summary>
    /// The first colour goes to the content image, the second to the title and the third to the
    /// four remaining texts. Parts the template lacks are skipped.
    /// </summary>
    private void Colour(string content, string title, string texts)
    {
        if (m_ContentImg is not null) m_ContentImg.Color = ColorUtil.HexToColor(content);
        if (m_TitleText is not null) m_TitleText.Color = ColorUtil.HexToColor(title);
        foreach (var text in new[] { m_DescripitionText, m_AdText, m_DiamondCountText, m_CoinCountText })
            if (text is not null) text.Color = ColorUtil.HexToColor(texts);
    }

    /// <summary>
    /// Shared by the other cards in the store; a missing text is passed over.
    /// </summary>
    internal static void SetText(Text? text, string content)
    {
        if (text is not null) text.Content = content;
    }

    internal static void SetSprite(Image? image, string sprite)
    {
        if (image is not null) image.Sprite = SpriteLoadHelper.LoadSprite(IdleStoreChangeTagState.Atlas, sprite);
    }
}

/// <summary>A diamond pack card: diamonds for a number of rewarded videos.</summary>
public sealed class IdleStoreDiamondItem : IdleStoreVideoItemBase
{
    /// <summary>
    /// The order matters: a pack's place here becomes the number in its tracked position, so new
    /// packs belong at the end.
    /// </summary>
    private static readonly string[] Packs = ["Diamond30", "Diamond80", "Diamond170", "Diamond360", "Diamond950", "Diamond2000"];

    public Image? m_MainIconImg;
    public Text? m_Count;

    /// <summary>
    /// Diamond170 stands at index 2 and gives "s_ingot_3"; an unknown SKU gives itself.
    /// </summary>
    protected override string PlayAdPosition =>
        Array.IndexOf(Packs, Sku) is var i and >= 0 ? "s_ingot_" + (i + 1).ToString(CultureInfo.InvariantCulture) : Sku;

    public void Init(VrelIAPInfo info)
    {
        Bind(info);
        IdleStorePackageItem.SetSprite(m_MainIconImg, "StoreView_" + Sku);
        IdleStorePackageItem.SetText(m_Count, "x" + info.reward_count.ToString(CultureInfo.InvariantCulture));
        ShowProgress();
    }
}

/// <summary>An instant-cash card: the income of a number of seconds, at the income of the moment the store opened, for diamonds.</summary>
public sealed class IdleStoreCoinItem : Behaviour
{
    public const int FlyIcons = 30;

    public Image? m_MainIconImg;
    public Button? m_ClickBtn;
    public Button? m_Click1Btn;
    public Text? m_CountTxt;
    public Text? m_CostTxt;

    /// <summary>
    /// Counted from 0, while the icon sprites are numbered from 1.
    /// </summary>
    public int mCoinIndex;
    public double mCost;
    public double mCount;

    private static IdleStoreController Store => IdleStoreController.Instance;

    private string Sku => IdleStoreController.GetStoreCoinItemSku(mCoinIndex);

    public void Init(int index)
    {
        mCoinIndex = index;
        mCost = Store.GetStoreCoinItemCost(index);
        // Worked out once and kept, so the amount shown, confirmed and paid is the same even if
        // the income changes meanwhile.
        mCount = IdleStoreView.ReadIncome() * Store.GetStoreCoinItemRewardTime(index);
        m_ClickBtn?.OnClick.AddListener(OnClick);
        m_Click1Btn?.OnClick.AddListener(OnClick);
        IdleStorePackageItem.SetSprite(m_MainIconImg, "StoreView_Instant_Coin" + (index + 1).ToString(CultureInfo.InvariantCulture));
        IdleStorePackageItem.SetText(m_CountTxt, "x" + NumberUnit.MinifyFormat(mCount));
        IdleStorePackageItem.SetText(m_CostTxt, NumberUnit.MinifyFormat(mCost));
    }

    private void OnClick()
    {
        IdleSoundsController.PlayButtonSound();
        EventLogger.Instance.LogEvent(IdleStoreView.Event, "action", "click_" + Sku);
        var texts = IdleLocalizationController.Instance;
        var confirm = IdleWindowManager.ShowPopupView(IdleViewNameConst.COST_DIAMOND_VIEW, true)?.GetComponent<IdleCostDiamondView>();
        // Copied before the confirm opens, so that the purchase does not reach back into a card
        // that may have closed.
        var (sku, cost, count) = (Sku, mCost, mCount);
        var top = GetComponentInParent<IdleStoreView>()?.m_TopView;
        // The purchase runs only from the confirm's callback; if the window or its view cannot be
        // found, nothing is charged.
        confirm?.Init(cost, "", texts.GetLocalizationText("StoreView_Package_9"), texts.GetLocalizationText("StoreView_Package_7"),
            start => Buy(sku, cost, count, start, top), count);
    }

    // The confirm checks the balance again: it may have changed while the confirm was open.
    private static void Buy(string sku, double cost, double count, SceneObject start, IdleStoreTopView? top)
    {
        var cash = IdleUserDataController.Instance.GetCashData();
        // A balance equal to the cost is enough. With less, the purchase ends without a charge or
        // a payout.
        if (cash.GetDiamond() < cost) return;
        EventLogger.Instance.LogEvent(IdleStoreView.Event, "buy", sku);
        cash.ChangeDiamond(false, cost);
        // The top bar was found at the click and may have been destroyed since; the coins are then
        // paid without a fly target.
        var alive = top.IsAlive();
        CashPayout.Coins(count, alive ? top!.m_CoinText : null, alive ? top!.m_CoinTra?.SceneObject : null, start.Transform, FlyIcons, IdleSoundsController.PlayCheckoutSound);
    }
}

/// <summary>
/// The daily free diamonds: taken when due, then a cool-down that the HUD's store button counts down
/// (this card follows its ticks) and that each rewarded video shortens by 1800 s.
/// </summary>
public sealed class IdleStoreFreeRewardItem : Behaviour
{
    public const string VideoPlace = "store_freeReward";

    public Image? m_ImgProgress;
    public Text? m_TMPTime;
    public Text? m_TMPReward;
    public Button? m_BtnGet;
    public Button? m_BtnAds;

    /// <summary>
    /// Set once Start has joined the store's events, so a card destroyed before its Start has
    /// nothing to leave.
    /// </summary>
    private bool _subscribed;

    private static IdleStoreController Store => IdleStoreController.Instance;
    private static IdleUserStoreData Record => IdleUserDataController.Instance.GetStoreData();

    protected override void Start()
    {
        m_BtnGet?.OnClick.AddListener(OnGet);
        m_BtnAds?.OnClick.AddListener(OnAds);
        IdleStorePackageItem.SetText(m_TMPReward, "x" + Store.GetFreeRewardCount().ToString(CultureInfo.InvariantCulture));
        Refresh();
        _subscribed = true;
        Store.OnFreeRewardCountDown += CountDown;
        Store.OnFreeRewardFinish += Refresh;
    }

    /// <summary>
    /// The store controller outlives the card, so without this its ticks would go on calling a
    /// destroyed card.
    /// </summary>
    protected override void OnDestroy()
    {
        if (!_subscribed) return;
        Store.OnFreeRewardCountDown -= CountDown;
        Store.OnFreeRewardFinish -= Refresh;
    }

    /// <summary>
    /// Shows one of two states: the claim button with a full bar when the reward is due, or the
    /// time and the video button while it cools down.
    /// </summary>
    public void Refresh()
    {
        var due = IdleStoreController.CheckFreeReward();
        m_TMPTime?.SceneObject.SetActive(!due);
        m_BtnAds?.SceneObject.SetActive(!due);
        m_BtnGet?.SceneObject.SetActive(due);
        if (due)
        {
            if (m_ImgProgress is not null) m_ImgProgress.FillAmount = 1;
            return;
        }
        // The record holds the moment the reward falls due, in seconds: due at 5000 and now 4400
        // leaves 600.
        CountDown(Record.DailyFreeRewardTime - TimeUtils.GetCurrentUTSeconds());
    }

    /// <summary>
    /// The bar fills as the wait runs out: 1800 s left of 7200 gives 0.75. An interval of 0 gives a
    /// full bar instead of a division by zero. The buttons are not touched here; Refresh switches
    /// them.
    /// </summary>
    public void CountDown(long remaining)
    {
        IdleStorePackageItem.SetText(m_TMPTime, NumberUnit.TimeFormat(remaining, true));
        var interval = Store.GetFreeRewardInterval();
        if (m_ImgProgress is not null) m_ImgProgress.FillAmount = interval > 0 ? 1f - (float)remaining / interval : 1f;
    }

    private void OnGet()
    {
        IdleSoundsController.PlayFreeGetSound();
        // The button shows what was due when it was drawn; the reward pays only while it is due now.
        if (!IdleStoreController.CheckFreeReward())
        {
            Refresh();
            return;
        }
        EventLogger.Instance.LogEvent(IdleStoreView.Event, "buy", IdleStoreController.FreeRewardSku);
        var cash = IdleUserDataController.Instance.GetCashData();
        // Read before GetFreeReward, so the count-up starts from the balance before the reward.
        var old = cash.GetDiamond();
        var amount = Store.GetFreeReward();
        var top = GetComponentInParent<IdleStoreView>()?.m_TopView;
        var from = m_BtnGet?.Transform ?? Transform;
        CashAnimController.SuperCashFlyAnim(top?.m_DiamondText, top?.m_DiamondTra?.SceneObject, new System.Numerics.Vector2(from.Position.X, from.Position.Y),
            old, amount, amount, null, IdleSoundsController.PlayCheckoutSound);
        Refresh();
        // Begins the next wait once the claim is done; the card then follows it through the events
        // joined in Start.
        Store.FreeRewardStart();
    }

    private void OnAds()
    {
        IdleSoundsController.PlayButtonSound();
        EventLogger.Instance.LogEvent(IdleStoreView.Event, "action", "click_FreeIngotDaily");
        IdleAdsShowController.Instance.ShowVideo(VideoPlace, (rewarded, _) =>
        {
            if (!rewarded) return;
            IdleTarnBehaviorTrackHelper.TrackPlayAd("s_free_ingot_skip");
            // The wait is shortened even if the card has closed during the video; only the redraw
            // needs a living card.
            Store.ReduceNextFreeRewardTime();
            if (this.IsAlive()) Refresh();
        }, Transform);
    }
}
