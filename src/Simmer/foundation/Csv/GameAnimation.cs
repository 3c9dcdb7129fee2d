using System.Collections;
using System.Globalization;
using System.Numerics;
using System.Text;
using Simmer.Engine;
using Simmer.Engine.Tweening;
using Simmer.Engine.UI;

namespace Simmer.Foundation;

public enum GameAnimationType
{
    Move = 0,
    Scale = 1,
    Rotation = 2,
    Fade = 3,
}

/// <summary>One row of a tween description: which listed object, what kind, to where, when and how long.</summary>
public sealed class GameAnimationClipModel
{
    public string name = string.Empty;
    public GameAnimationType type;
    /// <summary>"x/y/z" for move, scale and rotation (missing numbers count as 0); one number for fade.</summary>
    public string end_value = string.Empty;
    public float start_time;
    public float duration;
    /// <summary>Kept with the file; playback repeats nothing.</summary>
    public int repeat_times;
    public Ease ease;
}

/// <summary>A named target of the tween player.</summary>
public sealed class GameAnimationObjectModel
{
    public string name = string.Empty;
    public Transform? transform;
}

/// <summary>The list of named targets on the player's object.</summary>
public sealed class GameAnimationObjectsIndicator : Behaviour
{
    public List<GameAnimationObjectModel> mAnimationObjectList = new();

    /// <summary>The transform of the first entry with that name, or null.</summary>
    public Transform? GetAnimationTransformByName(string name)
    {
        foreach (var entry in mAnimationObjectList)
            if (entry.name == name) return entry.transform;
        return null;
    }
}

/// <summary>
/// Plays tween clips described in a comma-separated table on the named objects of its object's
/// <see cref="GameAnimationObjectsIndicator"/>, and writes the description back to its file.
/// </summary>
public sealed class GameAnimationThanslator : Behaviour
{
    public const string HeaderLine = "name,type,end_value,start_time,duration,repeat_times,ease";
    public const string DescriptionLine = "名称,动画类型,目标值,开始时间,时长,重复次数,曲线";

    public List<GameAnimationClipModel> mAnimationClipsList = new();
    /// <summary>File-system folder of the description file (ends with a separator).</summary>
    public string mResoucesFolderPath = string.Empty;
    /// <summary>Resource path of the description table, also its file name below the folder (without ".csv").</summary>
    public string mCSVDataPath = string.Empty;

    private string DescFilePath => mResoucesFolderPath + mCSVDataPath + ".csv";

    private bool _writeFailureLogged;

    protected override void Start() => ReadAnimationFromDescFile();

    /// <summary>Reads the clips from the table; reading stops at the first value that does not parse.</summary>
    public void ReadAnimationFromDescFile()
    {
        mAnimationClipsList.Clear();
        if (!File.Exists(DescFilePath)) return;
        var table = CSVLoader.LoadCSV(mCSVDataPath);
        foreach (var record in table.Records)
        {
            var clip = new GameAnimationClipModel();
            foreach (var header in table.Headers)
            {
                var value = record.GetField(header);
                if (value is null) continue;
                if (!TryReadField(clip, header, value)) return;
            }
            mAnimationClipsList.Add(clip);
        }
    }

    private static bool TryReadField(GameAnimationClipModel clip, string header, string value)
    {
        var inv = CultureInfo.InvariantCulture;
        switch (header)
        {
            case "name": clip.name = value; return true;
            case "end_value": clip.end_value = value; return true;
            case "type":
                if (!char.IsLetter(value.FirstOrDefault()) || !Enum.TryParse(value, false, out GameAnimationType type) || !Enum.IsDefined(type)) return false;
                clip.type = type;
                return true;
            case "ease":
                if (!Eases.TryParse(value, out var ease)) return false;
                clip.ease = ease;
                return true;
            case "start_time":
                if (!float.TryParse(value, NumberStyles.Float, inv, out var start)) return false;
                clip.start_time = start;
                return true;
            case "duration":
                if (!float.TryParse(value, NumberStyles.Float, inv, out var duration)) return false;
                clip.duration = duration;
                return true;
            case "repeat_times":
                if (!int.TryParse(value, NumberStyles.Integer, inv, out var repeat)) return false;
                clip.repeat_times = repeat;
                return true;
            default: return true;
        }
    }

    /// <summary>
    /// Writes the clips to the description file (UTF-8): only in a debug build whose resources folder
    /// exists, and nothing for an empty list. A failed write is logged once and changes nothing else.
    /// </summary>
    public void SaveAnimationDescToFile()
    {
        if (mAnimationClipsList.Count == 0 || !Application.IsDebugBuild || !Directory.Exists(mResoucesFolderPath)) return;
        var inv = CultureInfo.InvariantCulture;
        var sb = new StringBuilder();
        sb.Append(HeaderLine).Append(Environment.NewLine);
        sb.Append(DescriptionLine).Append(Environment.NewLine);
        foreach (var c in mAnimationClipsList)
        {
            sb.Append(inv, $"{c.name},{c.type},{c.end_value},{c.start_time},{c.duration},{c.repeat_times},{c.ease}");
            sb.Append(Environment.NewLine);
        }
        try
        {
            File.WriteAllText(DescFilePath, sb.ToString(), new UTF8Encoding(false));
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            if (_writeFailureLogged) return;
            _writeFailureLogged = true;
            Log.Error($"GameAnimationThanslator: cannot write '{DescFilePath}': {e.Message}");
        }
    }

    /// <summary>Stops running clips, writes the description (see <see cref="SaveAnimationDescToFile"/>), then starts every clip at once.</summary>
    public void PlayAnimation()
    {
        StopAllRoutines();
        SaveAnimationDescToFile();
        foreach (var clip in mAnimationClipsList) StartRoutine(DoAnimationByModel(clip));
    }

    /// <summary>Up to three numbers separated by "/" (missing ones are 0).</summary>
    public static Vector3 ParseStringValueToVector(string string_value)
    {
        var v = Vector3.Zero;
        var parts = (string_value ?? string.Empty).Split('/');
        for (var i = 0; i < Math.Min(3, parts.Length); i++)
        {
            if (!float.TryParse(parts[i], NumberStyles.Float, CultureInfo.InvariantCulture, out var f)) continue;
            v[i] = f;
        }
        return v;
    }

    private IEnumerator DoAnimationByModel(GameAnimationClipModel clip)
    {
        if (clip.start_time > 0) yield return new WaitForSeconds(clip.start_time);
        var target = GetComponent<GameAnimationObjectsIndicator>()?.GetAnimationTransformByName(clip.name);
        if (!target.IsAlive()) yield break;
        var tween = BuildTween(target, clip);
        tween?.SetEase(clip.ease);
    }

    private static Tween? BuildTween(Transform target, GameAnimationClipModel clip)
    {
        switch (clip.type)
        {
            case GameAnimationType.Move:
                {
                    var v = ParseStringValueToVector(clip.end_value);
                    // Only the first non-zero axis moves, relative to where the target stands.
                    for (var axis = 0; axis < 3; axis++)
                    {
                        if (v[axis] == 0) continue;
                        var end = target.LocalPosition;
                        end[axis] += v[axis];
                        return target.TweenLocalMove(end, clip.duration);
                    }
                    return null;
                }
            case GameAnimationType.Scale:
                return target.TweenScale(ParseStringValueToVector(clip.end_value), clip.duration);
            case GameAnimationType.Rotation:
                return target.TweenLocalRotate(ParseStringValueToVector(clip.end_value), clip.duration);
            case GameAnimationType.Fade:
                {
                    if (!float.TryParse(clip.end_value, NumberStyles.Float, CultureInfo.InvariantCulture, out var alpha)) return null;
                    var group = target.GetComponent<CanvasGroup>() ?? target.AddComponent<CanvasGroup>();
                    return group.TweenFade(alpha, clip.duration);
                }
            default:
                return null;
        }
    }
}

/// <summary>Plays its tween player 5 s of game time after it is created.</summary>
public sealed class GameAnimationDemo : Behaviour
{
    public GameAnimationThanslator? animationThanslator;

    protected override void Awake() => StartRoutine(CoroutineUtil.DelayAction(5f, () => animationThanslator?.PlayAnimation()));
}
