using Simmer.Engine;
using Simmer.Foundation;

namespace IdleGame;

/// <summary>
/// The cook of a station, created by <see cref="IdleWorkController"/> at the station's rest point. It
/// walks at the station's walking speed and wears the model of the station's super chef; its cooking
/// cycle, progress bar and table taps join with the customers.
/// </summary>
public sealed class IdleWorker : IdleMoveableBase
{
    public const string ModelFolder = "GameView/Cook";
    public static readonly int OutlineColor = Shader.PropertyToID("_OutlineColor");

    /// <summary>Holds the cook's model.</summary>
    public Transform? m_TFContent;
    public int mWorkIndex;
    public TypeOfFood mFoodType;
    /// <summary>The station's table ("Game/scene/table" + station), the target of taps.</summary>
    public SceneObject? ObjTable;

    public override float mSpeed => IdleWorkController.Instance.GetWorkerWalkSpeed(mWorkIndex);

    /// <summary>Sets the cook up for station <paramref name="index"/>.</summary>
    public void Init(int index)
    {
        mWorkIndex = index;
        mFoodType = IdleUserDataController.Instance.GetWorkData().GetWorkFoodType(index);
        m_TFContent ??= Transform.Find("Content") ?? Transform;
        OnUnlockNewChef(IdleSuperChefController.Instance.GetWorkChefId(index), index);
        ObjTable = IdleFBXController.FindTable(index);
    }

    /// <summary>Puts on the model of super chef <paramref name="chefId"/> ("Cook" + id; the plain cook "Cook0" when there is none).</summary>
    public void OnUnlockNewChef(int chefId, int workIndex)
    {
        if (workIndex != mWorkIndex || m_TFContent is null) return;
        var template = chefId > 0 ? Resources.LoadQuiet<Template>(AssetUtils.GetFullPath("Cook" + chefId, ModelFolder, AssetUtils.DEFAULT_GAME_PATH)) : null;
        if (template is null)
        {
            template = AssetUtils.GetGame("Cook0", ModelFolder);
            chefId = 0;
        }
        for (var i = m_TFContent.ChildCount - 1; i >= 0; i--) SceneObject.DestroyImmediate(m_TFContent.GetChild(i).SceneObject);
        var model = template?.Instantiate(m_TFContent);
        if (model is null || chefId <= 0) return;
        if (model.GetComponentInChildren<MeshRenderer>()?.SharedMaterial is { } material)
            material.SetColor(OutlineColor, IdleSuperChefController.Instance.GetSuperChefOutlineColor(chefId));
    }
}
