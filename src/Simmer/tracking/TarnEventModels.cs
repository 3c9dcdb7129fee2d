/*
 * Defines the records that the tracker collects and turns batches of them into JSON and back. A
 * batch is a common block of application, device, user and session fields, followed by an "events"
 * array holding records of one type. The base record writes its shared members and calls
 * WriteFields for those of the subclass; reading mirrors this through ReadField, so a member name
 * must be spelled alike in both or its value is lost on reload. TarnJson does the writing and the
 * tolerant reading, in which a member of the wrong JSON type leaves the field as it was. The mode
 * decides whether empty record members are omitted and whether a receipt is protected.
 */
using System.Globalization;
using System.Text.Json;

namespace TarnEventSystem;

/// <summary>
/// TarnEnumName turns the member names of such enumerations into text as they are spelled, so
/// renaming a member changes that text.
/// </summary>
public enum TarnMonetizationEventEnum
{
    ad_imp, ad_click, banner_imp, banner_click, video_imp, video_click, interstitial_imp, interstitial_click, iap, subscription,
}

public enum TarnEventAdSDKInternalEventEnum
{
    launch, request, fill, fill_failed, impression, click, mediation_request, mediation_fill, ready, not_ready, try_play, will_play, close, scan,
}

public enum TarnAdFormatNameEnum
{
    native, video, interstitials, banner,
}

public enum TarnEventAdPlatformEnum
{
    fb_an, admob, vungle, applovin, adcolony, youappi, tapjoy, mopub, altamob, duapp, yeahmobi, weinisi, orvel, chartboost,
    /// <summary>
    /// The last member, count, has the value 23, the number of platforms before it. A new platform
    /// goes ahead of it to keep that true.
    /// </summary>
    appnext, fyber, ironsource, mobvista, trialpay, promotion, bytedance_union, sen, mintegral, count,
}

/// <summary>Member names of the tracker's enumerations, made once, so recording a value allocates nothing.</summary>
public static class TarnEnumName<TEnum> where TEnum : struct, Enum
{
    /// <summary>
    /// Filled once per enumeration type, in order of value. Position equals value only when the
    /// members run from 0 without gaps, as those of the enumerations above do; an enumeration with
    /// gaps would get wrong names from Of.
    /// </summary>
    private static readonly string[] s_names = Enum.GetValues<TEnum>().Select(v => v.ToString()).ToArray();

    public static string Of(TEnum value)
    {
        var i = Convert.ToInt32(value, CultureInfo.InvariantCulture);
        // The cast to uint turns a negative value into a very large one, so a single comparison
        // rejects both ends of the range. A value outside the table falls back to ToString, which
        // gives its number when no member has it.
        return (uint)i < (uint)s_names.Length ? s_names[i] : value.ToString();
    }
}

/// <summary>How a batch is written: for upload, for upload without empty record members, or for the saved copy.</summary>
public enum TarnEventJsonMode
{
    Upload,
    /// <summary>
    /// Omits empty text, zero and false from the records only; the common block is written in full.
    /// A reader gets the omitted members back as the initial values of a new record.
    /// </summary>
    UploadTrimmed,
    /// <summary>
    /// Differs from Upload only in the receipt, which is written in protected form.
    /// </summary>
    Storage,
}

/// <summary>Base of every tracker record: what, when, its running number and its time in the session.</summary>
public class TarnEventModel
{
    /// <summary>
    /// The separators are quoted so that no culture can replace them. The Z is literal text too and
    /// converts nothing, so the value has to be UTC before it is formatted; FormatTime sees to
    /// that.
    /// </summary>
    public const string DateTimeFormat = "yyyy'-'MM'-'dd'T'HH':'mm':'ss'.'fff'Z'";

    /// <summary>
    /// Cached text of the time; null means that _stampedAt has still to be formatted.
    /// </summary>
    private string? _time;
    private DateTime _stampedAt;

    public string event_name = "";
    public int custom_local_event_id;
    public long milisecs_in_session;

    /// <summary>When the record entered its batch, as tracker time text; formatted on first read.</summary>
    public string time
    {
        // A record that was never stamped gives empty text, not the date of the year one. Text
        // assigned through the setter wins over the stamp until StampTime is called again.
        get => _time ??= _stampedAt == default ? "" : FormatTime(_stampedAt);
        set => _time = value;
    }

    /// <summary>Stamps the record's time without formatting it yet.</summary>
    internal void StampTime(DateTime utc)
    {
        _stampedAt = utc;
        // Drops the cached text; otherwise the getter would go on returning the earlier time.
        _time = null;
    }

    /// <summary>
    /// A UTC value passes through unchanged. One of unspecified kind is taken as local time and
    /// shifted, so callers must pass a time marked as UTC.
    /// </summary>
    public static string FormatTime(DateTime utc) => utc.ToUniversalTime().ToString(DateTimeFormat, CultureInfo.InvariantCulture);

    /// <summary>
    /// Writes one complete JSON object, with the shared members ahead of those of the subclass. The
    /// writer must stand where a value is allowed, as it does inside the "events" array.
    /// </summary>
    internal void Write(Utf8JsonWriter w, TarnEventJsonMode mode)
    {
        var trim = mode == TarnEventJsonMode.UploadTrimmed;
        w.WriteStartObject();
        TarnJson.Str(w, "event_name", event_name, trim);
        TarnJson.Str(w, "time", time, trim);
        TarnJson.Int(w, "custom_local_event_id", custom_local_event_id, trim);
        TarnJson.Long(w, "milisecs_in_session", milisecs_in_session, trim);
        WriteFields(w, mode, trim);
        w.WriteEndObject();
    }

    /// <summary>
    /// Expects a JSON object, which FromJson checks beforehand, since enumerating any other kind
    /// throws. Members may come in any order, and names unknown here go to the subclass. Each
    /// Take-over passes the present value as the fallback, so a repeated name with a wrong type
    /// does not erase an earlier good value.
    /// </summary>
    internal void Read(JsonElement o)
    {
        foreach (var p in o.EnumerateObject())
        {
            var v = p.Value;
            switch (p.Name)
            {
                case "event_name": event_name = TarnJson.AsStr(v, event_name); break;
                case "time": time = TarnJson.AsStr(v, time); break;
                case "custom_local_event_id": custom_local_event_id = TarnJson.AsInt(v, custom_local_event_id); break;
                case "milisecs_in_session": milisecs_in_session = TarnJson.AsLong(v, milisecs_in_session); break;
                default: ReadField(p.Name, v); break;
            }
        }
    }

    /// <summary>
    /// Called between the start and the end of the record's object, so an override writes members
    /// only. It must hand trim on to each call, or trimmed uploads would carry empty members.
    /// </summary>
    protected virtual void WriteFields(Utf8JsonWriter w, TarnEventJsonMode mode, bool trim) { }

    /// <summary>
    /// Receives the names that Read does not know. An override ignores those that it does not know
    /// either, so a saved batch with extra members still loads.
    /// </summary>
    protected virtual void ReadField(string name, JsonElement v) { }
}

/// <summary>A record of the monetization stream: launches, ad impressions and clicks, purchases.</summary>
public class TarnMonetizationEventModel : TarnEventModel
{
    public string ad_platform = "";
    public string placement_key = "";
    public string placement_id = "";
    public string place = "";
    public bool received_reward;
    public double price;
    public string currency_code = "";
    public string product_id = "";
    public string product_name = "";
    public string service = "";
    /// <summary>
    /// Held in memory as given; only the Storage mode writes it protected.
    /// </summary>
    public string receipt = "";
    public string order_number = "";

    protected override void WriteFields(Utf8JsonWriter w, TarnEventJsonMode mode, bool trim)
    {
        TarnJson.Str(w, "ad_platform", ad_platform, trim);
        TarnJson.Str(w, "placement_key", placement_key, trim);
        TarnJson.Str(w, "placement_id", placement_id, trim);
        TarnJson.Str(w, "place", place, trim);
        TarnJson.Bool(w, "received_reward", received_reward, trim);
        TarnJson.Double(w, "price", price, trim);
        TarnJson.Str(w, "currency_code", currency_code, trim);
        TarnJson.Str(w, "product_id", product_id, trim);
        TarnJson.Str(w, "product_name", product_name, trim);
        TarnJson.Str(w, "service", service, trim);
        // The saved copy never holds a receipt in clear.
        TarnJson.Str(w, "receipt", mode == TarnEventJsonMode.Storage ? SimpleEncryption.ProtectStored(receipt) : receipt, trim);
        TarnJson.Str(w, "order_number", order_number, trim);
    }

    protected override void ReadField(string name, JsonElement v)
    {
        switch (name)
        {
            case "ad_platform": ad_platform = TarnJson.AsStr(v, ad_platform); break;
            case "placement_key": placement_key = TarnJson.AsStr(v, placement_key); break;
            case "placement_id": placement_id = TarnJson.AsStr(v, placement_id); break;
            case "place": place = TarnJson.AsStr(v, place); break;
            case "received_reward": received_reward = TarnJson.AsBool(v, received_reward); break;
            case "price": price = TarnJson.AsDouble(v, price); break;
            case "currency_code": currency_code = TarnJson.AsStr(v, currency_code); break;
            case "product_id": product_id = TarnJson.AsStr(v, product_id); break;
            case "product_name": product_name = TarnJson.AsStr(v, product_name); break;
            case "service": service = TarnJson.AsStr(v, service); break;
            // Reverses the protection applied when a batch is written for storage. It runs on each
            // receipt that is read, whichever mode wrote it, as the text carries no mark of its
            // mode that is checked here.
            case "receipt": receipt = SimpleEncryption.UnprotectStored(TarnJson.AsStr(v, receipt)); break;
            case "order_number": order_number = TarnJson.AsStr(v, order_number); break;
        }
    }
}

/// <summary>A record of the behaviour stream; the game fills every field.</summary>
public class TarnBehaviorEventModel : TarnEventModel
{
    public string upgrade_object = "";
    public string object_type = "";
    public int object_index;
    public int upgrade_level;
    public string position = "";
    public int station_count;
    public int dish_count;
    public int cooker_count;
    public int chef_count;
    public int prestige;
    /// <summary>
    /// Cash, ingot and speed travel as text and are neither parsed nor checked here, so their
    /// format is up to the code that fills them.
    /// </summary>
    public string user_cash = "";
    public string user_ingot = "";
    public string user_speed = "";
    public string rest_type = "";
    public bool has_gp;
    public int play_time;
    public int play_day;

    /// <summary>
    /// In a trimmed upload a count of 0 and a false flag are left out, so the receiver has to read
    /// a missing member as 0 or false.
    /// </summary>
    protected override void WriteFields(Utf8JsonWriter w, TarnEventJsonMode mode, bool trim)
    {
        TarnJson.Str(w, "upgrade_object", upgrade_object, trim);
        TarnJson.Str(w, "object_type", object_type, trim);
        TarnJson.Int(w, "object_index", object_index, trim);
        TarnJson.Int(w, "upgrade_level", upgrade_level, trim);
        TarnJson.Str(w, "position", position, trim);
        TarnJson.Int(w, "station_count", station_count, trim);
        TarnJson.Int(w, "dish_count", dish_count, trim);
        TarnJson.Int(w, "cooker_count", cooker_count, trim);
        TarnJson.Int(w, "chef_count", chef_count, trim);
        TarnJson.Int(w, "prestige", prestige, trim);
        TarnJson.Str(w, "user_cash", user_cash, trim);
        TarnJson.Str(w, "user_ingot", user_ingot, trim);
        TarnJson.Str(w, "user_speed", user_speed, trim);
        TarnJson.Str(w, "rest_type", rest_type, trim);
        TarnJson.Bool(w, "has_gp", has_gp, trim);
        TarnJson.Int(w, "play_time", play_time, trim);
        TarnJson.Int(w, "play_day", play_day, trim);
    }

    /// <summary>
    /// A new field needs three matching entries: the field itself, a line in WriteFields and a case
    /// here. Without the case it is uploaded, but lost when a saved batch is loaded.
    /// </summary>
    protected override void ReadField(string name, JsonElement v)
    {
        switch (name)
        {
            case "upgrade_object": upgrade_object = TarnJson.AsStr(v, upgrade_object); break;
            case "object_type": object_type = TarnJson.AsStr(v, object_type); break;
            case "object_index": object_index = TarnJson.AsInt(v, object_index); break;
            case "upgrade_level": upgrade_level = TarnJson.AsInt(v, upgrade_level); break;
            case "position": position = TarnJson.AsStr(v, position); break;
            case "station_count": station_count = TarnJson.AsInt(v, station_count); break;
            case "dish_count": dish_count = TarnJson.AsInt(v, dish_count); break;
            case "cooker_count": cooker_count = TarnJson.AsInt(v, cooker_count); break;
            case "chef_count": chef_count = TarnJson.AsInt(v, chef_count); break;
            case "prestige": prestige = TarnJson.AsInt(v, prestige); break;
            case "user_cash": user_cash = TarnJson.AsStr(v, user_cash); break;
            case "user_ingot": user_ingot = TarnJson.AsStr(v, user_ingot); break;
            case "user_speed": user_speed = TarnJson.AsStr(v, user_speed); break;
            case "rest_type": rest_type = TarnJson.AsStr(v, rest_type); break;
            case "has_gp": has_gp = TarnJson.AsBool(v, has_gp); break;
            case "play_time": play_time = TarnJson.AsInt(v, play_time); break;
            case "play_day": play_day = TarnJson.AsInt(v, play_day); break;
        }
    }
}

/// <summary>A record of the ad-SDK internal stream: every step of the ad mediation.</summary>
public class TarnAdSDKInternalEventModel : TarnEventModel
{
    public string ad_format = "";
    public string ad_platform = "";
    public string placement_key = "";
    public string placement_id = "";
    public int placement_order;
    public string error_code = "";
    public string error_message = "";
    public string place = "";
    public string top_ready_placement_id = "";
    public long ms_interval_since_sdk_launch;
    public string try_play_result = "";
    public int fillth_in_platform_since_launch;
    public int fillth_since_launch;
    public string ad_config = "";
    public string request_ids = "";
    public long retention_time;
    public bool received_reward;

    /// <summary>
    /// The members appear in the JSON in the order of these calls; reading does not depend on that
    /// order.
    /// </summary>
    protected override void WriteFields(Utf8JsonWriter w, TarnEventJsonMode mode, bool trim)
    {
        TarnJson.Str(w, "ad_format", ad_format, trim);
        TarnJson.Str(w, "ad_platform", ad_platform, trim);
        TarnJson.Str(w, "placement_key", placement_key, trim);
        TarnJson.Str(w, "placement_id", placement_id, trim);
        TarnJson.Int(w, "placement_order", placement_order, trim);
        TarnJson.Str(w, "error_code", error_code, trim);
        TarnJson.Str(w, "error_message", error_message, trim);
        TarnJson.Str(w, "place", place, trim);
        TarnJson.Str(w, "top_ready_placement_id", top_ready_placement_id, trim);
        TarnJson.Long(w, "ms_interval_since_sdk_launch", ms_interval_since_sdk_launch, trim);
        TarnJson.Str(w, "try_play_result", try_play_result, trim);
        TarnJson.Int(w, "fillth_in_platform_since_launch", fillth_in_platform_since_launch, trim);
        TarnJson.Int(w, "fillth_since_launch", fillth_since_launch, trim);
        TarnJson.Str(w, "ad_config", ad_config, trim);
        TarnJson.Str(w, "request_ids", request_ids, trim);
        TarnJson.Long(w, "retention_time", retention_time, trim);
        TarnJson.Bool(w, "received_reward", received_reward, trim);
    }

    protected override void ReadField(string name, JsonElement v)
    {
        switch (name)
        {
            case "ad_format": ad_format = TarnJson.AsStr(v, ad_format); break;
            case "ad_platform": ad_platform = TarnJson.AsStr(v, ad_platform); break;
            case "placement_key": placement_key = TarnJson.AsStr(v, placement_key); break;
            case "placement_id": placement_id = TarnJson.AsStr(v, placement_id); break;
            case "placement_order": placement_order = TarnJson.AsInt(v, placement_order); break;
            case "error_code": error_code = TarnJson.AsStr(v, error_code); break;
            case "error_message": error_message = TarnJson.AsStr(v, error_message); break;
            case "place": place = TarnJson.AsStr(v, place); break;
            case "top_ready_placement_id": top_ready_placement_id = TarnJson.AsStr(v, top_ready_placement_id); break;
            // Read as 64 bits, to match the field. AsInt would refuse anything above 2147483647
            // and leave the field unchanged.
            case "ms_interval_since_sdk_launch": ms_interval_since_sdk_launch = TarnJson.AsLong(v, ms_interval_since_sdk_launch); break;
            case "try_play_result": try_play_result = TarnJson.AsStr(v, try_play_result); break;
            case "fillth_in_platform_since_launch": fillth_in_platform_since_launch = TarnJson.AsInt(v, fillth_in_platform_since_launch); break;
            case "fillth_since_launch": fillth_since_launch = TarnJson.AsInt(v, fillth_since_launch); break;
            case "ad_config": ad_config = TarnJson.AsStr(v, ad_config); break;
            case "request_ids": request_ids = TarnJson.AsStr(v, request_ids); break;
            case "retention_time": retention_time = TarnJson.AsLong(v, retention_time); break;
            case "received_reward": received_reward = TarnJson.AsBool(v, received_reward); break;
        }
    }
}

/// <summary>The common block of every batch: application, device, user and session.</summary>
public class TarnEventBaseData
{
    public const string tarn_event_date_time_format = TarnEventModel.DateTimeFormat;

    public string bundle_id = "";
    public string app_name = "";
    public string platform = "";
    public string app_version = "";
    public string os_version = "";
    public string session = "";
    public string init_time = "";
    /// <summary>
    /// Belongs to the single batch, so PopulateData leaves it alone; CopyBlock carries it over
    /// explicitly.
    /// </summary>
    public string time = "";
    public bool wifi;
    public string country_code = "";
    public string user_id = "";
    public string appsflyer_device_id = "";
    public string customer_user_id = "";
    public string user_group = "";
    public string device_type = "";
    public string android_id = "";
    public string gaid = "";
    public string ad_sdk_version = "";

    /// <summary>Copies every field but <see cref="time"/> from <paramref name="data"/>; the platform lower-cased. Absent data changes nothing.</summary>
    public virtual void PopulateData(TarnEventBaseData? data)
    {
        if (data is null) return;
        session = data.session;
        init_time = data.init_time;
        user_group = data.user_group;
        // Lower-cases only when a different string object arrives. The test is by reference and
        // therefore cheap; equal text in another object merely costs one more conversion. An empty
        // or null platform keeps the present one.
        if (!string.IsNullOrEmpty(data.platform) && !ReferenceEquals(data.platform, _lastPlatformSource))
        {
            // Remembers the source text, not the lower-cased result, because the next call
            // compares against the source. "Android" is kept here while platform becomes
            // "android".
            _lastPlatformSource = data.platform;
            platform = data.platform.ToLowerInvariant();
        }
        bundle_id = data.bundle_id;
        app_name = data.app_name;
        app_version = data.app_version;
        os_version = data.os_version;
        country_code = data.country_code;
        user_id = data.user_id;
        wifi = data.wifi;
        customer_user_id = data.customer_user_id;
        android_id = data.android_id;
        gaid = data.gaid;
        device_type = data.device_type;
        ad_sdk_version = data.ad_sdk_version;
        appsflyer_device_id = data.appsflyer_device_id;
    }

    // The platform text last lower-cased, so adding a record does not allocate its lower-case copy again.
    private string? _lastPlatformSource;

    /// <summary>
    /// False until an advertising id that is not empty has been set, whether by SetAdvertiseId, by
    /// PopulateData or by loading a batch.
    /// </summary>
    public bool IsAdvertiseIDConfiged() => !string.IsNullOrEmpty(gaid);
    public void SetAdvertiseId(string id) => gaid = id;
    public void SetDeviceId(string id) => android_id = id;

    /// <summary>A copy of the block as it is now.</summary>
    public TarnEventBaseData CopyBlock()
    {
        // Makes a plain block even when called on a batch, so the records are not part of the
        // copy. Strings are immutable, so later changes to this block do not reach it.
        var copy = new TarnEventBaseData();
        copy.PopulateData(this);
        // Repeated after PopulateData, which lower-cases the platform and skips an empty one; this
        // makes the copy exact.
        copy.platform = platform;
        copy.time = time;
        return copy;
    }

    /// <summary>
    /// Passes false for trim throughout, so the block has the same members in every mode, empty or
    /// not. It writes members only; the caller has opened the object.
    /// </summary>
    internal void WriteBlock(Utf8JsonWriter w)
    {
        TarnJson.Str(w, "bundle_id", bundle_id, false);
        TarnJson.Str(w, "app_name", app_name, false);
        TarnJson.Str(w, "platform", platform, false);
        TarnJson.Str(w, "app_version", app_version, false);
        TarnJson.Str(w, "os_version", os_version, false);
        TarnJson.Str(w, "session", session, false);
        TarnJson.Str(w, "init_time", init_time, false);
        TarnJson.Str(w, "time", time, false);
        TarnJson.Bool(w, "wifi", wifi, false);
        TarnJson.Str(w, "country_code", country_code, false);
        TarnJson.Str(w, "user_id", user_id, false);
        TarnJson.Str(w, "appsflyer_device_id", appsflyer_device_id, false);
        TarnJson.Str(w, "customer_user_id", customer_user_id, false);
        TarnJson.Str(w, "user_group", user_group, false);
        TarnJson.Str(w, "device_type", device_type, false);
        TarnJson.Str(w, "android_id", android_id, false);
        TarnJson.Str(w, "gaid", gaid, false);
        TarnJson.Str(w, "ad_sdk_version", ad_sdk_version, false);
    }

    /// <summary>
    /// Returns true when the name belongs to the block, even if the value had the wrong type and
    /// was ignored. FromJson relies on this to tell block members from "events".
    /// </summary>
    internal bool ReadBlockField(string name, JsonElement v)
    {
        switch (name)
        {
            case "bundle_id": bundle_id = TarnJson.AsStr(v, bundle_id); return true;
            case "app_name": app_name = TarnJson.AsStr(v, app_name); return true;
            case "platform": platform = TarnJson.AsStr(v, platform); return true;
            case "app_version": app_version = TarnJson.AsStr(v, app_version); return true;
            case "os_version": os_version = TarnJson.AsStr(v, os_version); return true;
            case "session": session = TarnJson.AsStr(v, session); return true;
            case "init_time": init_time = TarnJson.AsStr(v, init_time); return true;
            case "time": time = TarnJson.AsStr(v, time); return true;
            case "wifi": wifi = TarnJson.AsBool(v, wifi); return true;
            case "country_code": country_code = TarnJson.AsStr(v, country_code); return true;
            case "user_id": user_id = TarnJson.AsStr(v, user_id); return true;
            case "appsflyer_device_id": appsflyer_device_id = TarnJson.AsStr(v, appsflyer_device_id); return true;
            case "customer_user_id": customer_user_id = TarnJson.AsStr(v, customer_user_id); return true;
            case "user_group": user_group = TarnJson.AsStr(v, user_group); return true;
            case "device_type": device_type = TarnJson.AsStr(v, device_type); return true;
            case "android_id": android_id = TarnJson.AsStr(v, android_id); return true;
            case "gaid": gaid = TarnJson.AsStr(v, gaid); return true;
            case "ad_sdk_version": ad_sdk_version = TarnJson.AsStr(v, ad_sdk_version); return true;
            default: return false;
        }
    }
}

/// <summary>One stream's batch: the common block followed by the stream's records.</summary>
public class TarnEventBatchedEventsModel<T> : TarnEventBaseData where T : TarnEventModel, new()
{
    public List<T> events = new();

    /// <summary>The batch JSON: the common block's fields in order, then "events".</summary>
    public string ToJson(TarnEventJsonMode mode = TarnEventJsonMode.Upload) => Write(this, events, mode);

    /// <summary>Writes <paramref name="block"/> and <paramref name="records"/> as one batch.</summary>
    public static string Write(TarnEventBaseData block, IReadOnlyList<T> records, TarnEventJsonMode mode)
    {
        // A starting size to save regrowth: 1024 bytes plus 256 for each record, so 3584 for ten.
        // The buffer grows when a batch needs more.
        var buffer = new System.Buffers.ArrayBufferWriter<byte>(1024 + records.Count * 256);
        // The writer must be disposed before the buffer is read below. Disposal flushes what it
        // still holds; without that the end of the JSON would be missing.
        using (var w = new Utf8JsonWriter(buffer, new JsonWriterOptions { Encoder = TarnJson.Encoder }))
        {
            w.WriteStartObject();
            block.WriteBlock(w);
            w.WriteStartArray("events");
            // The records are written in list order, which is also the order in which FromJson
            // adds them back.
            foreach (var r in records) r.Write(w, mode);
            w.WriteEndArray();
            w.WriteEndObject();
        }
        return System.Text.Encoding.UTF8.GetString(buffer.WrittenSpan);
    }

    /// <summary>Reads a batch written by <see cref="ToJson"/>; null when the text is not a JSON object.</summary>
    public static TarnEventBatchedEventsModel<T>? FromJson(string text)
    {
        try
        {
            // The document is disposed on leaving, which is fine because the fields hold strings
            // and numbers taken out of it, not JSON elements.
            using var doc = JsonDocument.Parse(text);
            if (doc.RootElement.ValueKind != JsonValueKind.Object) return null;
            var batch = new TarnEventBatchedEventsModel<T>();
            foreach (var p in doc.RootElement.EnumerateObject())
            {
                if (batch.ReadBlockField(p.Name, p.Value)) continue;
                // Unknown members, and an "events" member that is not an array, are skipped
                // without failing the batch.
                if (p.Name != "events" || p.Value.ValueKind != JsonValueKind.Array) continue;
                foreach (var e in p.Value.EnumerateArray())
                {
                    // One entry that is not an object is passed over, so the records around it are
                    // still recovered.
                    if (e.ValueKind != JsonValueKind.Object) continue;
                    // Starts from the initial values, which is how members left out by trimming
                    // come back as empty text, zero or false.
                    var record = new T();
                    record.Read(e);
                    batch.events.Add(record);
                }
            }
            return batch;
        }
        catch (JsonException)
        {
            // Malformed text yields null and no partial batch, since parsing finishes before the
            // first field is read.
            return null;
        }
    }
}

/// <summary>The store receipt shape that a purchase record reads.</summary>
public class TarnMonetizationIAPReceipt
{
    public string Store = "";
    public string TransactionID = "";
    /// <summary>
    /// Kept as the text found in the receipt; Parse does not look inside it, even when it is JSON
    /// itself.
    /// </summary>
    public string Payload = "";

    public class PayloadContent
    {
        public string json = "";
        public string signature = "";

        public class JsonContent
        {
            public string purchaseToken = "";
        }
    }

    /// <summary>Reads a receipt text; null when it is not a JSON object. Fields of another type are left empty.</summary>
    public static TarnMonetizationIAPReceipt? Parse(string text)
    {
        try
        {
            using var doc = JsonDocument.Parse(text);
            if (doc.RootElement.ValueKind != JsonValueKind.Object) return null;
            var r = new TarnMonetizationIAPReceipt();
            foreach (var p in doc.RootElement.EnumerateObject())
            {
                switch (p.Name)
                {
                    // The fallback is empty text here, not the present value as in the records. A
                    // repeated name with a wrong type therefore clears the earlier value. Names
                    // must match in case.
                    case "Store": r.Store = TarnJson.AsStr(p.Value, ""); break;
                    case "TransactionID": r.TransactionID = TarnJson.AsStr(p.Value, ""); break;
                    case "Payload": r.Payload = TarnJson.AsStr(p.Value, ""); break;
                }
            }
            return r;
        }
        catch (JsonException)
        {
            return null;
        }
    }
}

/// <summary>Writing and reading of the tracker's JSON members.</summary>
internal static class TarnJson
{
    // Base64, dates and names never need escaping; other text is escaped as JSON requires, nothing more.
    public static readonly System.Text.Encodings.Web.JavaScriptEncoder Encoder =
        System.Text.Encodings.Web.JavaScriptEncoder.UnsafeRelaxedJsonEscaping;

    /// <summary>
    /// Null is written as empty text, so no text member of the output is ever a JSON null.
    /// </summary>
    public static void Str(Utf8JsonWriter w, string name, string? value, bool trim)
    {
        if (trim && string.IsNullOrEmpty(value)) return;
        w.WriteString(name, value ?? "");
    }

    public static void Int(Utf8JsonWriter w, string name, int value, bool trim)
    {
        if (trim && value == 0) return;
        w.WriteNumber(name, value);
    }

    public static void Long(Utf8JsonWriter w, string name, long value, bool trim)
    {
        if (trim && value == 0) return;
        w.WriteNumber(name, value);
    }

    public static void Double(Utf8JsonWriter w, string name, double value, bool trim)
    {
        // NaN is not equal to 0, so it passes this test and is handled below, even when trimming.
        if (trim && value == 0) return;
        // JSON has no form for NaN or infinity, and WriteNumber throws on them. Writing 0 keeps
        // one bad price from losing the whole batch.
        if (double.IsFinite(value)) w.WriteNumber(name, value);
        else w.WriteNumber(name, 0);
    }

    public static void Bool(Utf8JsonWriter w, string name, bool value, bool trim)
    {
        // Trimming drops only false; true is written in every mode.
        if (trim && !value) return;
        w.WriteBoolean(name, value);
    }

    /// <summary>
    /// Does not convert: a number or a JSON null gives the fallback. Callers that pass the field's
    /// present value thereby keep it.
    /// </summary>
    public static string AsStr(JsonElement v, string fallback) => v.ValueKind == JsonValueKind.String ? v.GetString() ?? "" : fallback;

    /// <summary>
    /// The kind is tested first because TryGetInt32 throws on anything but a number. A fraction
    /// such as 1.5, or a value out of range such as 3000000000, gives the fallback and is neither
    /// rounded nor cut.
    /// </summary>
    public static int AsInt(JsonElement v, int fallback) => v.ValueKind == JsonValueKind.Number && v.TryGetInt32(out var i) ? i : fallback;

    /// <summary>
    /// Takes 3000000000, which AsInt refuses; fractions still give the fallback.
    /// </summary>
    public static long AsLong(JsonElement v, long fallback) => v.ValueKind == JsonValueKind.Number && v.TryGetInt64(out var l) ? l : fallback;

    /// <summary>
    /// Accepts whole numbers as well, so a price written as 5 is read as 5.0.
    /// </summary>
    public static double AsDouble(JsonElement v, double fallback) => v.ValueKind == JsonValueKind.Number && v.TryGetDouble(out var d) ? d : fallback;

    /// <summary>
    /// Only the JSON literals count; 1 or the text "true" gives the fallback.
    /// </summary>
    public static bool AsBool(JsonElement v, bool fallback) => v.ValueKind switch
    {
        JsonValueKind.True => true,
        JsonValueKind.False => false,
        _ => fallback,
    };
}
