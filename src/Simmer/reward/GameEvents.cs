using Simmer.Engine;
using Simmer.Foundation;
using VrelOrvelNetwork;

namespace Simmer.Reward;

// Wire models of the game-event routes; the field names are the JSON keys. A score travels as two
// texts, a number part and a unit part.

/// <summary>One game event; also the whole answer of the single-event route (the same fields at top level).</summary>
public class EventCurrentEventInfo : VrelAPIOutput
{
    public string? event_id;
    public long start_timestamp;
    public long deadline_timestamp;
    public string? title;
    public string? desc;
    public string? status;
    public EventRewardConfigInfo? reward_config;
    public EventCurrentEventConfigInfo? config;
}

public sealed class EventRewardConfigInfo
{
    public List<EventRewardItemInfo>? reward_list;
}

/// <summary>The reward of a rank range: <see cref="upper_rank"/> is the best rank (the smaller number).</summary>
public sealed class EventRewardItemInfo
{
    public int upper_rank;
    public int floor_rank;
    public List<EventRewardDetailsInfo>? reward;
}

public sealed class EventRewardDetailsInfo
{
    public string? reward_type;
    public string? reward_detail;
}

public sealed class EventCurrentEventConfigInfo
{
    public CurrentEventConfigRuleInfo? rule;
    public CurrentEventConfigSeasonInfo? season;
}

public sealed class CurrentEventConfigRuleInfo
{
    public string? type;
    public string? message;
}

public sealed class CurrentEventConfigSeasonInfo
{
    public string? id;
    public string? title1;
    public string? title2;
}

public sealed class EventFeedsAPInput : VrelAPIInput;

public sealed class EventFeedsAPIOutput : VrelAPIOutput
{
    public EventCurrentEventInfo? current_event;
}

public sealed class EventSpecificAPInput : VrelAPIInput;

public sealed class EventSpecificAPIOutput : EventCurrentEventInfo;

public sealed class EventUpdateScoreAPInput : VrelAPIInput
{
    public string? event_id;
    public string? score_number_part;
    public string? score_unit_part;
    public string? sub_event_id;
}

public sealed class EventUpdateScoreAPIOutput : VrelAPIOutput
{
    public bool is_new_high_score;
    public EventUserRecordInfo? user_record;
}

public sealed class EventUserRecordInfo
{
    public string? user_id;
    public string? score_number_part;
    public string? score_unit_part;
    public string? event_id;
    public int has_got_reward;
}

public sealed class LeaderBoardAPInput : VrelAPIInput;

public sealed class LeaderBoardAPIOutput : VrelAPIOutput
{
    public List<LeaderBoardTopListInfo>? top_list;
    public List<LeaderBoardTopListInfo>? nearby_list;
    public int user_rank;
    public int total_player_count;
}

public sealed class LeaderBoardTopListInfo
{
    public string? user_id;
    public string? user_name;
    public string? piture_url;
    public string? reward_detail;
    public int rank;
    public string? score_number_part;
    public string? score_unit_part;
    public int vip_user;
    public string? country_code;
}

public sealed class EventFeedsAPIOperation() : VrelUserAPIOperation("/vuq/game_event/event_feeds/", "GET");
public sealed class EventUpdateScoreAPIOperation() : VrelUserAPIOperation("/vuq/game_event/update_score/", "POST");

public sealed class EventSpecificAPIOperation() : VrelUserAPIOperation("/vuq/game_event/specific_event/", "GET")
{
    /// <summary>Adds the event query; the value is percent-encoded.</summary>
    public void ConfigLeaderBoardPath(string? event_id) => route += "?event_id=" + Query(event_id);

    internal static string Query(string? value) => Uri.EscapeDataString(value ?? "");
}

public sealed class LeaderBoardAPIOperation() : VrelUserAPIOperation("/vuq/game_event/leader_board/", "GET")
{
    /// <summary>Adds the event query and, when given (also empty), the sub-event query; the values are percent-encoded.</summary>
    public void ConfigLeaderBoardPath(string? event_id, string? sub_event_id)
    {
        route += "?event_id=" + EventSpecificAPIOperation.Query(event_id);
        if (sub_event_id is not null) route += "&sub_event_id=" + EventSpecificAPIOperation.Query(sub_event_id);
    }
}

public static partial class Client
{
    /// <summary>The current game event of the user (null in the answer when none runs).</summary>
    public static void FetchGameEventInfo(RequestSuccess<EventFeedsAPIOutput>? onSuccess, RequestFail? onFail) =>
        Send(new VrelClientRequest<EventFeedsAPIOperation, EventFeedsAPInput, EventFeedsAPIOutput>(), onSuccess, onFail);

    /// <summary>One event by id; <paramref name="sub_event_id"/> is accepted and not sent.</summary>
    public static void FetchSpecificEventInfo(string? event_id, RequestSuccess<EventSpecificAPIOutput>? onSuccess, RequestFail? onFail, string? sub_event_id = null)
    {
        var request = new VrelClientRequest<EventSpecificAPIOperation, EventSpecificAPInput, EventSpecificAPIOutput>();
        request.API!.operation.ConfigLeaderBoardPath(event_id);
        Send(request, onSuccess, onFail);
    }

    public static void UpdateUserScoreInGameEvent(string? event_id, string? score_number_part, string? score_unit_part,
        RequestSuccess<EventUpdateScoreAPIOutput>? onSuccess, RequestFail? onFail, string? sub_event_id = null)
    {
        var request = new VrelClientRequest<EventUpdateScoreAPIOperation, EventUpdateScoreAPInput, EventUpdateScoreAPIOutput>();
        var input = request.API!.input;
        input.event_id = event_id;
        input.score_number_part = score_number_part;
        input.score_unit_part = score_unit_part;
        if (sub_event_id is not null) input.sub_event_id = sub_event_id;
        Send(request, onSuccess, onFail);
    }

    public static void FetchLeaderBoardInfo(string? event_id, RequestSuccess<LeaderBoardAPIOutput>? onSuccess, RequestFail? onFail, string? sub_event_id = null)
    {
        var request = new VrelClientRequest<LeaderBoardAPIOperation, LeaderBoardAPInput, LeaderBoardAPIOutput>();
        request.API!.operation.ConfigLeaderBoardPath(event_id, sub_event_id);
        Send(request, onSuccess, onFail);
    }
}

/// <summary>The current game event with its leaderboard, each top-list entry carrying the reward of its rank.</summary>
public sealed class SSGameCompaignModel
{
    public string? event_id;
    public long start_timestamp;
    public long deadline_timestamp;
    public string? title;
    public string? desc;
    public EventCurrentEventConfigInfo? config;
    public LeaderBoardAPIOutput? leaderBoardOutput;
}

/// <summary>Fetches the current game event and then its leaderboard.</summary>
public sealed class SSGameCompaignManager : Singleton<SSGameCompaignManager>
{
    public delegate void GameCompaignSuccessCallBack(SSGameCompaignModel? model);
    public delegate void GameCompaignFailCallBack(NetworkError error);

    static SSGameCompaignManager() => GameLoop.Resetting += SingletonSlot<SSGameCompaignManager>.Reset;

    /// <summary>The success callback gets null when no event runs (and no leaderboard is asked for).</summary>
    public void FetchGameCompaignInfo(string? sub_event_id, GameCompaignSuccessCallBack? successCallBack, GameCompaignFailCallBack? failCallBack) =>
        Client.FetchGameEventInfo(feeds =>
        {
            if (feeds.current_event is not { } current)
            {
                successCallBack?.Invoke(null);
                return;
            }
            var model = new SSGameCompaignModel
            {
                event_id = current.event_id,
                start_timestamp = current.start_timestamp,
                deadline_timestamp = current.deadline_timestamp,
                title = current.title,
                desc = current.desc,
                config = current.config,
            };
            Client.FetchLeaderBoardInfo(current.event_id, board =>
            {
                model.leaderBoardOutput = board;
                if (current.reward_config is { } rewards) AttachRewards(board.top_list, rewards.reward_list);
                successCallBack?.Invoke(model);
            }, e => failCallBack?.Invoke(e), sub_event_id);
        }, e => failCallBack?.Invoke(e));

    // Each entry takes the first reward of the first range holding its rank; an empty reward list or no range keeps its own text.
    private static void AttachRewards(List<LeaderBoardTopListInfo>? topList, List<EventRewardItemInfo>? ranges)
    {
        if (topList is null || ranges is null) return;
        foreach (var entry in topList)
        {
            if (entry is null) continue;
            var range = ranges.FirstOrDefault(r => r is not null && r.upper_rank <= entry.rank && entry.rank <= r.floor_rank);
            if (range?.reward is [var first, ..] && first is not null) entry.reward_detail = first.reward_detail;
        }
    }
}
