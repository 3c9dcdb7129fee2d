using System.Globalization;
using Simmer.Engine;

namespace IdleGame;

/// <summary>
/// The game's behaviour events for the in-house tracker. The tracker's behaviour stream and the
/// game-state snapshot join here with the tracker; until then each event is written to the log.
/// </summary>
public static class IdleTarnBehaviorTrackHelper
{
    /// <summary>"upgrade": an object (a station, a dish, the manager) reached <paramref name="level"/>.</summary>
    public static void TrackUpgrade(string obj, string type, int index, int level) =>
        Log.Info(string.Create(CultureInfo.InvariantCulture, $"Behaviour upgrade: object {obj}, type {type}, index {index}, level {level}"));

    /// <summary>"play_ad": a rewarded video paid out at the ad position <paramref name="pos"/>.</summary>
    public static void TrackPlayAd(string pos) => Log.Info("Behaviour play_ad: position " + pos);
}
