/*
 * Draws one super chef's popup and sells its hiring or next level. Awake makes this popup's own
 * copies of the materials, then Init takes a chef row, hooks the button once and draws through
 * SetUi and SetPurchaseState. A press goes through OnClickUpgrade, which upgrades the chef, swaps
 * mChefModel for the row of the new level, pays, and hands PlayUpgradeEffect the redraw to run at
 * the white peak. The drawing methods read mChefModel and return at once while it is null. The
 * material copies are shared by the drawing code and the effect, so a glow written to them shows
 * on all images that hold them.
 */
using System.Globalization;
using System.Numerics;
using IdleGame;
using Simmer.Art;
using Simmer.Engine;
using Simmer.Engine.Tweening;
using Simmer.Engine.UI;
using Simmer.Foundation;
using Simmer.Tracking;

namespace IdleView;

/// <summary>
/// The super-chef popup: a chef not hired yet shows as a silhouette in its rank's colour with what hiring
/// gives; a hired chef its name, level and multipliers now and at the next level. The button hires or
/// levels the chef for special money and plays the glow-and-bounce effect with a burst in the rank's colour;
/// the button stays off until the effect ends, so one press buys once.
/// </summary>
public sealed class IdleSuperChefUpgradeView : IdlePopupViewBase
{
    public const string EmissionMaterial = "UI_Emission";
    public const string ChefMaskMaterial = "UI_ChefMask";
    public const string UpgradeParticle = ParticleTemplates.UpgradePoint;

    /// <summary>The light turns this many degrees per second of real time.</summary>
    public const float LightDegreesPerSecond = -18f;

    /// <summary>The particle is a unit across; on the layer canvas it is drawn this many units across.</summary>
    public const float UpgradeParticleScale = 600;

    /// <summary>
    /// The delay after which PlayUpgradeParticle destroys the burst object; a particle that lives
    /// longer is cut off.
    /// </summary>
    public const float ParticleSeconds = 2.5f;

    /// <summary>
    /// The property name under which GlowTo reads and writes the glow colour on the material
    /// copies.
    /// </summary>
    public static readonly string Emission = ArtMaterials.Emission;

    public RectTransform? m_RTFLight;
    public SceneObject? m_ObjContent;
    public SceneObject? m_ObjLock;
    public SceneObject? m_ObjUnlock;
    public SceneObject? m_ObjMaxLevel;
    public Button? m_BtnUpgrade;
    public Image? m_ImgBackground;
    public Image? m_ImgChefIcon;
    public Image? m_ImgTitle;
    public Image? m_ImgFavoriteFood;
    public Image? m_ImgFoodBg;
    public Image? m_ImgFoodFrame;
    public Image? m_ImgFoodNameBg;
    public Image? m_ImgLockDescBg;
    public Image? m_ImgUnlockCurBg;
    public Image? m_ImgUnlockNextBg;
    public Image? m_ImgPrice;
    public Image? m_ImgPriceIcon;
    public GlyphonVexoGray? m_TxtLevel;
    public GlyphonVexoGray? m_TxtName;
    public GlyphonVexoGray? m_TxtUpgradePrice;
    public GlyphonVexoGray? m_TxtUpgradeDesc;
    public Text? m_TxtFavoriteFood;
    public Text? m_TxtLockNormalAddition;
    public Text? m_TxtNormalAddition;
    public Text? m_TxtFavoriteAddition;
    public Text? m_TxtNextNorAddition;

    /// <summary>The chef's row at its current level.</summary>
    public IdleSuperChefModel? mChefModel;
    /// <summary>
    /// Kept to recognise, by reference, the images that use the shared material; the glow is
    /// written to the copy in mImageEmissionMaterial instead.
    /// </summary>
    public Material? mImageEmissionMaterialShared;
    public Material? mImageEmissionMaterial;
    public Material? mImageGrayMaterial;
    public Material? mChefMaterial;
    /// <summary>
    /// Taken from the localisation controller without copying, so OnDestroy leaves it alone.
    /// </summary>
    public Material? mTextEmissionMaterial;
    /// <summary>
    /// Filled once in Awake with inactive texts included, so the texts of the hidden locked or
    /// unlocked half take part in the effect once they are shown. A text added later would be
    /// missed.
    /// </summary>
    public readonly List<GlyphonVexoGray> mEmissionTexts = new();
    public IReadOnlyList<Color> mEffectColors = IdleSuperChefLook.GlowColors;

    /// <summary>
    /// Set when the effect starts and cleared when it completes. OnClickUpgrade relies on it,
    /// through IsUpgrading, to turn away a second press.
    /// </summary>
    private Sequence? mUpgradeSeq;
    private bool _initialised;

    /// <summary>True while the purchase effect plays.</summary>
    public bool IsUpgrading => mUpgradeSeq is { IsActive: true };

    private static IdleSuperChefController Chefs => IdleSuperChefController.Instance;
    private static IdleUserCashData Cash => IdleUserDataController.Instance.GetCashData();

    /// <summary>
    /// Has to run before Init, because SetUi and SetPurchaseState hand out the copies made here and
    /// would assign null materials without them.
    /// </summary>
    protected override void Awake()
    {
        mImageEmissionMaterialShared = AssetUtils.GetMaterial(EmissionMaterial);
        if (mImageEmissionMaterialShared is not null) mImageEmissionMaterial = new Material(mImageEmissionMaterialShared);
        if (AssetUtils.GetMaterial(UIGrayUtil.GrayMaterialName) is { } gray) mImageGrayMaterial = new Material(gray);
        // Its own copy: the effect writes its glow, and a popup closed mid-effect must not leave it on the shared one.
        if (AssetUtils.GetMaterial(ChefMaskMaterial) is { } mask) mChefMaterial = new Material(mask);
        mTextEmissionMaterial = IdleLocalizationController.Instance.GetTextMaterial("");
        // Swaps the shared material for the copy wherever the template uses it. One write to the
        // copy then lights all these images together and leaves other users of the shared material
        // unchanged.
        foreach (var image in SceneObject.GetComponentsInChildren<Image>(includeInactive: true))
            if (mImageEmissionMaterialShared is not null && ReferenceEquals(image.Material, mImageEmissionMaterialShared)) image.Material = mImageEmissionMaterial;
        SceneObject.GetComponentsInChildren(mEmissionTexts, includeInactive: true);
        // Each loop adds another -18 degrees to the angle the last one reached, so the light turns
        // without a jump and needs 20 s for a full circle.
        m_RTFLight?.TweenLocalRotateBy(new Vector3(0, 0, LightDegreesPerSecond), 1f).SetEase(Ease.Linear)
            .SetLoops(-1, LoopType.Incremental).SetRealTime().SetTarget(this);
    }

    /// <summary>
    /// The three copies were created by this popup, so it destroys them. The shared emission
    /// material and the text material come from elsewhere and stay.
    /// </summary>
    protected override void OnDestroy()
    {
        if (mImageEmissionMaterial is not null) SceneObject.Destroy(mImageEmissionMaterial);
        if (mImageGrayMaterial is not null) SceneObject.Destroy(mImageGrayMaterial);
        if (mChefMaterial is not null) SceneObject.Destroy(mChefMaterial);
    }

    /// <summary>Shows a chef; called right after the popup opens.</summary>
    public void Init(IdleSuperChefModel model)
    {
        mChefModel = model;
        // Init may run again with another chef. A second listener would call OnClickUpgrade twice
        // for one press, so the hook is made the first time only.
        if (!_initialised)
        {
            _initialised = true;
            SetUIName(IdleViewNameConst.SUPERCHEF_UPGRADE_VIEW);
            m_BtnUpgrade?.OnClick.AddListener(OnClickUpgrade);
        }
        SetUi();
        SetPurchaseState(Cash.GetSpecialMoney());
    }

    /// <summary>
    /// Tells what is drawn now, not what the model says. After a hire the model is already at its
    /// new level while the lock stays on screen until SetUi runs at the peak of the effect.
    /// </summary>
    private bool IsLockedLook => m_ObjLock.IsAlive() && m_ObjLock!.ActiveSelf;

    /// <summary>
    /// Redraws everything that depends on the chef, its rank and whether it is hired, then ends in
    /// SetUpgradePart for what depends on the level. Whether the button can be pressed is left to
    /// SetPurchaseState.
    /// </summary>
    public void SetUi()
    {
        if (mChefModel is not { } row) return;
        var rank = row.ChefRank;
        IdleSuperChefLook.SetSprite(m_ImgChefIcon, IdleSuperChefLook.ChefIcon(row.ChefId));
        IdleSuperChefLook.SetSprite(m_ImgBackground, IdleSuperChefLook.Background(rank));
        var food = Chefs.GetChefFavoriteFood(row.ChefId);
        IdleSuperChefLook.SetText(m_TxtFavoriteFood, IdleFoodController.Instance.GetFoodName(food));
        IdleSuperChefLook.SetSprite(m_ImgFavoriteFood, SpriteLoadHelper.LoadFoodTypeSprite(food));
        SetRankColors(rank);
        // Level 0 means not hired yet.
        if (row.Level <= 0)
        {
            m_ObjLock?.SetActive(true);
            m_ObjUnlock?.SetActive(false);
            m_ImgTitle?.SceneObject.SetActive(false);
            // The row of a chef not hired has no bonus of its own to promise, so the text takes
            // the level 1 row. If that row is missing the text reads x0.
            IdleSuperChefLook.SetText(m_TxtLockNormalAddition, IdleSuperChefLook.Multiplier(Chefs.GetSuperChefModel(row.ChefId, 1)?.NormalAdditionValue ?? 0));
            // The icon changes material with the state: the mask copy, tinted below, gives the
            // silhouette, and the emission copy shows the hired chef. GlowTo writes to both, so
            // the effect lights the icon either way.
            if (m_ImgChefIcon.IsAlive()) m_ImgChefIcon!.Material = mChefMaterial;
            if (mChefMaterial is not null && IdleSuperChefLook.At(IdleSuperChefLook.SilhouetteColors, rank) is { } silhouette)
                mChefMaterial.SetColor(Material.ColorId, silhouette);
        }
        else
        {
            m_ObjLock?.SetActive(false);
            m_ObjUnlock?.SetActive(true);
            m_ImgTitle?.SceneObject.SetActive(true);
            IdleSuperChefLook.SetText(m_TxtName, IdleLocalizationController.Instance.GetLocalizationText(row.Name));
            IdleSuperChefLook.SetSprite(m_ImgTitle, IdleSuperChefLook.Title(rank));
            if (m_ImgChefIcon.IsAlive()) m_ImgChefIcon!.Material = mImageEmissionMaterial;
        }
        SetUpgradePart();
    }

    /// <summary>The last-level mark, or the price, action and next multiplier; then the level and both multipliers.</summary>
    public void SetUpgradePart()
    {
        if (mChefModel is not { } row) return;
        // At the last level the marker takes the button's place, so the price and action texts
        // inside are not refreshed.
        var max = Chefs.IsSuperChefLevelMax(row.ChefId);
        m_ObjMaxLevel?.SetActive(max);
        m_BtnUpgrade?.SceneObject.SetActive(!max);
        if (max) IdleSuperChefLook.SetText(m_TxtNextNorAddition, "");
        else
        {
            IdleSuperChefLook.SetText(m_TxtUpgradePrice, NumberUnit.MinifyFormat(row.UpgradeCost));
            IdleSuperChefLook.SetText(m_TxtUpgradeDesc, IdleSuperChefLook.Action(row));
            // Level + 1 also fits a chef not hired: level 0 previews the level 1 row. A missing
            // row gives x0.
            IdleSuperChefLook.SetText(m_TxtNextNorAddition, IdleSuperChefLook.Multiplier(Chefs.GetSuperChefModel(row.ChefId, row.Level + 1)?.NormalAdditionValue ?? 0));
        }
        IdleSuperChefLook.SetText(m_TxtLevel, IdleSuperChefLook.Level(row.Level));
        IdleSuperChefLook.SetText(m_TxtNormalAddition, IdleSuperChefLook.Multiplier(row.NormalAdditionValue));
        // The fallback of 1 belongs to the second branch alone: a hired chef uses its own value,
        // one not hired the level 1 value, and x1, no change, if there is no such row.
        var favourite = row.Level > 0 ? row.FavoriteAdditionValue : Chefs.GetSuperChefModel(row.ChefId, 1)?.FavoriteAdditionValue ?? 1;
        IdleSuperChefLook.SetText(m_TxtFavoriteAddition, IdleSuperChefLook.Multiplier(favourite));
    }

    // A rank outside 1 to 5 keeps the template's colours, as the card does; the backgrounds take their opacity all the same.
    private void SetRankColors(int rank)
    {
        if (IdleSuperChefLook.At(IdleSuperChefLook.LevelNameColors, rank) is { } text)
        {
            // Stored as the original colour, because the effect turns the texts white and then
            // fades them back to their OriginalColor.
            m_TxtLevel?.SetOriginalColor(text);
            m_TxtName?.SetOriginalColor(text);
        }
        IdleSuperChefLook.SetColor(m_ImgFoodFrame, IdleSuperChefLook.At(IdleSuperChefLook.FoodFrameColors, rank));
        IdleSuperChefLook.SetColor(m_ImgFoodBg, IdleSuperChefLook.At(IdleSuperChefLook.FoodBgColors, rank));
        IdleSuperChefLook.SetColor(m_ImgFoodNameBg, IdleSuperChefLook.At(IdleSuperChefLook.FoodNameBgColors, rank));
        if (m_ImgFoodNameBg.IsAlive())
        {
            // Read back after the rank colour was applied above, so all four backgrounds share one
            // colour at 0.6 opacity. Without the food name image the other three keep what they
            // have.
            var faded = m_ImgFoodNameBg!.Color.WithAlpha(IdleSuperChefLook.BackgroundAlpha);
            foreach (var image in new[] { m_ImgFoodNameBg, m_ImgLockDescBg, m_ImgUnlockCurBg, m_ImgUnlockNextBg }) IdleSuperChefLook.SetColor(image, faded);
        }
        // Leaves the method when there is no light or no colour for the rank, so any step that
        // does not depend on the light belongs above this line.
        if (!m_RTFLight.IsAlive() || IdleSuperChefLook.At(mEffectColors, rank) is not { } glow) return;
        foreach (var image in m_RTFLight!.SceneObject.GetComponentsInChildren<Image>())
            if (image.SceneObject.ActiveInHierarchy) image.Color = glow;
    }

    /// <summary>The step can be bought with <paramref name="balance"/> (or there is none): the button glows, else it is grey.</summary>
    public void SetPurchaseState(double balance)
    {
        if (mChefModel is not { } row) return;
        // The button face, the price icon, both texts and the price frame follow this one answer,
        // so they cannot disagree about whether the step can be bought.
        var possible = IsNormal(row, balance);
        var look = possible ? mImageEmissionMaterial : mImageGrayMaterial;
        if (m_BtnUpgrade is not null)
        {
            m_BtnUpgrade.Interactable = possible;
            if (m_BtnUpgrade.TargetGraphic is Image face) face.Material = look;
        }
        if (m_ImgPriceIcon.IsAlive()) m_ImgPriceIcon!.Material = look;
        m_TxtUpgradePrice?.SetGray(!possible);
        m_TxtUpgradeDesc?.SetGray(!possible);
        IdleSuperChefLook.SetColor(m_ImgPrice, possible ? IdleSuperChefLook.PriceFrameOn : IdleSuperChefLook.PriceFrameOff);
    }

    /// <summary>
    /// A balance equal to the cost is enough: 50 buys a step that costs 50. The last level counts
    /// as normal too, so the effect returns its texts to their usual look whatever the balance.
    /// </summary>
    private static bool IsNormal(IdleSuperChefModel row, double balance) => balance >= row.UpgradeCost || Chefs.IsSuperChefLevelMax(row.ChefId);

    private void OnClickUpgrade()
    {
        // Presses are ignored while the effect of the last purchase plays or the popup is closing.
        if (mChefModel is not { } row || IsUpgrading || IsClosing) return;
        var hired = row.Level > 0;
        if (hired) IdleSoundsController.PlayUpgradeChefSound();
        else IdleSoundsController.PlayUnlockSuperChefSound();
        EventLogger.Instance.LogEvent("ui_prestige", "chef", (hired ? "upgrade_" : "unlock_") + row.Name);
        if (Chefs.IsSuperChefLevelMax(row.ChefId)) return;
        // Kept from before the upgrade, since the row fetched afterwards carries the price of the
        // following step.
        var cost = row.UpgradeCost;
        if (Cash.GetSpecialMoney() < cost) return;
        // Picks the redraw below: a hire swaps the halves, the icon material and the title and
        // needs the whole of SetUi, while a level-up changes just the upgrade part.
        var wasLocked = IsLockedLook;
        Chefs.UpgradeSuperChef(row.ChefId);
        // Fetches the row for the level just reached. The old row stays if the lookup finds none,
        // so mChefModel does not become null.
        mChefModel = Chefs.GetSuperChefModel(row.ChefId) ?? row;
        Cash.ChangeSpecialMoney(false, cost);
        IdleTarnBehaviorTrackHelper.TrackUpgrade("chef_" + row.ChefId.ToString(CultureInfo.InvariantCulture), "chef", row.ChefId, mChefModel.Level);
        // Comes before the effect, because it may switch the button on for the next step, and
        // PlayUpgradeEffect then switches it off until the end.
        SetPurchaseState(Cash.GetSpecialMoney());
        PlayUpgradeEffect(wasLocked ? SetUi : SetUpgradePart);
    }

    /// <summary>
    /// The purchase effect on real time: the glow and the texts go white, the popup is redrawn at the peak,
    /// the glow fades, the panel bounces, and the burst plays at the chef. It dies with the popup.
    /// </summary>
    public void PlayUpgradeEffect(Action refresh)
    {
        // The method is public, so a run may still be active; it is stopped before another drives
        // the same materials and texts.
        mUpgradeSeq?.Kill();
        if (m_BtnUpgrade is not null) m_BtnUpgrade.Interactable = false;
        foreach (var text in mEmissionTexts) text.fontMaterial = mTextEmissionMaterial;
        var seq = Tweens.Sequence().SetRealTime().SetTarget(this);
        mUpgradeSeq = seq;
        // The timeline in seconds: white by 0.4, redraw at 0.4, glow and texts back by 0.5, panel
        // to 1.06 by 0.5, 0.98 by 0.62 and 1 by 0.64. With a panel present the button is therefore
        // off for 0.64 s.
        seq.Insert(0, GlowTo(Color.White, 0.4f).SetEase(Ease.Linear));
        foreach (var text in mEmissionTexts)
            if (text.GlyphonVexo is { } t) seq.Insert(0, t.TweenColor(Color.White, 0.4f).SetEase(Ease.Linear));
        // Shared by the callbacks below: the one at 0.4 s fills both variables from the redrawn
        // state, the later ones read them.
        var normal = true;
        var back = new List<GlyphonVexoGray>();
        seq.InsertCallback(0.4f, () =>
        {
            // Runs while everything is white, which hides the change of texts and pictures. It
            // must come before the fade, which reads the colours and the price the redraw leaves
            // behind.
            refresh();
            normal = mChefModel is { } row && IsNormal(row, Cash.GetSpecialMoney());
            back.Clear();
            // When the balance does not cover the next step, the price and action texts are left
            // out of the fade and of the material reset.
            back.AddRange(normal ? mEmissionTexts : mEmissionTexts.Where(t => t != m_TxtUpgradePrice && t != m_TxtUpgradeDesc));
            // These tweens start here, outside the sequence, because which texts fade is known
            // only now. They need their own real-time setting and target for that reason.
            foreach (var text in back)
                if (text.GlyphonVexo is { } t) t.TweenColor(text.OriginalColor, 0.1f).SetEase(Ease.OutQuad).SetRealTime().SetTarget(this);
        });
        seq.Insert(0.4f, GlowTo(Color.Black, 0.1f).SetEase(Ease.OutExpo));
        // Timed to the end of the 0.1 s fade begun at 0.4, so the texts change material once their
        // colour is back. A change to one time needs a change to the other.
        seq.InsertCallback(0.5f, () =>
        {
            foreach (var text in back) text.fontMaterial = text.OriginalFontMaterial;
        });
        if (m_ObjContent.IsAlive())
        {
            var panel = m_ObjContent!.Transform;
            seq.Insert(0.4f, panel.TweenScale(1.06f, 0.1f).SetEase(Ease.OutQuad));
            seq.Insert(0.5f, panel.TweenScale(0.98f, 0.12f).SetEase(Ease.InQuad));
            seq.Insert(0.62f, panel.TweenScale(1f, 0.02f).SetEase(Ease.OutQuart));
        }
        seq.OnComplete(() =>
        {
            mUpgradeSeq = null;
            // Takes the answer found at the peak instead of plain true: a purchase that used up
            // the money leaves the button off.
            if (m_BtnUpgrade is not null) m_BtnUpgrade.Interactable = normal;
            PlayUpgradeParticle();
        });
    }

    // The glow of the copies and the silhouette, one colour for all three.
    private Tweener<Color> GlowTo(Color to, float seconds) =>
        Tweens.To(() => mImageEmissionMaterial?.GetColor(Emission) ?? Color.Black, c =>
        {
            // The tween reads its starting colour from this copy alone and writes all three, so
            // they stay in step as long as the glow is set here and nowhere else.
            mImageEmissionMaterial?.SetColor(Emission, c);
            mImageGrayMaterial?.SetColor(Emission, c);
            mChefMaterial?.SetColor(Emission, c);
        }, to, seconds).SetTarget(this);

    private void PlayUpgradeParticle()
    {
        // With no template there is no burst, and the purchase, already done by now, is
        // unaffected.
        if (AssetUtils.GetParticle(UpgradeParticle) is not { } template) return;
        var effect = template.Instantiate(Transform);
        // The burst is a child of the popup but takes the world position of the chef's background,
        // wherever that sits in the layout.
        if (m_ImgBackground.IsAlive()) effect.Transform.Position = m_ImgBackground!.Transform.Position;
        effect.Transform.LocalScale = new Vector3(UpgradeParticleScale);
        // A rank outside 1 to 5 has no colour, and the particles then keep their own.
        if (mChefModel is { } row && IdleSuperChefLook.At(mEffectColors, row.ChefRank) is { } colour)
            foreach (var ps in effect.GetComponentsInChildren<ParticleSystem>()) ps.StartColor = colour;
        SceneObject.Destroy(effect, ParticleSeconds);
    }
}
