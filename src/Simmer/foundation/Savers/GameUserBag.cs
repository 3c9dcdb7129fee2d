using System.Text.Json;
using Simmer.Engine;

namespace Simmer.Foundation;

/// <summary>One goods of a catalogue: its id, whether the player owns it from the start, whether it is in use at the start.</summary>
public class GameGoodsModel
{
    public int ID;
    public bool UserOwn;
    public bool InUse;
}

/// <summary>A data asset: the goods of one category in catalogue order.</summary>
public class GameCategoryGoodsModel
{
    public List<GameGoodsModel> goodsModelList = new();
}

public sealed class GameStoreCenter : Singleton<GameStoreCenter>
{
    /// <summary>The goods of the catalogue asset at <paramref name="assetPath"/>; empty when there is none.</summary>
    public List<GameGoodsModel> SearchCategoryGoods(string category, string assetPath) =>
        Resources.Load<GameCategoryGoodsModel>(assetPath)?.goodsModelList ?? new List<GameGoodsModel>();
}

public delegate void UserOwnGoodsDidChangeDelegate();

public delegate void UserInUseGoodsDidChangeDelegate();

/// <summary>
/// Which goods of a category the player owns and which one is in use, kept in <see cref="AdvancedPlayerPrefs"/>
/// under "kOwnRecorderKey" + category (a JSON array of ids) and "kInUseRecorderKey" + category (an id, -1 for none).
/// </summary>
public class GameUserBag
{
    public const string OwnRecorderKey = "kOwnRecorderKey";
    public const string InUseRecorderKey = "kInUseRecorderKey";

    private string mCategory;
    private List<int> mAllGoodsIDs = new();
    private int mDefaultUseGoodsID;

    public event UserOwnGoodsDidChangeDelegate? OwnGoodsDidChangeObservers;
    public event UserInUseGoodsDidChangeDelegate? InUseGoodsDidChangeObservers;

    public GameUserBag(string category)
    {
        mCategory = category;
        AdvancedPlayerPrefs.Init();
    }

    private string OwnKey => OwnRecorderKey + mCategory;
    private string InUseKey => InUseRecorderKey + mCategory;

    /// <summary>Loads the catalogue and records its starting goods where the category has no records yet.</summary>
    public void CheckOutUserBag(string assetPath)
    {
        var goods = GameStoreCenter.Instance.SearchCategoryGoods(mCategory, assetPath);
        mAllGoodsIDs = goods.Select(g => g.ID).ToList();
        if (string.IsNullOrEmpty(AdvancedPlayerPrefs.GetValue(OwnKey, "")))
            SaveOwned(goods.Where(g => g.UserOwn).Select(g => g.ID).ToList());
        if (AdvancedPlayerPrefs.GetValue(InUseKey, -1) != -1) return;
        var inUse = goods.FirstOrDefault(g => g.InUse);
        if (inUse is null)
        {
            AdvancedPlayerPrefs.Save(InUseKey, -1);
            return;
        }
        AdvancedPlayerPrefs.Save(InUseKey, inUse.ID);
        mDefaultUseGoodsID = inUse.ID;
    }

    public List<int> GetAllGoodsIDs() => mAllGoodsIDs;

    public void SwitchToCategory(string category) => mCategory = category;

    /// <summary>The owned ids; empty when nothing is recorded (or the record does not read as a list of ids).</summary>
    public List<int> GetOwnGoodsIDs(int defaultID = 0)
    {
        var record = AdvancedPlayerPrefs.GetValue(OwnKey, "");
        if (string.IsNullOrEmpty(record)) return new List<int>();
        try
        {
            return JsonSerializer.Deserialize<List<int>>(record) ?? new List<int>();
        }
        catch (JsonException e)
        {
            Log.Warning($"GameUserBag: the owned goods of '{mCategory}' do not read ({e.Message}); none are taken as owned.");
            return new List<int>();
        }
    }

    public int GetInUseGoodsID(int defaultID = 0) => AdvancedPlayerPrefs.GetValue(InUseKey, defaultID);

    public void GoingToOwnGoods(int ID)
    {
        var owned = GetOwnGoodsIDs();
        if (owned.Contains(ID)) return;
        owned.Add(ID);
        SaveOwned(owned);
        OwnGoodsDidChangeObservers?.Invoke();
    }

    /// <summary>Drops an owned goods; when it was in use, use goes back to the catalogue's default.</summary>
    public void GoingToLoseGoods(int ID)
    {
        var owned = GetOwnGoodsIDs();
        if (!owned.Remove(ID)) return;
        SaveOwned(owned);
        OwnGoodsDidChangeObservers?.Invoke();
        if (GetInUseGoodsID() == ID) GoingToUseGoods(mDefaultUseGoodsID);
    }

    public void GoingToUseGoods(int ID)
    {
        var previous = GetInUseGoodsID();
        AdvancedPlayerPrefs.Save(InUseKey, ID);
        if (previous != ID) InUseGoodsDidChangeObservers?.Invoke();
    }

    public void CopyGoodsRecorderToAnotherCategory(string anotherCategory)
    {
        var owned = AdvancedPlayerPrefs.GetValue(OwnKey, "");
        if (!string.IsNullOrEmpty(owned)) AdvancedPlayerPrefs.Save(OwnRecorderKey + anotherCategory, owned);
        var inUse = AdvancedPlayerPrefs.GetValue(InUseKey, -1);
        if (inUse != -1) AdvancedPlayerPrefs.Save(InUseRecorderKey + anotherCategory, inUse);
    }

    private void SaveOwned(List<int> ids) => AdvancedPlayerPrefs.Save(OwnKey, JsonSerializer.Serialize(ids));
}
