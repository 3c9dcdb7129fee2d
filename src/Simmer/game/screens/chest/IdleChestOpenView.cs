using System.Numerics;
using IdleGame;
using Simmer.Engine;
using Simmer.Engine.Tweening;
using Simmer.Engine.UI;
using Simmer.Foundation;

namespace IdleView;

/// <summary>
/// The chest opening, on the chest-opening layer: the chest falls and shakes, the view zooms into it and
/// flashes, the drawn cards fly in one after another and flip to their faces, and the collect button flies
/// them into the card tab and closes the view. Binding the cards credits their pieces, before any of it.
/// </summary>
public sealed class IdleChestOpenView : Behaviour
{
    public const string CardParticle = "ParticleCardGetPoint";
    /// <summary>Size of a card's arrival burst, in canvas units.</summary>
    public const float CardParticleScale = 420;
    /// <summary>How far left of the card tab the collected cards land, in the tab's parent's units.</summary>
    public const float CollectOffsetX = -125;
    public const int ShakeSteps = 54;
    /// <summary>A few drawn cards are shown this much larger than in the grid.</summary>
    public const float MaxCardScale = 1.3f;

    public Template? m_ObjCardPrefab;
    public RectTransform? m_RTFCardsContent;
    public Button? m_BtnOpen;
    public RectTransform? m_RTFChestContent;
    public Animation? m_AnimChest;
    public Image? m_ImageMask;
    public AnimationCurve? m_CurveScale;
    /// <summary>The chest's picture, closed and (from the clip's open event) open.</summary>
    public Image? m_ImgChest;

    private IdleCardItem[] mCardItems = [];
    private Tween?[] mCardTweens = [];
    private Tween?[] mCardRotateTweens = [];
    private Template? m_ObjCardParticlePrefab;
    private SceneObject?[] m_ObjCardParticles = [];
    private Vector3[] mCardRest = [];
    private int mArrived;
    private Image? mImage;

    /// <summary>The chest opened (its picture); set before <see cref="Init"/>.</summary>
    public int ChestId { get; set; } = 1;

    /// <summary>The cards shown, in draw order.</summary>
    public IReadOnlyList<IdleCardItem> CardItems => mCardItems;

    protected override void Awake()
    {
        mImage = GetComponent<Image>();
        m_ObjCardParticlePrefab = AssetUtils.GetParticle(CardParticle);
        if (m_BtnOpen is null) return;
        m_BtnOpen.Interactable = false;
        m_BtnOpen.OnClick.AddListener(OnClickCollect);
        // It comes with the cards, after the chest.
        m_BtnOpen.SceneObject.SetActive(false);
    }

    /// <summary>Creates the drawn cards (each credits its piece) and starts the sequence.</summary>
    public void Init(IReadOnlyList<IdleCardModel> cards)
    {
        if (m_ImgChest.IsAlive()) m_ImgChest!.Sprite = ChestSprite(false);
        var items = new List<IdleCardItem>(cards.Count);
        foreach (var card in cards)
        {
            if (m_ObjCardPrefab?.Instantiate(m_RTFCardsContent) is not { } obj || obj.GetComponent<IdleCardItem>() is not { } item) continue;
            item.Init(card, true);
            items.Add(item);
        }
        mCardItems = items.ToArray();
        mCardTweens = new Tween?[mCardItems.Length];
        mCardRotateTweens = new Tween?[mCardItems.Length];
        m_ObjCardParticles = new SceneObject?[mCardItems.Length];
        if (m_RTFChestContent is not null)
            foreach (var renderer in m_RTFChestContent.SceneObject.GetComponentsInChildren<ParticleSystemRenderer>(includeInactive: true))
                renderer.SortingOrder = IdleWindowManager.ChestOpenWindowSortLayer + 1;
        FitCards();
        m_RTFCardsContent?.SceneObject.SetActive(false);
        DoViewAnim();
    }

    // A few cards in one row, more in rows of four or five, the whole shrunk to fit the screen.
    private void FitCards()
    {
        if (m_RTFCardsContent?.SceneObject.GetComponent<GridLayoutGroup>() is not { } grid) return;
        var n = Math.Max(1, mCardItems.Length);
        var columns = n <= 4 ? n : n <= 8 ? 4 : 5;
        var rows = (n + columns - 1) / columns;
        grid.ConstraintCount = columns;
        var width = columns * grid.CellSize.X + (columns - 1) * grid.Spacing.X;
        var height = rows * grid.CellSize.Y + (rows - 1) * grid.Spacing.Y;
        var room = m_RTFCardsContent.Rect;
        var scale = MathF.Min(MaxCardScale, MathF.Min(room.Width / width, room.Height / height));
        m_RTFCardsContent.LocalScale = new Vector3(scale, scale, 1);
    }

    private Sprite? ChestSprite(bool open) =>
        SpriteLoadHelper.LoadSprite(IdleCardItem.Atlas, "Chest_Icon" + ChestId.ToString(System.Globalization.CultureInfo.InvariantCulture) + (open ? "_Open" : ""));

    /// <summary>The chest's open moment (the clip's event): its lid opens.</summary>
    public void OnChestOpened()
    {
        if (m_ImgChest.IsAlive()) m_ImgChest!.Sprite = ChestSprite(true);
    }

    /// <summary>The chest stage, on game time: fall and shake, zoom, flash, then the cards.</summary>
    public void DoViewAnim()
    {
        var seq = Tweens.Sequence().SetTarget(this);
        seq.InsertCallback(0, () =>
        {
            m_AnimChest?.Play();
            IdleSoundsController.PlayChestFallSound();
            IdleSoundsController.PlayChestShakeSound();
        });
        // 54 shakes of 0.02 s from 0.3 s on, growing wilder.
        for (var k = 0; k < ShakeSteps; k++)
        {
            var t = 0.02f * k;
            seq.InsertCallback(0.3f + t, () =>
            {
                var limit = 1 + 5 * t * t * t;
                Transform.LocalEulerAngles = new Vector3(0, 0, (float)(Random.Shared.NextDouble() * 2 * limit - limit));
            });
        }
        seq.InsertCallback(1.38f, () => Transform.LocalEulerAngles = Vector3.Zero);
        var zoom = Transform.TweenScale(7f, 1.4f);
        if (m_CurveScale is not null) zoom.SetEase(m_CurveScale);
        seq.Insert(0.3f, zoom);
        if (m_ImageMask is not null) seq.Insert(1.75f, m_ImageMask.TweenFade(1, 0.175f).SetEase(Ease.OutQuad));
        seq.InsertCallback(1.925f, () =>
        {
            m_RTFChestContent?.SceneObject.SetActive(false);
            Transform.LocalScale = Vector3.One;
            if (mImage is not null)
            {
                mImage.Sprite = null;
                mImage.Color = new Color(0, 0, 0, 0.8f);
            }
            DoCardsAnim();
        });
        if (m_ImageMask is not null) seq.Insert(1.925f, m_ImageMask.TweenFade(0, 0.175f).SetEase(Ease.InQuad));
    }

    /// <summary>The cards fly in from below one after another, 0.15 s apart, and bob until they flip.</summary>
    public void DoCardsAnim()
    {
        m_BtnOpen?.SceneObject.SetActive(true);
        if (m_RTFCardsContent is null || mCardItems.Length == 0)
        {
            // Nothing was drawn: the player can leave at once.
            if (m_BtnOpen is not null) m_BtnOpen.Interactable = true;
            return;
        }
        m_RTFCardsContent.SceneObject.SetActive(true);
        LayoutRebuilder.ForceRebuildLayoutImmediate(m_RTFCardsContent);
        if (m_RTFCardsContent.SceneObject.GetComponent<LayoutGroup>() is { } layout) layout.Enabled = false;
        var contentHeight = m_RTFCardsContent.Rect.Height;
        mCardRest = new Vector3[mCardItems.Length];
        mArrived = 0;
        for (var i = 0; i < mCardItems.Length; i++)
        {
            var index = i;
            var card = mCardItems[i].Transform;
            var rest = card.LocalPosition;
            mCardRest[i] = rest;
            var cardHeight = card is RectTransform rt ? rt.Rect.Height : 0;
            card.LocalPosition = rest with { Y = -(contentHeight + cardHeight) / 2 - 20 };
            var seq = Tweens.Sequence().SetTarget(card);
            seq.AppendInterval(i * 0.15f);
            seq.Append(card.TweenLocalMoveY(rest.Y + 100, 0.44f).SetEase(Ease.OutCubic));
            seq.Append(card.TweenLocalMoveY(rest.Y - 10, 0.144f).SetEase(Ease.InOutQuad));
            seq.OnComplete(() => OnCardArrived(index));
            mCardTweens[i] = seq;
        }
    }

    private void OnCardArrived(int index)
    {
        var card = mCardItems[index];
        if (m_ObjCardParticlePrefab?.Instantiate(m_RTFCardsContent) is { } particle)
        {
            particle.Transform.LocalPosition = card.Transform.LocalPosition;
            particle.Transform.LocalScale = new Vector3(CardParticleScale);
            var colour = IdleCardViewHelper.At(IdleCardViewHelper.BgFrameColors, card.Model?.CardLevel ?? 1);
            foreach (var ps in particle.GetComponentsInChildren<ParticleSystem>()) ps.StartColor = colour;
            m_ObjCardParticles[index] = particle;
        }
        var rest = mCardRest[index].Y;
        var bob = Tweens.Sequence().SetTarget(card.Transform).SetLoops(-1);
        bob.Append(card.Transform.TweenLocalMoveY(rest + 10, 2.5f).SetEase(Ease.Linear));
        bob.Append(card.Transform.TweenLocalMoveY(rest - 10, 2.5f).SetEase(Ease.Linear));
        mCardTweens[index] = bob;
        if (++mArrived == mCardItems.Length) DoRotateAnim(0);
    }

    /// <summary>Flips card <paramref name="index"/>; its half-way point starts the next one, and after the last the collect button works.</summary>
    public void DoRotateAnim(int index)
    {
        if (index >= mCardItems.Length)
        {
            if (m_BtnOpen is not null) m_BtnOpen.Interactable = true;
            return;
        }
        IdleSoundsController.PlayCardOpenSound();
        var card = mCardItems[index];
        var sway = Tweens.Sequence().SetTarget(card.Transform).SetLoops(-1);
        sway.Append(Tweens.To(() => card.SwayAngle, a => card.SwayAngle = a, -0.5f, 2.5f).SetEase(Ease.Linear));
        sway.Append(Tweens.To(() => card.SwayAngle, a => card.SwayAngle = a, 0.5f, 2.5f).SetEase(Ease.Linear));
        mCardRotateTweens[index] = sway;
        mCardTweens[index]?.Kill();
        mCardTweens[index] = card.Transform.TweenLocalMoveY(mCardRest[index].Y, 0.1f);
        card.DoRotate(() => DoRotateAnim(index + 1));
    }

    private void OnClickCollect()
    {
        if (m_BtnOpen is null || !m_BtnOpen.Interactable) return;
        m_BtnOpen.Interactable = false;
        var popup = IdleWindowManager.GetView(IdleViewNameConst.CHEST_CARD_VIEW)?.GetComponent<IdleChestCardView>();
        if (popup?.TFTabCard is not { } tab || m_RTFCardsContent is null)
        {
            IdleWindowManager.CloseView(SceneObject, null);
            return;
        }
        var aim = tab.Parent is { } parent ? parent.TransformPoint(tab.LocalPosition + new Vector3(CollectOffsetX, 0, 0)) : tab.Position;
        var target = m_RTFCardsContent.InverseTransformPoint(aim);
        IdleSoundsController.PlayCardCollectionSound();
        for (var i = 0; i < mCardItems.Length; i++)
        {
            if (m_ObjCardParticles[i].IsAlive()) SceneObject.Destroy(m_ObjCardParticles[i]);
            mCardTweens[i]?.Kill();
            mCardRotateTweens[i]?.Kill();
            var card = mCardItems[i].Transform;
            var from = card.LocalPosition;
            var half = (target - from) * 0.5f;
            var control = from + Vector3.Transform(half, Quaternion.CreateFromAxisAngle(Vector3.UnitZ, MathF.PI * 40 / 180));
            var path = BezierUtils.GetBezierList(from, control, target, 16);
            var last = from;
            var fly = card.TweenLocalPath(path, 1f).SetEase(Ease.InQuad);
            fly.OnUpdate(() =>
            {
                // Turned along the way it flies.
                var step = card.LocalPosition - last;
                if (step.LengthSquared() > 0.01f) card.LocalEulerAngles = new Vector3(0, 0, MathF.Atan2(step.Y, step.X) * 180 / MathF.PI);
                last = card.LocalPosition;
            });
            mCardTweens[i] = fly;
            mCardRotateTweens[i] = card.TweenScale(0.3f, 0.8f).SetEase(Ease.OutQuart);
        }
        if (mImage is null)
        {
            IdleWindowManager.CloseView(SceneObject, null);
            return;
        }
        mImage.TweenFade(0, 1f).SetEase(Ease.OutQuad).SetTarget(this).OnComplete(() => IdleWindowManager.CloseView(SceneObject, null));
    }
}
