/*
 * Writes the chosen restaurant's index into IdleCardController, the state that the items and the
 * card grid both read, then tells its owner through the callback given to Init.
 */
using IdleGame;
using Simmer.Engine;
using Simmer.Engine.UI;
using Simmer.Foundation;
using Simmer.Tracking;

namespace IdleView;

/// <summary>One restaurant of the card grid's drop-down: choosing it shows that restaurant's cards.</summary>
public sealed class IdleCardAreaFilterItem : Behaviour
{
    public Image? m_ImgBg;
    public Text? m_TxtName;
    public Toggle? m_Tog;

    private int mIndex;
    private Action<int>? mOnSelected;

    public int Index => mIndex;

    public void Init(ToggleGroup? group, int index, Action<int>? onSelected)
    {
        mIndex = index;
        mOnSelected = onSelected;
        if (m_Tog is not null)
        {
            m_Tog.Group = group;
            // The drop-down calls Init again on the same items each time it opens; without this
            // removal one choice would run the handler, its sound and its log event several times.
            m_Tog.OnValueChanged.RemoveAllListeners();
            // Set without notifying, so that marking the current restaurant does not count as a
            // choice.
            m_Tog.SetIsOnWithoutNotify(index == IdleCardController.Instance.CardViewRestaurantIndex);
            m_Tog.OnValueChanged.AddListener(OnValueChanged);
        }
        if (m_TxtName.IsAlive()) m_TxtName!.Content = IdleAllRestaurantInfo.GetRestaurantName(index);
        SetState();
    }

    public void SetState()
    {
        var selected = mIndex == IdleCardController.Instance.CardViewRestaurantIndex;
        if (m_ImgBg.IsAlive()) m_ImgBg!.Sprite = SpriteLoadHelper.LoadSprite(IdleCardItem.Atlas, selected ? "Card_Area_Item_Bg_Selected" : "Card_Area_Item_Bg");
        if (m_TxtName.IsAlive())
            m_TxtName!.Color = selected ? IdleCardViewHelper.AreaFilterTxtNameSelectedColor : IdleCardViewHelper.AreaFilterTxtNameNormalColor;
    }

    public void OnValueChanged(bool isOn)
    {
        if (isOn)
        {
            EventLogger.Instance.LogEvent("ui_legendary_cooke", "collections", "change_city");
            IdleSoundsController.PlayButtonSound();
            // Stored before the callback and SetState run, because the grid's filter and this
            // item's highlight read the index from the controller.
            IdleCardController.Instance.CardViewRestaurantIndex = mIndex;
            mOnSelected?.Invoke(mIndex);
        }
        SetState();
    }
}
