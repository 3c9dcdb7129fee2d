using Simmer.Engine;
using Simmer.Foundation;
using VrelOrvelNetwork;

namespace Simmer.Reward;

// Wire models of the wallet routes; the field names are the JSON keys.

public sealed class VrelCardCurrencyConfig
{
    public string? currency;
    public string? desc;
}

public sealed class VrelCardTypeConfig
{
    public string? card_type;
    public string? desc;
}

/// <summary>A card that can be claimed.</summary>
public sealed class VrelRedeemCardItem
{
    public string? currency;
    public string? worth;
    public double price;
    public string? card_type;
}

/// <summary>A claimed card; <see cref="card_timestamp"/> identifies it in the wallet. Also the answer of the claim-code route.</summary>
public class VrelWalletCardItem : VrelAPIOutput
{
    public string? currency;
    public string? worth;
    public string? card_type;
    public int card_timestamp;
    public int cool_down_remain_time;
    public string? status;
    public string? claim_code;
}

public sealed class VrelWallet
{
    public int redeemed_card_count;
    public List<VrelWalletCardItem>? redeemed_card_list;
}

public sealed class VrelRefreshWalletCardsInput : VrelAPIInput;

public sealed class VrelRefreshWalletCardsOutput : VrelAPIOutput
{
    public List<VrelCardCurrencyConfig>? available_currency_list;
    public List<VrelCardTypeConfig>? available_card_type_list;
    public List<VrelRedeemCardItem>? card_list;
    public VrelWallet? wallet;
}

public sealed class VrelRedeemCardInput : VrelAPIInput
{
    public string? currency;
    public string? worth;
    public string? card_type;
}

public sealed class VrelRedeemCardOutput : VrelAPIOutput
{
    public List<VrelRedeemCardItem>? card_list;
    public VrelWallet? wallet;
    public VrelUser? user;
}

public sealed class VrelWalletCardCodeInput : VrelAPIInput
{
    public int card_timestamp;
}

public sealed class VrelWalletCardCodeOutput : VrelWalletCardItem;

/// <summary>A wallet route: its base path followed by the current user's id (percent-encoded), or nothing.</summary>
public abstract class VrelWalletAPIOperation : VrelAPIOperation
{
    protected VrelWalletAPIOperation(string path)
    {
        route = path + (VrelUserInfoCache.Instance.CurrentUser.user_id is { Length: > 0 } id ? Uri.EscapeDataString(id) : "");
        method = "POST";
    }
}

public sealed class VrelRefreshWalletCardsOperation() : VrelWalletAPIOperation("/wallet/refresh_status/");
public sealed class VrelRedeemCardOperation() : VrelWalletAPIOperation("/wallet/claim_card/");
public sealed class VrelWalletCardCodeOperation() : VrelWalletAPIOperation("/wallet/get_code/");

public static partial class Client
{
    /// <summary>The card offers and the wallet; on success the card cache holds them before the callback.</summary>
    public static void RefreshRedeemAndWalletCard(RequestSuccess<VrelRefreshWalletCardsOutput>? onSuccess, RequestFail? onFail) =>
        Send(new VrelClientRequest<VrelRefreshWalletCardsOperation, VrelRefreshWalletCardsInput, VrelRefreshWalletCardsOutput>(), o =>
        {
            var cache = VrelCardsDataCache.Instance;
            cache.LoadConfig(o.available_currency_list, o.available_card_type_list);
            cache.LoadCardsInfo(o.card_list, o.wallet);
            onSuccess?.Invoke(o);
        }, onFail);

    /// <summary>Claims a card; on success the user's coins and the card cache follow the answer before the callback.</summary>
    public static void RedeemCard(string? cardType, string? worth, string? currency, RequestSuccess<VrelRedeemCardOutput>? onSuccess, RequestFail? onFail)
    {
        var request = new VrelClientRequest<VrelRedeemCardOperation, VrelRedeemCardInput, VrelRedeemCardOutput>();
        var input = request.API!.input;
        input.card_type = cardType;
        input.worth = worth;
        input.currency = currency;
        Send(request, o =>
        {
            VrelUserInfoCache.Instance.UpdateCoinsInfo(o.user);
            VrelCardsDataCache.Instance.LoadCardsInfo(o.card_list, o.wallet);
            onSuccess?.Invoke(o);
        }, onFail);
    }

    /// <summary>The claim code of a wallet card; on success the wallet's card of that time stamp is replaced by the answer.</summary>
    public static void FetchWalletCardCode(int card_timestamp, RequestSuccess<VrelWalletCardCodeOutput>? onSuccess, RequestFail? onFail)
    {
        var request = new VrelClientRequest<VrelWalletCardCodeOperation, VrelWalletCardCodeInput, VrelWalletCardCodeOutput>();
        request.API!.input.card_timestamp = card_timestamp;
        Send(request, o =>
        {
            VrelCardsDataCache.Instance.UpdateWalletCardCode(new VrelWalletCardItem
            {
                currency = o.currency,
                worth = o.worth,
                card_type = o.card_type,
                card_timestamp = o.card_timestamp,
                cool_down_remain_time = o.cool_down_remain_time,
                status = o.status,
                claim_code = o.claim_code,
            });
            onSuccess?.Invoke(o);
        }, onFail);
    }
}

/// <summary>The last known card offers and wallet, in memory only.</summary>
public sealed class VrelCardsDataCache : Singleton<VrelCardsDataCache>
{
    public List<VrelCardCurrencyConfig>? available_currency_list;
    public List<VrelCardTypeConfig>? available_card_type_list;
    public List<VrelRedeemCardItem>? redeemCards;
    public VrelWallet? wallet;
    /// <summary>Unix seconds of the last card load.</summary>
    public int dataTimestamp;

    static VrelCardsDataCache() => GameLoop.Resetting += SingletonSlot<VrelCardsDataCache>.Reset;

    public void LoadConfig(List<VrelCardCurrencyConfig>? currencyConfig, List<VrelCardTypeConfig>? cardTypeConfig)
    {
        available_currency_list = currencyConfig ?? new();
        available_card_type_list = cardTypeConfig ?? new();
        updateRedeemCardsCurrency();
    }

    public void LoadCardsInfo(List<VrelRedeemCardItem>? card_list, VrelWallet? walletInfo)
    {
        redeemCards = card_list;
        wallet = walletInfo;
        dataTimestamp = (int)Math.Round((Time.Clock.UtcNow - DateTime.UnixEpoch).TotalSeconds);
        updateRedeemCardsCurrency();
    }

    /// <summary>Replaces the wallet's first card of the same time stamp; a card the wallet does not hold is not added.</summary>
    public void UpdateWalletCardCode(VrelWalletCardItem walletCard)
    {
        var list = wallet?.redeemed_card_list;
        if (list is null || walletCard is null) return;
        var at = list.FindIndex(c => c is not null && c.card_timestamp == walletCard.card_timestamp);
        if (at >= 0) list[at] = walletCard;
    }

    // Every offer shows the first available currency.
    private void updateRedeemCardsCurrency()
    {
        if (available_currency_list is not [{ } first, ..] || redeemCards is null) return;
        foreach (var card in redeemCards)
            if (card is not null) card.currency = first.currency;
    }
}
