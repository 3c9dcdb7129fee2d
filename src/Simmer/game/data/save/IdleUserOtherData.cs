using System.Globalization;
using Simmer.Engine;
using static IdleGame.IdleUserDataSaveConst;

namespace IdleGame;

/// <summary>Settings (language, music and sound) and the finished guides.</summary>
public sealed class IdleUserOtherData : IdleUserDataBase
{
    public bool mIsMusicOn = true;
    public bool mIsSoundOn = true;
    public LanguageType mCurLanguageType;
    public HashSet<int> mGuideIDs = new();
    public int mCurGuideID = -1;

    public bool IsMusicOn { get => mIsMusicOn; set => mIsMusicOn = value; }
    public bool IsSoundOn { get => mIsSoundOn; set => mIsSoundOn = value; }
    public LanguageType CurLanguageType { get => mCurLanguageType; set => mCurLanguageType = value; }
    public HashSet<int> GuideIDs => mGuideIDs;
    public int CurGuideID => mCurGuideID;

    public void Init() => Load();

    /// <summary>Marks a guide finished and makes it the current guide id.</summary>
    public void AddGuideID(int id)
    {
        mGuideIDs.Add(id);
        mCurGuideID = id;
    }

    public override void Save()
    {
        SaveValue(LANGUEAGE_TYPE, (byte)mCurLanguageType);
        SaveValue(IS_SOUND_ON, mIsSoundOn);
        SaveValue(IS_MUSIC_ON, mIsMusicOn);
        SaveValue(GUIDE_IDS, mGuideIDs);
        SaveValue(CUR_GUIDE_ID, mCurGuideID);
    }

    public override void Load()
    {
        mIsMusicOn = LoadValue(IS_MUSIC_ON, true);
        mIsSoundOn = LoadValue(IS_SOUND_ON, true);
        mCurLanguageType = (LanguageType)LoadValue(LANGUEAGE_TYPE, (byte)SystemLanguageDefault());
        // A language this build does not know (a newer build's, or a damaged byte) reads as the default.
        if (!Enum.IsDefined(mCurLanguageType))
        {
            Log.Warning($"Save file: language {(byte)mCurLanguageType} is unknown; the system language's default is used.");
            mCurLanguageType = SystemLanguageDefault();
        }
        mGuideIDs = LoadValue(GUIDE_IDS, new HashSet<int>());
        var guides = IdleDataConfigController.Instance.GuideOpenDataConfigDict;
        mGuideIDs.RemoveWhere(id => !guides.ContainsKey(id));
        mCurGuideID = LoadValue(CUR_GUIDE_ID, -1);
    }

    /// <summary>English gives EN, Chinese Traditional gives TC, any other language CN.</summary>
    public static LanguageType SystemLanguageDefault() => Application.SystemLanguage switch
    {
        SystemLanguage.English => LanguageType.EN,
        SystemLanguage.ChineseTraditional => LanguageType.TC,
        _ => LanguageType.CN,
    };
}
