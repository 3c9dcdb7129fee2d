using System.Numerics;
using Simmer.Engine;
using Simmer.Engine.Tweening;
using Simmer.Engine.UI;

namespace BrimbleView;

/// <summary>A shine that sweeps across a button, pauses 1.8 s and sweeps again, on real time.</summary>
public sealed class IdleBtnFlashAnimation : Behaviour
{
    public const float Pause = 1.8f;

    /// <summary>The shine; the template puts it at the sweep's start.</summary>
    public Transform? line;
    /// <summary>Units per second.</summary>
    public float moveSpeed = 100f;
    public Image? mask;

    private Sequence? _sequence;
    public float posX;
    public float moveTime;

    protected override void Start()
    {
        var width = Transform is RectTransform rt ? rt.Rect.Width : 0f;
        posX = width / 2 + 120;
        moveTime = moveSpeed > 0 ? 2 * posX / moveSpeed : 0;
        if (line is null) return;
        _sequence = Tweens.Sequence()
            .Append(line.TweenLocalMoveX(posX, moveTime).SetEase(Ease.Linear))
            .AppendInterval(Pause);
        _sequence.SetLoops(-1, LoopType.Restart).SetRealTime(true).SetTarget(this);
    }

    protected override void OnEnable()
    {
        if (_sequence is { IsActive: true, IsPlaying: false }) _sequence.Play();
    }

    protected override void OnDestroy() => _sequence?.Kill();

    /// <summary>Hides the shine's holder, pauses the sweep and puts the holder back to scale 1.</summary>
    public void StopFlashAnimation()
    {
        SceneObject.SetActive(false);
        if (_sequence is { IsPlaying: true }) _sequence.Pause();
        Transform.LocalScale = Vector3.One;
    }
}
