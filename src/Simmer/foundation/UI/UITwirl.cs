using System.Numerics;
using Simmer.Engine;
using Simmer.Engine.Tweening;
using Simmer.Engine.UI;

namespace Simmer.Foundation;

public enum TweenType
{
    ImageTween = 0,
    TextTween = 1,
    MoveTween = 2,
    ScaleTween = 3,
    CanvasTween = 4,
    GlyphonpTween = 5,
}

/// <summary>One step of a view animation: a fade, move or scale of the object it was initialised on.</summary>
public sealed class SingleTween
{
    private const string UnknownMode = "不存在的UI动画类型！";

    public TweenType mode;
    /// <summary>Seconds of real time before the step starts.</summary>
    public float delay;
    public float tweenTime;
    public bool useCurve;
    public AnimationCurve? curve;
    public Ease ease = Ease.OutQuad;
    public Vector3 startPos;
    public Vector3 endPos;
    public Vector3 startScale = Vector3.One;
    public Vector3 endScale = Vector3.One;
    public float startAlpha;
    public float endAlpha = 1f;

    public Image? img { get; private set; }
    public Text? text { get; private set; }
    public Text? glyphonVexo { get; private set; }
    public Transform? transform { get; private set; }
    public CanvasGroup? canvasGroup { get; private set; }
    public Color recoverColor { get; private set; }
    public Vector3 recoverPos { get; private set; }
    public Vector3 recoverScale { get; private set; }

    /// <summary>Finds the step's target on <paramref name="go"/> and records its state for <see cref="RecoverStatus"/>.</summary>
    public void Init(SceneObject go)
    {
        switch (mode)
        {
            case TweenType.ImageTween:
                img = go.GetComponent<Image>();
                if (img is null) Log.Error("ImageTween类型的UI动画，游戏物体上必须挂载Image组件！");
                else recoverColor = img.Color;
                break;
            case TweenType.TextTween:
                text = go.GetComponent<Text>();
                if (text is null) Log.Error("TextTween类型的UI动画，游戏物体上必须挂载Text组件！");
                else recoverColor = text.Color;
                break;
            case TweenType.MoveTween:
                transform = go.Transform;
                recoverPos = transform.LocalPosition;
                break;
            case TweenType.ScaleTween:
                transform = go.Transform;
                recoverScale = transform.LocalScale;
                break;
            case TweenType.CanvasTween:
                canvasGroup = go.GetComponent<CanvasGroup>() ?? go.AddComponent<CanvasGroup>();
                recoverColor = new Color(0, 0, 0, canvasGroup.Alpha);
                break;
            case TweenType.GlyphonpTween:
                glyphonVexo = go.GetComponent<Text>();
                if (glyphonVexo is null) Log.Error("TGlyphonpTween类型的UI动画，游戏物体上必须挂载GlyphonpTween组件！");
                else recoverColor = glyphonVexo.Color;
                break;
            default:
                Log.Error(UnknownMode);
                break;
        }
    }

    /// <summary>Writes the recorded colour, position, scale or alpha back.</summary>
    public void RecoverStatus()
    {
        switch (mode)
        {
            case TweenType.ImageTween: if (img.IsAlive()) img.Color = recoverColor; break;
            case TweenType.TextTween: if (text.IsAlive()) text.Color = recoverColor; break;
            case TweenType.MoveTween: if (transform.IsAlive()) transform.LocalPosition = recoverPos; break;
            case TweenType.ScaleTween: if (transform.IsAlive()) transform.LocalScale = recoverScale; break;
            case TweenType.CanvasTween: if (canvasGroup.IsAlive()) canvasGroup.Alpha = recoverColor.A; break;
            case TweenType.GlyphonpTween: if (glyphonVexo.IsAlive()) glyphonVexo.Color = recoverColor; break;
            default: Log.Error(UnknownMode); break;
        }
    }

    /// <summary>Sets the start state and gives the step's tween on real time, or null without a target.</summary>
    public Tween? BuildTween()
    {
        Tween? tween;
        switch (mode)
        {
            case TweenType.ImageTween:
                if (!img.IsAlive()) return null;
                img.Color = img.Color.WithAlpha(startAlpha);
                tween = img.TweenFade(endAlpha < 0 ? 1f : endAlpha, tweenTime);
                break;
            case TweenType.TextTween:
                if (!text.IsAlive()) return null;
                text.Color = text.Color.WithAlpha(startAlpha);
                tween = text.TweenFade(endAlpha < 0 ? 1f : endAlpha, tweenTime);
                break;
            case TweenType.MoveTween:
                if (!transform.IsAlive()) return null;
                transform.LocalPosition = startPos;
                tween = transform.TweenLocalMove(endPos, tweenTime);
                break;
            case TweenType.ScaleTween:
                if (!transform.IsAlive()) return null;
                transform.LocalScale = startScale;
                tween = transform.TweenScale(endScale, tweenTime);
                break;
            case TweenType.CanvasTween:
                if (!canvasGroup.IsAlive()) return null;
                canvasGroup.Alpha = startAlpha;
                tween = canvasGroup.TweenFade(endAlpha < 0 ? 1f : endAlpha, tweenTime);
                break;
            case TweenType.GlyphonpTween:
                if (!glyphonVexo.IsAlive()) return null;
                var c = glyphonVexo.Color.WithAlpha(startAlpha);
                glyphonVexo.Color = c;
                tween = glyphonVexo.TweenColor(c.WithAlpha(endAlpha), tweenTime);
                break;
            default:
                Log.Error(UnknownMode);
                return null;
        }
        if (useCurve && curve is not null) tween.SetEase(curve);
        else tween.SetEase(ease);
        return tween.SetRealTime();
    }

    /// <summary>True when the step's mode is among <paramref name="types"/>.</summary>
    public bool CasShow(params TweenType[] types) => Array.IndexOf(types, mode) >= 0;
}

/// <summary>
/// Open and close animation of a view: two lists of steps played one after another on real time, each
/// after its own delay, with events at the start of a call and at the end of each list.
/// </summary>
public sealed class UITwirl : Behaviour
{
    public SingleTween[] StartSingleTweens = [];
    public SingleTween[] EndSingleTweens = [];
    public bool playOnEnable = true;
    public bool IsExecuteStartAction = true;
    public bool IsExecuteCloseAction = true;
    /// <summary>Raised when the start list has played (under <see cref="IsExecuteStartAction"/>).</summary>
    public readonly EngineEvent StartEvent = new();
    /// <summary>Raised when the close list has played (under <see cref="IsExecuteCloseAction"/>).</summary>
    public readonly EngineEvent CloseEvent = new();
    /// <summary>Raised at the end of every <see cref="DoStartTween"/> call, before any step played.</summary>
    public readonly EngineEvent OnStart = new();
    /// <summary>Raised at the end of every <see cref="DoCloseTween"/> call, before any step played.</summary>
    public readonly EngineEvent OnClose = new();

    private Tween? mTweener;
    private int mIndex;
    private Routine? mCoroutine;

    /// <summary>Position of the running step in its list.</summary>
    public int CurrentIndex => mIndex;

    protected override void Awake()
    {
        foreach (var step in StartSingleTweens) step.Init(SceneObject);
        foreach (var step in EndSingleTweens) step.Init(SceneObject);
    }

    protected override void OnEnable()
    {
        if (playOnEnable) DoStartTween(null);
    }

    /// <summary>Restores every step, then plays the start list; <paramref name="action"/> runs at its end.</summary>
    public void DoStartTween(Action? action)
    {
        StopRunning();
        RecoverStatus();
        PlayList(StartSingleTweens, () =>
        {
            if (!IsExecuteStartAction) return;
            action?.Invoke();
            StartEvent.Invoke();
        });
        OnStart.Invoke();
    }

    /// <summary>Plays the close list; <paramref name="action"/> runs at its end.</summary>
    public void DoCloseTween(Action? action) => DoCloseTween(action, null);

    /// <summary>
    /// Plays the close list; <paramref name="action"/> runs at its end under <see cref="IsExecuteCloseAction"/>,
    /// <paramref name="ended"/> whatever the flag says (neither when the list is interrupted).
    /// </summary>
    public void DoCloseTween(Action? action, Action? ended)
    {
        StopRunning();
        PlayList(EndSingleTweens, () =>
        {
            if (IsExecuteCloseAction)
            {
                action?.Invoke();
                CloseEvent.Invoke();
            }
            ended?.Invoke();
        });
        OnClose.Invoke();
    }

    /// <summary>Seconds of real time the close list takes: every step's delay and time.</summary>
    public float CloseDuration
    {
        get
        {
            var total = 0f;
            foreach (var step in EndSingleTweens) total += Math.Max(0, step.delay) + Math.Max(0, step.tweenTime);
            return total;
        }
    }

    /// <summary>Every step of the close list, then of the start list, restores its recorded state.</summary>
    public void RecoverStatus()
    {
        foreach (var step in EndSingleTweens) step.RecoverStatus();
        foreach (var step in StartSingleTweens) step.RecoverStatus();
    }

    /// <summary>Puts the object at the start position of the first move step of the start list.</summary>
    public void CopyToRect()
    {
        var step = FirstMove();
        if (step is not null) Transform.LocalPosition = step.startPos;
    }

    /// <summary>Takes the object's position as the start position of the first move step of the start list.</summary>
    public void RecttoStartPos()
    {
        var step = FirstMove();
        if (step is not null) step.startPos = Transform.LocalPosition;
    }

    private SingleTween? FirstMove() => Array.Find(StartSingleTweens, s => s.mode == TweenType.MoveTween);

    private void StopRunning()
    {
        mIndex = 0;
        mTweener?.Kill();
        mTweener = null;
        if (mCoroutine is not null) StopRoutine(mCoroutine);
        mCoroutine = null;
    }

    private void PlayList(SingleTween[] list, Action completion)
    {
        if (list.Length == 0) completion();
        else PlayStep(list, completion);
    }

    private void PlayStep(SingleTween[] list, Action completion)
    {
        var step = list[mIndex];
        var routine = StartRoutine(CoroutineUtil.DelayActionRealtime(step.delay, () =>
        {
            mTweener = step.BuildTween();
            // A step without a target is passed over rather than stalling the list.
            if (mTweener is null) Continue(list, completion);
            else mTweener.OnComplete(() => Continue(list, completion));
        }));
        // Without a delay the step ran inside StartRoutine and may have started the next one already.
        if (routine.IsRunning) mCoroutine = routine;
    }

    private void Continue(SingleTween[] list, Action completion)
    {
        mIndex++;
        if (mIndex < list.Length)
        {
            PlayStep(list, completion);
            return;
        }
        mIndex = 0;
        mTweener = null;
        completion();
    }
}
