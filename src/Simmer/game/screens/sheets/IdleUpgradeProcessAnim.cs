/*
 * Plays a short burst of shrinking, fading stars and then switches its own object off.
 * PlayAnimation starts one tween sequence per star, while Update measures the elapsed real time
 * and calls ResetData once the duration has passed.
 */
using System.Numerics;
using Simmer.Engine;
using Simmer.Engine.Tweening;
using Simmer.Engine.UI;

namespace IdleView;

/// <summary>
/// The sparkle over an upgrade sheet's progress bar: its stars shrink and fade at scattered places for
/// the given time (real time), then the sparkle hides again.
/// </summary>
public sealed class IdleUpgradeProcessAnim : Behaviour
{
    public List<Image> m_ImgStarts = new();

    public bool isPlaying;
    public float countDown;
    /// <summary>
    /// Real time of the previous frame; 0 means none yet, so the first Update only stores the time
    /// and counts nothing.
    /// </summary>
    public float lastTime;
    public float mDuration = 0.3f;

    private static readonly Random s_random = new();

    protected override void Awake() => ResetData();

    public void ResetData()
    {
        isPlaying = false;
        lastTime = 0;
        SceneObject.SetActive(false);
        foreach (var star in m_ImgStarts)
        {
            star.KillTweens();
            star.Transform.LocalScale = Vector3.One;
            star.Color = star.Color with { A = 0.8f };
            star.Transform.LocalPosition = RandomPlace();
        }
    }

    public void PlayAnimation(float duration)
    {
        countDown = 0;
        mDuration = duration;
        if (isPlaying) ResetData();
        isPlaying = true;
        SceneObject.SetActive(true);
        foreach (var star in m_ImgStarts)
        {
            star.CompleteTweens();
            star.Transform.CompleteTweens();
            // Between half and the full duration: 0.3 s gives 0.15 to 0.3 s, so the stars end at
            // different moments but within the countdown.
            var d = duration * (0.5f + 0.5f * (float)s_random.NextDouble());
            var next = RandomPlace();
            // Real time matches the clock Update counts with, so a change of game speed does not
            // pull the two apart.
            var seq = Tweens.Sequence().SetRealTime().SetTarget(star);
            seq.Append(star.Transform.TweenScale(0f, d).SetEase(Ease.Linear));
            seq.Join(star.TweenFade(0.2f, d).SetEase(Ease.Linear));
            seq.AppendCallback(() =>
            {
                star.Transform.LocalScale = Vector3.One;
                star.Color = star.Color with { A = 0.8f };
                star.Transform.LocalPosition = next;
            });
        }
    }

    protected override void Update()
    {
        if (!isPlaying) return;
        var now = Time.RealtimeSinceStartup;
        if (lastTime > 0)
        {
            countDown += now - lastTime;
            if (countDown > mDuration) ResetData();
        }
        // Skipped after a reset, which must leave lastTime at 0 for the next run.
        if (isPlaying) lastTime = now;
    }

    /// <summary>
    /// X runs from -50 to -11 and Y from -25 to 25, in local units.
    /// </summary>
    private static Vector3 RandomPlace() =>
        new(-50 + 39 * (float)s_random.NextDouble(), -25 + 50 * (float)s_random.NextDouble(), 0);
}
