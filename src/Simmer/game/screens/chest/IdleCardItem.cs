/*
 * Draws a chef card in one of two modes, fixed by Init's isGet flag. Init binds the model and
 * calls RefreshUI, which draws the face and leaves the button, bar or top mark to RefreshBottomUI.
 * In the grid a click goes through OnClickUpgrade to the card controller, then PlayUpgradeEffect
 * redraws the card in the middle of its flash. A drawn card stays on its back until DoRotate turns
 * it and runs the count from mCardNum to mRealCardNum. Init must therefore come before DoRotate,
 * and both modes share the card's own emission material.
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
/// One chef card: of the collection grid (pieces owned against pieces needed, unlock or upgrade, a flash
/// on level-up) or drawn from a chest (its back with a level-coloured frame until it flips to its face,
/// its piece count running up). A drawn card credits its piece once, when it is bound.
/// </summary>
public sealed class IdleCardItem : Behaviour
{
    public const string Atlas = SpriteLoadHelper.Atl_ChestCardView;
    public const string EmissionMaterial = "UI_Emission";
    public const string UpgradeParticle = "ParticleUpgradePoint";

    /// <summary>Text sizes of the card, in this canvas's units.</summary>
    public const int NameSizeLong = 49, NameSizeShort = 60, DesSizeUnlocked = 60, DesSizeLocked = 94;
    /// <summary>Line spacing of a long name and of a short one.</summary>
    public const float NameSpacingLong = 0.95f, NameSpacingShort = 0.98f;
    /// <summary>Names longer than this many characters use the smaller size.</summary>
    public const int ShortNameLength = 4;
    /// <summary>The level-up burst's size over the card, in canvas units.</summary>
    public const float UpgradeParticleScale = 350;

    public static readonly string Emission = ArtMaterials.Emission;

    public SceneObject? m_ObjContent;
    public SceneObject? m_ObjMaxLevel;
    public Text? m_TxtLevel;
    public Text? m_TxtName;
    public Text? m_TxtDesSimple;
    public Text? m_TxtDesDetail;
    public Button? m_BtnUpgrade;
    public Text? m_TxtUpgrade;
    public Slider? m_SliderProgress;
    public Text? m_TxtProgress;
    public Image? m_ImgBg;
    public Image? m_ImgBgFrame;
    public Image? m_ImgIcon;
    public Image? m_ImgIconBg;
    public Image? m_ImgIconFrame;
    public Image? m_ImgLevelBg;
    public Image? m_ImgSimpleDesBg;
    public Image? m_ImgIconGray;
    public Image? m_ImgIconBgGray;

    /// <summary>
    /// Set by the first DoRotate and not cleared again, so an instance flips once.
    /// </summary>
    private bool mIsRotate;
    /// <summary>
    /// True for a card drawn from a chest: it keeps its own running count, starts on its back and
    /// cannot be upgraded.
    /// </summary>
    private bool mIsGet;
    /// <summary>
    /// Pieces shown. A grid card reads it from the controller at each redraw; a drawn card starts
    /// at the count before its new piece and runs up.
    /// </summary>
    private int mCardNum;
    /// <summary>
    /// The count after the new piece was credited, where the run-up ends; only Init with isGet sets
    /// it.
    /// </summary>
    private int mRealCardNum;
    private Material? mImageEmissionMaterialShared;
    /// <summary>
    /// This card's private copy of the shared material. The flash animates its emission colour,
    /// which on the shared one would light up the other cards too.
    /// </summary>
    private Material? mImageEmissionMaterial;
    private Material? mTextEmissionMaterial;
    /// <summary>
    /// The wrappers of the child texts that have one; the flash swaps their font material and later
    /// restores it from the wrapper.
    /// </summary>
    private readonly List<GlyphonVexoGray> mEmissionTexts = new();
    private Sequence? mUpgradeSeq;
    /// <summary>
    /// Turn about the y axis (flip) and the z axis (sway), in degrees; ApplyAngles writes them
    /// together.
    /// </summary>
    private float mFlipAngle, mSwayAngle;

    /// <summary>The card entry shown.</summary>
    public IdleCardModel? Model { get; private set; }

    /// <summary>The unlock/upgrade button (a guide hook).</summary>
    public Button? BtnUpgrade => m_BtnUpgrade;

    /// <summary>Pieces the card shows now.</summary>
    public int CardNum => mCardNum;

    /// <summary>True while the level-up flash plays.</summary>
    public bool IsUpgrading => mUpgradeSeq is { IsActive: true };

    private static IdleCardController Cards => IdleCardController.Instance;
    private static string Text(string key) => IdleLocalizationController.Instance.GetLocalizationText(key);

    protected override void Awake()
    {
        mImageEmissionMaterialShared = AssetUtils.GetMaterial(EmissionMaterial);
        if (mImageEmissionMaterialShared is not null) mImageEmissionMaterial = new Material(mImageEmissionMaterialShared);
        mTextEmissionMaterial = IdleLocalizationController.Instance.GetTextMaterial("");
        // Inactive children are included because parts of the card may be hidden at this point.
        // Only images that use the shared emission material are moved to the copy; the others keep
        // their own.
        foreach (var image in SceneObject.GetComponentsInChildren<Image>(includeInactive: true))
            if (ReferenceEquals(image.Material, mImageEmissionMaterialShared)) image.Material = mImageEmissionMaterial;
        foreach (var text in SceneObject.GetComponentsInChildren<Text>(includeInactive: true))
            if (GlyphonVexoGray.Get(text) is { } gray) mEmissionTexts.Add(gray);
        m_ObjContent?.SetActive(false);
        m_BtnUpgrade?.OnClick.AddListener(OnClickUpgrade);
    }

    protected override void OnDestroy()
    {
        // The copy was created in Awake and belongs to this card, so it goes with the card; the
        // shared material is left alone.
        if (mImageEmissionMaterial is not null) SceneObject.Destroy(mImageEmissionMaterial);
    }

    /// <summary>Binds a card and draws it; a card drawn from a chest (<paramref name="isGet"/>) credits its piece here, once.</summary>
    public void Init(IdleCardModel model, bool isGet)
    {
        Model = model;
        mIsGet = isGet;
        if (isGet)
        {
            // Read before the credit and again after it: with 4 pieces owned, mCardNum is 4 and
            // mRealCardNum 5, and the flip later counts from one to the other. Binding again with
            // isGet would credit another piece.
            mCardNum = Cards.GetCurrentCardCount(model.CardId);
            Cards.AddCardCount(model.CardId);
            mRealCardNum = Cards.GetCurrentCardCount(model.CardId);
        }
        RefreshUI();
    }

    /// <summary>Draws the whole card.</summary>
    public void RefreshUI()
    {
        if (Model is not { } model) return;
        // A grid card follows the controller, whereas a drawn card must not: its piece is already
        // credited, and reading the count here would skip the run-up.
        if (!mIsGet) mCardNum = Cards.GetCurrentCardCount(model.CardId);
        if (!mIsGet && model.CardLevel <= 0 && mCardNum <= 0)
        {
            // Never seen: only its back.
            SetSprite(m_ImgBg, AssetUtils.GetSprite("Card_Bg0", Atlas));
            m_ObjContent?.SetActive(false);
            m_ImgBgFrame?.SceneObject.SetActive(false);
            return;
        }
        // The sprites and colours start at level 1, so a locked card of level 0 borrows those of
        // level 1.
        var level = ShownLevel();
        var id = model.CardId.ToString(CultureInfo.InvariantCulture);
        var lv = level.ToString(CultureInfo.InvariantCulture);
        SetSprite(m_ImgIcon, SpriteLoadHelper.LoadSprite(Atlas, "Card_Cooker_Icon" + id));
        SetSprite(m_ImgIconGray, SpriteLoadHelper.LoadSprite(Atlas, "Card_Cooker_Icon" + id));
        SetSprite(m_ImgIconBg, SpriteLoadHelper.LoadSprite(Atlas, "Card_Cooker_Icon_Bg" + id));
        SetSprite(m_ImgIconBgGray, SpriteLoadHelper.LoadSprite(Atlas, "Card_Cooker_Icon_Bg" + id));
        SetSprite(m_ImgIconFrame, SpriteLoadHelper.LoadSprite(Atlas, "Card_Icon_Frame" + lv));
        SetSprite(m_ImgLevelBg, SpriteLoadHelper.LoadSprite(Atlas, "Card_Level_Bg" + lv));

        if (m_ImgSimpleDesBg.IsAlive()) m_ImgSimpleDesBg!.Color = IdleCardViewHelper.At(IdleCardViewHelper.DesBgColors, level);
        SetColour(m_TxtDesSimple, IdleCardViewHelper.At(IdleCardViewHelper.DesTxtColors, level));
        SetColour(m_TxtLevel, IdleCardViewHelper.At(IdleCardViewHelper.LevelTxtColors, level));
        SetColour(m_TxtName, IdleCardViewHelper.At(IdleCardViewHelper.NameTxtColors, level));

        RefreshBottomUI();

        if (m_TxtName.IsAlive())
        {
            var name = Text(model.CardName);
            var isLong = name.Length > ShortNameLength;
            m_TxtName!.Content = name;
            SetSize(m_TxtName, isLong ? NameSizeLong : NameSizeShort);
            m_TxtName.LineSpacing = isLong ? NameSpacingLong : NameSpacingShort;
        }
        if (m_TxtLevel.IsAlive()) m_TxtLevel!.Content = Text("Card_Level_Name") + lv;
        m_TxtDesDetail?.SceneObject.SetActive(false);
        // A drawn card shows its back and frame first; DoRotate reverses both at the turn.
        // Redrawing a drawn card after its flip would hide the face again.
        m_ObjContent?.SetActive(!mIsGet);
        m_ImgBgFrame?.SceneObject.SetActive(mIsGet);
        if (mIsGet)
        {
            if (m_ImgBgFrame.IsAlive()) m_ImgBgFrame!.Color = IdleCardViewHelper.At(IdleCardViewHelper.BgFrameColors, level);
            SetSprite(m_ImgBg, AssetUtils.GetSprite("Card_Bg0", Atlas));
            if (m_ImgBg.IsAlive() && mImageEmissionMaterial is not null) m_ImgBg!.Material = mImageEmissionMaterial;
        }
        else SetSprite(m_ImgBg, AssetUtils.GetSprite("Card_Bg" + lv, Atlas));

        var unlocked = model.CardLevel != 0;
        if (m_TxtDesSimple.IsAlive())
        {
            m_TxtDesSimple!.Content = unlocked ? Description(model) : Text("CardView_Tip1");
            SetSize(m_TxtDesSimple, unlocked ? DesSizeUnlocked : DesSizeLocked);
        }
        // A locked card's icon is filled by its share of the pieces needed: 3 of 10 fills 0.3, and
        // 12 of 10 is held at 1. A drawn card uses the count after the credit, so the icon is
        // already right when the face appears. Max(1, ...) avoids a division by zero.
        var fill = unlocked ? 1f : Math.Clamp((float)(mIsGet ? mRealCardNum : mCardNum) / Math.Max(1, model.UnlockCurCount), 0, 1);
        // Only these two images are filled; their Gray counterparts carry the same sprites and
        // stay whole.
        SetFill(m_ImgIcon, fill);
        SetFill(m_ImgIconBg, fill);
    }

    /// <summary>The card's level for its sprites and colours: 1 to its last level.</summary>
    private int ShownLevel() => Math.Clamp(Model!.CardLevel, 1, Math.Max(1, Cards.GetCardMaxLevel(Model.CardId)));

    /// <summary>The short description of an unlocked card: its kind's text with its percentages.</summary>
    public static string Description(IdleCardModel model)
    {
        var texts = IdleLocalizationController.Instance;
        // The multipliers become the change they cause: an income multiplier of 1.2 passes 0.2,
        // while a cost multiplier of 0.9 is subtracted from 1 and passes 0.1. A type without a
        // case gets its text with no numbers.
        return model.Type switch
        {
            TypeOfCard.Food => texts.GetLocalizationText(model.CardDescription, IdleFoodController.Instance.GetFoodName((TypeOfFood)model.TypeId), Percent(model.FoodMultiples - 1)),
            TypeOfCard.Manager => texts.GetLocalizationText(model.CardDescription, Percent(model.ManagerLoadMultiples - 1), Percent(model.ManagerMoveMultiples - 1)),
            TypeOfCard.SpecialMoney => texts.GetLocalizationText(model.CardDescription, Percent(model.SliverDraftMultiples - 1)),
            TypeOfCard.ReduceCost => texts.GetLocalizationText(model.CardDescription, Percent(1 - model.WorkUpgradeMultiples)),
            TypeOfCard.Income => texts.GetLocalizationText(model.CardDescription, Percent(model.IncomeMultiples - 1)),
            _ => texts.GetLocalizationText(model.CardDescription),
        };
    }

    // The single-precision multiplier as it reads (1.1f - 1 gives 0.1, not 0.100000024).
    private static string Percent(float fraction) => NumberUnit.PercentageFormat(Math.Round(fraction, 6));

    /// <summary>The upgrade button, the progress bar or the top-level mark.</summary>
    public void RefreshBottomUI()
    {
        if (Model is not { } model) return;
        // A drawn card is never upgradable here, so below its top level it shows the bar even when
        // it has pieces enough.
        var upgradable = !mIsGet && mCardNum >= model.UnlockCurCount;
        var top = model.CardLevel >= Cards.GetCardMaxLevel(model.CardId);
        // Exactly one of the three is shown: the top mark wins, then the button, then the bar.
        m_ObjMaxLevel?.SetActive(top);
        m_BtnUpgrade?.SceneObject.SetActive(!top && upgradable);
        m_SliderProgress?.SceneObject.SetActive(!top && !upgradable);
        if (top) return;
        if (upgradable)
        {
            if (m_TxtUpgrade.IsAlive()) m_TxtUpgrade!.Content = Text(model.CardLevel == 0 ? "Base_Unlock" : "Base_Upgrade");
        }
        else SetProgress();
    }

    public void SetProgress() => ShowProgress(mCardNum);

    /// <summary>The progress of a running count; the pieces shown become the count rounded.</summary>
    public void SetProgress(float num)
    {
        // This overload also changes mCardNum, unlike ShowProgress. Halves round to the even
        // number, so 4.5 still counts as 4 and 5 appears just after it.
        mCardNum = (int)MathF.Round(num);
        ShowProgress(num);
    }

    private void ShowProgress(float pieces)
    {
        if (Model is not { } model) return;
        if (m_TxtProgress.IsAlive())
            m_TxtProgress!.Content = string.Create(CultureInfo.InvariantCulture, $"{(int)MathF.Round(pieces)}/{model.UnlockCurCount}");
        // The bar takes the unrounded count and so moves smoothly while the text steps through
        // whole numbers. The clamp keeps it full when more pieces are owned than needed.
        if (m_SliderProgress.IsAlive()) m_SliderProgress!.Value = Math.Clamp(pieces / Math.Max(1, model.UnlockCurCount), 0, 1);
    }

    private void OnClickUpgrade()
    {
        // IsUpgrading blocks a second purchase while the flash of the first still plays; the next
        // line checks the pieces and the top level again before anything is spent.
        if (Model is not { } model || mIsGet || IsUpgrading) return;
        if (mCardNum < model.UnlockCurCount || model.CardLevel >= Cards.GetCardMaxLevel(model.CardId)) return;
        // Logged before the upgrade, because level 0 is what tells an unlock from an upgrade.
        EventLogger.Instance.LogEvent("ui_legendary_cooke", "collections", (model.CardLevel == 0 ? "unlock_" : "upgrade_") + model.CardName);
        IdleSoundsController.PlayButtonSound();
        Cards.UpgradeCard(model.RestaurantIndex, model.CardId);
        // The level is read back from the controller after the upgrade; if the card is not in its
        // view list, the bound model's level is tracked instead.
        var level = Cards.GetInViewCardModel(model.CardId)?.CardLevel ?? model.CardLevel;
        IdleTarnBehaviorTrackHelper.TrackUpgrade("cooker_" + model.CardId.ToString(CultureInfo.InvariantCulture), "cooker", model.CardId, level);
        // The redraw is passed on instead of called, so the new level appears only at the peak of
        // the flash.
        PlayUpgradeEffect(RefreshUI);
    }

    /// <summary>The level-up flash: the card glows white, is redrawn at its peak, bounces and bursts in its level's colour.</summary>
    public void PlayUpgradeEffect(Action? refreshUI)
    {
        // Stops a flash still running, so that two sequences do not drive the same colours and
        // scale. The button stays disabled until the new one completes.
        mUpgradeSeq?.Kill();
        if (m_BtnUpgrade is not null) m_BtnUpgrade.Interactable = false;
        foreach (var text in mEmissionTexts) text.fontMaterial = mTextEmissionMaterial;
        var seq = Tweens.Sequence().SetRealTime().SetTarget(this);
        mUpgradeSeq = seq;
        var glow = mImageEmissionMaterial;
        if (glow is not null) seq.Insert(0, glow.TweenColor(Color.White, Emission, 0.4f).SetEase(Ease.Linear));
        foreach (var text in mEmissionTexts)
            if (text.GlyphonVexo is { } t) seq.Insert(0, t.TweenColor(Color.White, 0.4f).SetEase(Ease.Linear));
        // The peak, when the glow has reached white and hides the change of sprites. The redraw
        // comes first because it may store new colours in OriginalColor; the text tweens are
        // created here, not up front, so that they fade to those new colours.
        seq.InsertCallback(0.4f, () =>
        {
            refreshUI?.Invoke();
            foreach (var text in mEmissionTexts)
                if (text.GlyphonVexo is { } t) t.TweenColor(text.OriginalColor, 0.1f).SetEase(Ease.OutQuad).SetRealTime(false);
        });
        if (glow is not null) seq.Insert(0.4f, glow.TweenColor(Color.Black, Emission, 0.1f).SetEase(Ease.OutExpo));
        // The fonts get their own materials back at 0.5 s, when the 0.1 s fade begun at 0.4 s is
        // due to end.
        seq.InsertCallback(0.5f, () =>
        {
            foreach (var text in mEmissionTexts) text.fontMaterial = text.OriginalFontMaterial;
        });
        // The bounce is laid end to end: up to 1.07 by 0.5 s, down to 0.98 by 0.62 s, back to 1 by
        // 0.64 s. A changed duration means moving the start times after it.
        seq.Insert(0.4f, Transform.TweenScale(1.07f, 0.1f).SetEase(Ease.OutQuad));
        seq.Insert(0.5f, Transform.TweenScale(0.98f, 0.12f).SetEase(Ease.InQuad));
        seq.Insert(0.62f, Transform.TweenScale(1f, 0.02f).SetEase(Ease.OutQuart));
        seq.OnComplete(() =>
        {
            if (m_BtnUpgrade is not null) m_BtnUpgrade.Interactable = true;
            PlayUpgradeParticle();
        });
    }

    private void PlayUpgradeParticle()
    {
        // The burst hangs under the card's grandparent, so a card without one, or a missing
        // particle, simply gets no burst.
        if (AssetUtils.GetParticle(UpgradeParticle) is not { } template || Transform.Parent?.Parent is not { } grandparent) return;
        var effect = template.Instantiate(grandparent);
        effect.Transform.Position = Transform.Position;
        effect.Transform.LocalScale = new Vector3(UpgradeParticleScale);
        // ShownLevel is read after the redraw, so the burst takes the frame colour of the level
        // the card has now.
        var colour = IdleCardViewHelper.At(IdleCardViewHelper.BgFrameColors, Model is null ? 1 : ShownLevel());
        foreach (var ps in effect.GetComponentsInChildren<ParticleSystem>()) ps.StartColor = colour;
        SceneObject.Destroy(effect, 2.5f);
    }

    /// <summary>Flips a drawn card from its back to its face, then runs its piece count up; a second call does nothing.</summary>
    public void DoRotate(Action? onRotateFinished)
    {
        if (mIsRotate) return;
        mIsRotate = true;
        var seq = Tweens.Sequence().SetRealTime().SetTarget(this);
        // Turns the card to -90 degrees, edge-on, where it cannot be seen; the callback after it
        // swaps back for face at that moment. The second turn brings it to 0 in 0.08 s.
        seq.Append(Tweens.To(() => mFlipAngle, a => { mFlipAngle = a; ApplyAngles(); }, -90f, 0.24f).SetEase(Ease.InCubic).SetTarget(this));
        seq.AppendCallback(() =>
        {
            if (Model is not null) SetSprite(m_ImgBg, AssetUtils.GetSprite("Card_Bg" + ShownLevel().ToString(CultureInfo.InvariantCulture), Atlas));
            m_ObjContent?.SetActive(true);
            m_ImgBgFrame?.SceneObject.SetActive(false);
            // Runs at the turning point, about 0.24 s in, before the face has fully turned and
            // before the pieces have counted up.
            onRotateFinished?.Invoke();
        });
        seq.Append(Tweens.To(() => mFlipAngle, a => { mFlipAngle = a; ApplyAngles(); }, 0f, 0.08f).SetEase(Ease.InSine).SetTarget(this));
        // Copied when DoRotate is called, not when the run-up starts, so mCardNum must already
        // hold the count from Init.
        var from = (float)mCardNum;
        seq.Append(Tweens.To(() => from, v =>
        {
            from = v;
            SetProgress(v);
        }, mRealCardNum, 0.4f).SetEase(Ease.Linear).SetTarget(this));
        seq.OnComplete(() =>
        {
            // Sets the exact count whatever the last rounded step was, then lets RefreshBottomUI
            // choose between the bar and the top mark.
            mCardNum = mRealCardNum;
            RefreshBottomUI();
        });
    }

    /// <summary>The card's sway about its face's normal (degrees); it turns together with a flip.</summary>
    public float SwayAngle
    {
        get => mSwayAngle;
        set
        {
            mSwayAngle = value;
            ApplyAngles();
        }
    }

    /// <summary>
    /// The angles are written as one vector, so flip and sway both pass through here; setting
    /// either alone would wipe out the other.
    /// </summary>
    private void ApplyAngles() => Transform.LocalEulerAngles = new Vector3(0, mFlipAngle, mSwayAngle);

    private static void SetSprite(Image? image, Sprite? sprite)
    {
        if (image.IsAlive()) image!.Sprite = sprite;
    }

    private static void SetFill(Image? image, float amount)
    {
        if (!image.IsAlive()) return;
        image!.Type = ImageType.Filled;
        image.FillMethod = FillMethod.Vertical;
        image.FillAmount = amount;
    }

    private static void SetColour(Text? text, Color colour)
    {
        // Colours go through the text's wrapper; a text without one keeps its colour.
        // OriginalColor is set as well, since the flash fades back to it.
        if (GlyphonVexoGray.Get(text) is not { } gray) return;
        gray.color = colour;
        gray.OriginalColor = colour;
    }

    private static void SetSize(Text text, int size)
    {
        text.FontSize = size;
        text.ResizeTextMaxSize = size;
        // Automatic sizing may shrink a text to three fifths of its size in whole numbers: 60
        // gives 36, 49 gives 29 and 94 gives 56.
        text.ResizeTextMinSize = Math.Max(1, size * 3 / 5);
    }
}
