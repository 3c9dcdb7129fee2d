/*
 * Shows the dishes of one station and lets the player change which one it cooks. The menu builds a
 * row per dish type and centres the list on the current dish; each row works out its own state
 * from the user's work and food data. A press on a row only writes the new dish to the work data.
 * The rows restyle through the OnChangeFoodType event they subscribe to, so the same handler
 * lowers the old dish and raises the new one.
 */
using System.Numerics;
using IdleGame;
using Simmer.Engine;
using Simmer.Engine.Tweening;
using Simmer.Engine.UI;
using Simmer.Foundation;

namespace IdleView;

/// <summary>The state of a dish on the menu.</summary>
public enum StateOfFoodItem
{
    Unlock = 0,
    Select = 1,
    Lock = 2,
}

/// <summary>
/// A station's dish menu: every dish type, the station's dish raised and centred; picking an unlocked
/// dish sets it. The arrows step to the previous or next unlocked station, with the camera.
/// </summary>
public sealed class IdleFoodMenuView : Behaviour
{
    public Template? m_FoodItemPrefabObj;
    public ScrollRect? m_ScrollRect;
    /// <summary>
    /// Parent of the rows. It must be a RectTransform for the list to be centred; otherwise
    /// BuildItems leaves the scroll position alone.
    /// </summary>
    public Transform? m_FoodItemContentTra;
    public Button? m_BackBtn;
    public Button? m_GoLeftBtn;
    public Button? m_GoRightBtn;

    public int mWorkIndex;
    /// <summary>
    /// Follows the order of AllFoodTypeList, but a row that could not be made is left out, so an
    /// index here can be lower than the index of its type.
    /// </summary>
    public readonly List<IdleFoodMenuItem> mFoodMenuItems = new();

    /// <summary>
    /// Meant for one call per panel: listeners and rows are added to what is already there.
    /// Stepping to another station gets a fresh panel from the host instead of a second Init.
    /// </summary>
    public void Init(int workIndex, bool delay, bool hasAnimation)
    {
        mWorkIndex = workIndex;
        m_BackBtn?.OnClick.AddListener(OnBack);
        // The target is worked out at the press, so it uses the unlocked count of that moment.
        // With 4 stations unlocked, left from station 0 goes to 3, and right from 3 goes to 0.
        m_GoLeftBtn?.OnClick.AddListener(() => IdleBottomPopupView.StepTo(IdleBottomPopupView.StepStation(workIndex, -1), foodMenu: true));
        m_GoRightBtn?.OnClick.AddListener(() => IdleBottomPopupView.StepTo(IdleBottomPopupView.StepStation(workIndex, +1), foodMenu: true));
        BuildItems();
        IdleBottomPopupView.SlideIn(Transform, delay, hasAnimation, Ease.Linear);
    }

    private void BuildItems()
    {
        var current = IdleUserDataController.Instance.GetWorkData().GetWorkFoodType(mWorkIndex);
        // Stays 0, the first row, when the station's dish is not found among the types.
        var centre = 0;
        var types = IdleFoodController.AllFoodTypeList;
        for (var i = 0; i < types.Count; i++)
        {
            var row = m_FoodItemPrefabObj?.Instantiate(m_FoodItemContentTra)?.GetComponent<IdleFoodMenuItem>();
            if (row is null) continue;
            row.Init(mWorkIndex, types[i]);
            mFoodMenuItems.Add(row);
            if (types[i] == current) centre = i;
        }
        if (m_ScrollRect is null || m_FoodItemContentTra is not RectTransform content || content.ChildCount == 0) return;
        // The new rows have no final positions until a layout pass runs, and centring depends on
        // those positions, so the pass is forced here.
        LayoutRebuilder.ForceRebuildLayoutImmediate(content);
        // The index counts types, not rows, so it is capped at the last child: index 5 with 4 rows
        // gives row 3.
        ScrollRectHelper.CenterOnItem(m_ScrollRect, content.GetChild(Math.Min(centre, content.ChildCount - 1)));
    }

    private static void OnBack()
    {
        IdleSoundsController.PlayCloseSound();
        IdleWindowManager.CloseView(IdleViewNameConst.Bottom_Popup_VIEW, null);
    }

    /// <summary>Guide hook: the select button of the second row (the row of dish 2).</summary>
    public Button? GetSecondFoodSelectBtn() => mFoodMenuItems.Count > 1 ? mFoodMenuItems[1].SelectBtn : null;
}

/// <summary>One dish on the menu: locked, unlocked (can be picked) or the station's current dish (raised).</summary>
public sealed class IdleFoodMenuItem : Behaviour
{
    public Transform? m_ItemTra;
    public List<SceneObject> m_StarObjs = new();
    public SceneObject? m_LockObj;
    public SceneObject? m_UnlockObj;
    public SceneObject? m_UnlockBgObj;
    public SceneObject? m_SelectBgObj;
    public Button? m_SelectBtn;
    public Image? m_FoodImg;
    public Image? m_FoodBgImg;
    public Text? m_FoodNameText;

    public Vector3 SelectPos = new(0, 25, 0);
    public TypeOfFood mCurType;
    public int mWorkIndex;
    public StateOfFoodItem mState;

    private IdleUserWorkData? mWorkData;

    /// <summary>Guide hook: the row's select button.</summary>
    public Button? SelectBtn => m_SelectBtn;

    /// <summary>
    /// The event reports later changes only, so the present dish is applied by hand first.
    /// RefreshLook must follow ApplyState because it reads mState.
    /// </summary>
    public void Init(int workIndex, TypeOfFood type)
    {
        mCurType = type;
        mWorkIndex = workIndex;
        m_SelectBtn?.OnClick.AddListener(OnSelect);
        mWorkData = IdleUserDataController.Instance.GetWorkData();
        ApplyState(workIndex, mWorkData.GetWorkFoodType(workIndex));
        RefreshLook();
        mWorkData.OnChangeFoodType += ApplyState;
    }

    /// <summary>
    /// Takes the handler off the same work data object that Init subscribed to, so a destroyed row
    /// is not called on the next dish change.
    /// </summary>
    protected override void OnDestroy()
    {
        if (mWorkData is not null) mWorkData.OnChangeFoodType -= ApplyState;
    }

    /// <summary>
    /// Every row hears the changes of all stations and ignores those of others. The current dish is
    /// tested before the unlocked list, so it counts as selected whatever that list holds. If the
    /// station goes from dish A to dish B, row A falls to the second branch and drops back to zero,
    /// while row B takes the first and rises by SelectPos.
    /// </summary>
    private void ApplyState(int workIndex, TypeOfFood dish)
    {
        if (workIndex != mWorkIndex) return;
        if (dish == mCurType)
        {
            mState = StateOfFoodItem.Select;
            m_UnlockBgObj?.SetActive(false);
            m_SelectBgObj?.SetActive(true);
            if (m_ItemTra is not null) m_ItemTra.LocalPosition = SelectPos;
        }
        else if (IdleUserDataController.Instance.GetFoodData().GetUnlockFoodTypeList().Contains(mCurType))
        {
            mState = StateOfFoodItem.Unlock;
            m_UnlockBgObj?.SetActive(true);
            m_SelectBgObj?.SetActive(false);
            if (m_ItemTra is not null) m_ItemTra.LocalPosition = Vector3.Zero;
        }
        else mState = StateOfFoodItem.Lock;
    }

    private void RefreshLook()
    {
        if (mState == StateOfFoodItem.Lock)
        {
            m_LockObj?.SetActive(true);
            m_UnlockObj?.SetActive(false);
            return;
        }
        m_LockObj?.SetActive(false);
        m_UnlockObj?.SetActive(true);
        var foods = IdleFoodController.Instance;
        if (m_FoodImg is not null) m_FoodImg.Sprite = SpriteLoadHelper.LoadFoodTypeSprite(mCurType);
        if (m_FoodBgImg is not null) m_FoodBgImg.Color = foods.GetFoodBgColor(mCurType);
        if (m_FoodNameText is not null) m_FoodNameText.Content = foods.GetFoodName(mCurType);
        var level = IdleUserDataController.Instance.GetFoodData().GetFoodLevel(mCurType);
        // Stars are only switched on here, so the template has to start with them off. Level 3
        // lights the first three; a level above the number of stars lights them all.
        for (var i = 0; i < m_StarObjs.Count && i < level; i++) m_StarObjs[i].SetActive(true);
    }

    private void OnSelect()
    {
        // A press on a locked dish, or on the one already in use, ends here without sound or
        // change.
        if (mState != StateOfFoodItem.Unlock) return;
        IdleSoundsController.PlayMenuSelectionSound();
        mWorkData?.ChangeWorkFoodType(mWorkIndex, mCurType);
    }
}
