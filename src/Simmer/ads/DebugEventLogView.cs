/*
 * Lets a tester read the ad event log on the device, through a static opener and an overlay
 * component. The opener switches recording on, registers Build as the template when the path has
 * none, and keeps the one open instance in a static field. Build lays out the controls and hands
 * them to the component, whose Start attaches the listeners and shows the first text. From then on
 * button presses, filter choices and the log's update event replace the content text, which the
 * log manager supplies.
 */
using System.Numerics;
using Simmer.Ads;
using Simmer.Engine;
using Simmer.Engine.UI;

namespace VrelOrvelAdsHelper;

/// <summary>
/// Opens the ad debug overlay; the SDK debug page makes one by type name. Opening switches the ad
/// event log on for this run and every later one.
/// </summary>
public sealed class DebugEventLogController
{
    public const string TemplatePath = "DebugEventLogView";

    public static SceneObject? debugView { get; private set; }

    /// <summary>
    /// Constructing an instance is enough to open the overlay; the object itself holds nothing, as
    /// the state is static.
    /// </summary>
    public DebugEventLogController() => ShowDebugView();

    /// <summary>Opens the overlay unless one is open.</summary>
    public static void ShowDebugView()
    {
        if (debugView.IsAlive()) return;
        // Comes before the template lookup, so recording is on even when no template loads and
        // nothing opens.
        DebugEventLogManager.Instance.EnableDebugLog();
        if (!Resources.Exists(TemplatePath)) Resources.RegisterTemplate(TemplatePath, DebugEventLogView.Build);
        if (Resources.Load<Template>(TemplatePath) is not { } template) return;
        var view = template.Instantiate();
        view.Transform.LocalPosition = Vector3.Zero;
        view.Transform.LocalScale = Vector3.One;
        view.Transform.SetParent(null);
        debugView = view;
    }

    public static void DismissDebugView()
    {
        if (debugView.IsAlive()) SceneObject.Destroy(debugView);
        debugView = null;
    }

    /// <summary>
    /// Stored text takes precedence: the Config button shows it instead of serialising the
    /// mediation manager's model.
    /// </summary>
    public static void ProvidePrettyPrintMonetizationAdsConfigJson(VrelMonetizationAdsFormat format, string json) =>
        DebugEventLogManager.Instance.SetAdConfigWithPrettyPrintJson(format, json);
}

/// <summary>
/// The ad debug overlay: the event log of one format filtered by stage and network, the whole log,
/// or the configuration the mediation manager holds for the format as indented JSON.
/// </summary>
public sealed class DebugEventLogView : Behaviour
{
    public Dropdown? _statusDropdown;
    public Dropdown? _platformDropdown;
    public Text? _contentText;
    public Button? _closeButton;
    public Button? _logButton;
    public Button? _configButton;
    public Button? _toggleTypeButton;
    public Button? _clearLogButton;
    public Text? adTypeText;
    public VrelMonetizationAdsFormat adType = VrelMonetizationAdsFormat.video;
    /// <summary>
    /// Both filters are compared as text with enum member names, or with "all", so an option's text
    /// must be exactly that name.
    /// </summary>
    public string selectedStatus = DebugEventLogManager.kAllItemKey;
    public string selectedPlatform = DebugEventLogManager.kAllItemKey;

    private static DebugEventLogManager Log => DebugEventLogManager.Instance;

    protected override void Start()
    {
        Log.LogUpdateEvents += LogsDidUpdate;
        _closeButton?.OnClick.AddListener(DebugEventLogController.DismissDebugView);
        // Shows the format's whole log and leaves the filters as they are, so the next Reload
        // brings the filtered text back.
        _logButton?.OnClick.AddListener(() => Show(Log.Logs.GetValueOrDefault(adType, "")));
        _configButton?.OnClick.AddListener(() => Show(Log.GetMonetizationAdsConfig(adType)));
        _toggleTypeButton?.OnClick.AddListener(ToggleType);
        _clearLogButton?.OnClick.AddListener(() =>
        {
            // ClearLogs empties the lines of all formats, whatever it is passed; the argument only
            // goes on to the update event.
            Log.ClearLogs(VrelMonetizationAdsFormat.video);
            Log.ClearLogs(VrelMonetizationAdsFormat.interstitials);
        });
        // The options are copied when the overlay starts. A stage or network first recorded later
        // is listed once the overlay is opened again.
        Fill(_statusDropdown, Log.GetStatusList(), v => selectedStatus = v);
        Fill(_platformDropdown, Log.GetPlatformList(), v => selectedPlatform = v);
        if (adTypeText.IsAlive()) adTypeText.Content = "Type:" + adType;
        Reload();
    }

    /// <summary>
    /// The log manager is not tied to this view's life, so without this it would go on calling a
    /// destroyed view.
    /// </summary>
    protected override void OnDestroy() => Log.LogUpdateEvents -= LogsDidUpdate;

    private void Fill(Dropdown? list, List<string> options, Action<string> choose)
    {
        if (!list.IsAlive()) return;
        list.Options.Clear();
        list.AddOptions(options);
        // Entry 0 is "all" in both lists, which agrees with the initial filter values.
        list.SetValueWithoutNotify(0);
        list.OnValueChanged.AddListener(i =>
        {
            // The choice is stored before Reload reads it; an index outside the list keeps the
            // previous filter.
            if (i >= 0 && i < list.Options.Count) choose(list.Options[i].Text);
            Reload();
        });
    }

    /// <summary>
    /// An event for another format also reloads, which replaces a configuration or whole log on
    /// display if the filtered text differs.
    /// </summary>
    private void LogsDidUpdate(VrelMonetizationAdsFormat format) => Reload();

    /// <summary>Steps to the next format: native, video, interstitials, banner, then native again.</summary>
    public void ToggleType()
    {
        // Relies on the format values running from 0 to 3 without gaps: video gives (1 + 1) % 4 =
        // 2, banner gives 4 % 4 = 0. A further format needs a larger modulus.
        adType = (VrelMonetizationAdsFormat)(((int)adType + 1) % 4);
        if (adTypeText.IsAlive()) adTypeText.Content = "Type:" + adType;
        Reload();
    }

    /// <summary>
    /// GetLogs gives null when both filters are "all" and the format has no lines yet. With the
    /// DEBUG stage it ignores the network filter.
    /// </summary>
    public void Reload() => Show(Log.GetLogs(adType, selectedStatus, selectedPlatform) ?? "");

    private void Show(string text)
    {
        // Leaving on equal text also keeps the reader's scroll position when an update changes
        // nothing on display.
        if (!_contentText.IsAlive() || _contentText.Content == text) return;
        _contentText.Content = text;
        // A new text starts at its top.
        if (_contentText.SceneObject.GetComponentInParent<ScrollRect>() is { } scroll) scroll.VerticalNormalizedPosition = 1;
    }

    private static readonly Color Ink = new(0.93f, 0.95f, 0.97f);
    private static readonly Color ButtonColor = new(0.24f, 0.36f, 0.52f);

    // The overlay's own canvas above the SDK debug page: a bar of controls over a scrolling text.
    internal static SceneObject Build(Transform? parent)
    {
        var canvas = UiBuilder.Canvas(DebugEventLogController.TemplatePath, sortingOrder: 1200, referenceResolution: new Vector2(1080, 1920), parent: parent);
        canvas.Image("Back", new Color(0.04f, 0.05f, 0.07f), build: b => b.Stretch());
        var top = new Vector2(0, 1);
        // Anchor and pivot are the top left corner, so y is negative going down. The dropdown row
        // spans 40 to 530 and 550 to 1040, leaving 40 at the right of the 1080 width.
        void Bar(UiBuilder b, float x, float y, float w) => b.Anchors(top, top).Pivot(0, 1).At(x, y).Size(w, 100);
        canvas.Text("AdTypeText", "Type:video", 40, Ink, TextAnchor.MiddleLeft, b => Bar(b, 40, -60, 400));
        canvas.Button("CloseButton", "Close", color: new Color(0.32f, 0.34f, 0.38f), build: b => Bar(b, 800, -60, 240));
        canvas.Button("LogButton", "Log", color: ButtonColor, build: b => Bar(b, 40, -180, 230));
        canvas.Button("ConfigButton", "Config", color: ButtonColor, build: b => Bar(b, 290, -180, 230));
        canvas.Button("ToggleTypeButton", "Type", color: ButtonColor, build: b => Bar(b, 540, -180, 230));
        canvas.Button("ClearLogButton", "Clear", color: new Color(0.62f, 0.26f, 0.24f), build: b => Bar(b, 790, -180, 250));
        canvas.Image("StatusDropdown", new Color(0.95f, 0.96f, 0.98f), build: b =>
        {
            Bar(b, 40, -300, 490);
            b.Text("Label", DebugEventLogManager.kAllItemKey, 38, new Color(0.1f, 0.12f, 0.16f), TextAnchor.MiddleLeft, t => t.Stretch(24, 0, 24, 0));
        });
        canvas.Image("PlatformDropdown", new Color(0.95f, 0.96f, 0.98f), build: b =>
        {
            Bar(b, 550, -300, 490);
            b.Text("Label", DebugEventLogManager.kAllItemKey, 38, new Color(0.1f, 0.12f, 0.16f), TextAnchor.MiddleLeft, t => t.Stretch(24, 0, 24, 0));
        });
        // The 430 margin clears the controls, whose lowest row ends at 300 + 100 = 400.
        canvas.ScrollList("Content", content: c =>
            c.Text("ContentText", "", 30, Ink, TextAnchor.UpperLeft, t => t.Object.AddComponent<LayoutElement>()), build: b => b.Stretch(40, 40, 40, 430));
        foreach (var name in new[] { "CloseButton", "LogButton", "ConfigButton", "ToggleTypeButton", "ClearLogButton" })
            (canvas.Get<Text>(name + "/Text").FontSize, canvas.Get<Text>(name + "/Text").Color) = (40, Ink);
        // The names looked up below must match those given above. Start skips a button that is
        // null, so one left unassigned here would do nothing when pressed.
        var view = canvas.Object.AddComponent<DebugEventLogView>();
        view._statusDropdown = Dropdown(canvas, "StatusDropdown");
        view._platformDropdown = Dropdown(canvas, "PlatformDropdown");
        view._contentText = canvas.Get<Text>("Content/Viewport/Content/ContentText");
        // Log lines carry their stage colour as color tags, which would otherwise appear as plain
        // text.
        view._contentText.SupportRichText = true;
        view._closeButton = canvas.Get<Button>("CloseButton");
        view._logButton = canvas.Get<Button>("LogButton");
        view._configButton = canvas.Get<Button>("ConfigButton");
        view._toggleTypeButton = canvas.Get<Button>("ToggleTypeButton");
        view._clearLogButton = canvas.Get<Button>("ClearLogButton");
        view.adTypeText = canvas.Get<Text>("AdTypeText");
        return canvas.Object;
    }

    private static Dropdown Dropdown(UiBuilder canvas, string name)
    {
        // Turns the plain image of that name into a dropdown; its "Label" child must already exist
        // to serve as the caption.
        var list = canvas.Find(name).AddComponent<Dropdown>();
        list.CaptionText = canvas.Get<Text>(name + "/Label");
        list.ItemHeight = 90;
        list.ItemFontSize = 36;
        return list;
    }
}
