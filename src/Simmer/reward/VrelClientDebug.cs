/*
 * Builds and runs an in-game page for testing the SDK. AttachDebug registers the Build template if
 * needed, instantiates it and adds this component; Start then walks the objects and Bind connects
 * them by name, so the names in Build and Bind must agree. Update counts taps for the hidden
 * gesture and refreshes the frame rate on the entrance button. The page's buttons act on the
 * cached user or call Client, and most report through updateUserInfo, which rewrites the whole
 * info text.
 */
using System.Globalization;
using System.Numerics;
using System.Text;
using Simmer.Engine;
using Simmer.Engine.UI;
using Simmer.Foundation;
using VrelOrvelNetwork;

namespace Simmer.Reward;

/// <summary>
/// The SDK debug page: an entrance that shows the frame rate, and a page that shows the current
/// server user and lets a tester switch the user type, change the custom group, delete the saved
/// user and open the ad debug log. The entrance shows from the start in debug mode; in any build a
/// hidden gesture (<see cref="GestureTouches"/> touch(es), each tapped <see cref="GestureTapCount"/>
/// times in quick succession at one spot) makes it visible.
/// </summary>
public sealed class VrelClientDebug : Behaviour
{
    public const string TemplatePath = "VrelClientDebug";
    public const int GestureTouches = 1;
    public const int GestureTapCount = 7;

    // Taps that count as one run: at most this far apart in real time and in screen pixels.
    private const double TapInterval = 0.35;
    private const float TapSlop = 30f;

    public Button? debugEntrance;
    public Text? debugEntranceText;
    public SceneObject? debugPage;
    public Text? userInfoText;
    public Button? changeToM, changeToG, changeToL, deleteUser, adsLog, changeGroupButton;
    public InputField? changeGroupNumInputField;
    public Button? close;
    public bool enable;
    /// <summary>
    /// Start of the current frame rate window in game time; the next field counts the frames in it.
    /// </summary>
    public float lastFrameRateUpdateTime;
    public int framesSinceLastFrameRateUpdate;

    private bool _wasPressed;
    /// <summary>
    /// Negative infinity makes the first press infinitely late, so it starts a run at 1.
    /// </summary>
    private double _lastTapTime = double.NegativeInfinity;
    private Vector2 _lastTapPosition;
    private int _tapCount;
    private readonly IntTextCache _frameRateTexts = new("Debug-{0}");

    /// <summary>Makes the page from its template; the entrance shows at once only when <paramref name="enable"/>.</summary>
    public static void AttachDebug(bool enable)
    {
        // A template already present at this path is used as it is, and a second call does not
        // register Build again.
        if (!Resources.Exists(TemplatePath)) Resources.RegisterTemplate(TemplatePath, Build);
        var template = Resources.Load<Template>(TemplatePath);
        if (template is null) return;
        var obj = template.Instantiate();
        // ShowDebugEntrance finds the page by this object name.
        obj.Name = TemplatePath;
        var page = obj.AddComponent<VrelClientDebug>();
        // Must be set before Start runs, because Bind reads it there to show or hide the entrance.
        page.enable = enable;
    }

    public static void ShowDebugEntrance()
    {
        if (SceneObject.Find(TemplatePath)?.GetComponent<VrelClientDebug>() is not { } page) return;
        // Before Start has run, debugEntrance is still null and the line below does nothing; the
        // flag then makes Bind show the entrance.
        page.enable = true;
        page.debugEntrance?.SceneObject.SetActive(true);
    }

    /// <summary>The tap count of the touch held now (0 when none).</summary>
    public int HeldTapCount => PointerInput.IsPressed ? _tapCount : 0;

    protected override void Awake() => SceneObject.DontDestroyOnLoad(SceneObject);

    protected override void Start()
    {
        // The first object of each name wins, so a later namesake cannot replace a bound field or
        // attach its handler a second time.
        var bound = new HashSet<string>(StringComparer.Ordinal);
        foreach (var child in Descendants(SceneObject.Transform))
            if (bound.Add(child.Name)) Bind(child);
        updateUserInfo(null);
    }

    /// <summary>
    /// Goes depth first, each parent before its children, and leaves out the starting object. This
    /// order decides which of several namesakes Start binds.
    /// </summary>
    private static IEnumerable<SceneObject> Descendants(Transform t)
    {
        foreach (var child in t.Children)
        {
            yield return child.SceneObject;
            foreach (var d in Descendants(child)) yield return d;
        }
    }

    private void Bind(SceneObject o)
    {
        // Attaches the handler and returns the button for its field. Without a Button component it
        // returns null, and no handler is attached.
        Button? Click(Action handler)
        {
            var b = o.GetComponent<Button>();
            b?.OnClick.AddListener(handler);
            return b;
        }
        switch (o.Name)
        {
            case "DebugEntrance":
                debugEntrance = Click(showDebugPage);
                o.SetActive(enable);
                debugEntranceText = o.Transform.Find("Text")?.SceneObject.GetComponent<Text>();
                break;
            case "DebugPage": debugPage = o; break;
            case "UserInfoText": userInfoText = o.GetComponent<Text>(); break;
            case "ChangeToMButton": changeToM = Click(onClickChangeToM); break;
            case "ChangeToGButton": changeToG = Click(onClickChangeToG); break;
            case "ChangeToLButton": changeToL = Click(onClickChangeToL); break;
            case "DeleteUserButton": deleteUser = Click(onClickDeleteUser); break;
            case "AdsLogButton": adsLog = Click(onClickAdsLog); break;
            case "ChangeGroupButton": changeGroupButton = Click(onClickChangeGroupBtn); break;
            case "ChangeGroupInputField": changeGroupNumInputField = o.GetComponent<InputField>(); break;
            case "CloseButton": close = Click(onClickClose); break;
        }
    }

    protected override void Update()
    {
        // Comes first, so that the gesture test below sees a press made in this frame.
        TrackTaps();
        if (PointerInput.TouchCount == GestureTouches)
        {
            for (var i = 0; i < GestureTouches; i++)
            {
                // Taps are counted for the primary pointer alone; any further touch reads 0.
                var taps = i == 0 ? HeldTapCount : 0;
                Log.Debug("touch " + taps.ToString(CultureInfo.InvariantCulture));
                // The count must be exact: the entrance appears while the seventh tap is held, and
                // an eighth no longer matches.
                if (taps != GestureTapCount) return;
            }
            debugEntrance?.SceneObject.SetActive(true);
        }
        framesSinceLastFrameRateUpdate++;
        var elapsed = Time.GameTime - lastFrameRateUpdateTime;
        // Waits for at least 0.8 seconds of game time, which steadies the figure and keeps the
        // divisor below away from zero. For example, 49 frames in 0.82 seconds give 59.7, shown as
        // 59.
        if (elapsed < 0.8f) return;
        if (debugEntranceText.IsAlive())
            debugEntranceText.Content = _frameRateTexts.Get((int)(framesSinceLastFrameRateUpdate / elapsed));
        lastFrameRateUpdateTime = Time.GameTime;
        framesSinceLastFrameRateUpdate = 0;
    }

    // The primary pointer's tap count: each press soon after the last one and near it counts one more.
    private void TrackTaps()
    {
        var pressed = PointerInput.IsPressed;
        // True only in the frame where a press begins, so holding the pointer down does not add
        // taps.
        if (pressed && !_wasPressed)
        {
            var now = Time.UnscaledTimeAsDouble;
            // Measured from the previous tap, not the first, so a run may drift by up to 30 pixels
            // with each tap.
            var near = Vector2.Distance(PointerInput.Position, _lastTapPosition) <= TapSlop;
            // A press that is too late or too far away starts a new run at 1, not 0, because it is
            // itself a tap.
            _tapCount = now - _lastTapTime <= TapInterval && near ? _tapCount + 1 : 1;
            (_lastTapTime, _lastTapPosition) = (now, PointerInput.Position);
        }
        // The release restarts the clock, so a long hold does not end a run. Pressed at 1.0,
        // released at 1.6 and pressed again at 1.8, the gap is 0.2 seconds and the tap counts.
        if (!pressed && _wasPressed) _lastTapTime = Time.UnscaledTimeAsDouble;
        // Must stay last: both edge tests above compare with the previous frame.
        _wasPressed = pressed;
    }

    /// <summary>
    /// Rebuilds everything from the cached user. The appendix shows only until the next call, and
    /// null or empty leaves out the message part. When the text object is gone, InfoText keeps its
    /// old value.
    /// </summary>
    public void updateUserInfo(string? appendix)
    {
        if (!userInfoText.IsAlive()) return;
        var user = VrelUserInfoCache.Instance.CurrentUser;
        var domain = VrelClientRequest<VrelAPIOperation, VrelAPIInput, VrelAPIOutput>.apiDomain() ?? "";
        var b = new StringBuilder()
            .Append("\tUser ID:   \t").Append(user.user_id).Append('\n')
            .Append("\tUser Type: \t").Append(user.ut).Append('\n')
            .Append("\tClient Name: ").Append(VrelAPIBaseHelper.vrel_client_name).Append('\n')
            .Append("\tApp Version: ").Append(Application.Version).Append('\n')
            .Append("    Custom Group:").Append(user.custom_group).Append('\n')
            .Append("    Server: ").Append(domain.Length > 20 ? domain[..20] : domain).Append('\n');
        if (!string.IsNullOrEmpty(appendix)) b.Append("\tMessage").Append('\n').Append('\t').Append(appendix).Append('\n');
        InfoText = b.ToString();
        // The interface fonts have no tab glyph: a tab shows as four spaces.
        userInfoText.Content = InfoText.Replace("\t", "    ", StringComparison.Ordinal);
    }

    /// <summary>The info text as written, tabs included.</summary>
    public string InfoText { get; private set; } = "";

    public void showDebugPage()
    {
        Log.Info("onClickDebugEntrance");
        debugPage?.SetActive(true);
        // Refreshes the user data and clears the message left from the last visit.
        updateUserInfo(null);
    }

    public void onClickChangeToM()
    {
        Log.Info("onClickChangeToM");
        changeUT("m");
    }

    public void onClickChangeToG()
    {
        Log.Info("onClickChangeToG");
        changeUT("g");
    }

    public void onClickChangeToL()
    {
        Log.Info("onClickChangeToL");
        changeUT("l");
    }

    /// <summary>
    /// Sends no request when the user already has the type. Otherwise the toast goes up before the
    /// request, and both callbacks take it down, so neither outcome leaves it on screen.
    /// </summary>
    private void changeUT(string ut)
    {
        if (VrelUserInfoCache.Instance.CurrentUser.ut == ut)
        {
            updateUserInfo(string.Format(CultureInfo.InvariantCulture, "Aready {0} User", ut));
            return;
        }
        OrvelToast.Instance.ShowToastActivity(OrvelToastPosition.Center);
        Client.ChangeUT(ut, _ =>
        {
            OrvelToast.Instance.HideToastActivity();
            updateUserInfo(string.Format(CultureInfo.InvariantCulture, "Change->{0} OK", ut));
        }, e =>
        {
            OrvelToast.Instance.HideToastActivity();
            updateUserInfo(string.Format(CultureInfo.InvariantCulture, "Change->{0} fail:{1}", ut, e));
        });
    }

    public void onClickDeleteUser()
    {
        Log.Info("onClickDeleteUser");
        VrelUserInfoCache.Instance.DeleteUserFromDevice();
        // Called after the deletion, so the page shows what the cache holds from then on.
        updateUserInfo("User Delete, Please Reset things like IDFA");
    }

    public void onClickAdsLog()
    {
        Log.Info("onClickAdsLog");
        // Found by name, so this code compiles without a reference to the type. When it is absent
        // nothing is created, but the page still closes. The type needs a public parameterless
        // constructor, or CreateInstance throws before the page closes.
        if (GameSetup.FindType("VrelOrvelAdsHelper.DebugEventLogController") is { } type) Activator.CreateInstance(type);
        onClickClose();
    }

    public void onClickChangeGroupBtn()
    {
        Log.Info("onClickChangeGroupBtn");
        var text = changeGroupNumInputField?.Text;
        // Only the exact digits 1 to 4 pass, so "3" becomes "group_3". Other text, or a missing
        // input field, ends here without a message.
        if (text is not ("1" or "2" or "3" or "4")) return;
        var group = "group_" + text;
        Client.UpdateCurrentUserCustomGroup(group, o =>
        {
            // The server's answer may lack the group; the one sent is what the user now has.
            var taken = o.user?.custom_group ?? group;
            updateUserInfo(string.Format(CultureInfo.InvariantCulture, "Change->{0} OK", taken));
            // Runs only in the success callback, so a refused change leaves the channel string
            // alone.
            VrelDeviceCommonInfoFetcher.SetUmengChannelString(taken);
        }, e => updateUserInfo(string.Format(CultureInfo.InvariantCulture, "Change->{0} fail:{1}", group, e)));
    }

    public void onClickClose() => debugPage?.SetActive(false);

    private static readonly Color Ink = new(0.93f, 0.95f, 0.97f);
    private static readonly Color ButtonColor = new(0.24f, 0.36f, 0.52f);

    // The page's own canvas above every window layer: the entrance at the top left, the page over the whole screen.
    private static SceneObject Build(Transform? parent)
    {
        // Sizes and positions below are in units of a 1080 by 1920 reference screen, not in device
        // pixels.
        var canvas = UiBuilder.Canvas("VrelClientDebug", sortingOrder: 1100, referenceResolution: new Vector2(1080, 1920), parent: parent);
        canvas.Image("DebugPage", new Color(0.06f, 0.08f, 0.11f, 0.98f), build: page =>
        {
            // The page starts hidden, and showDebugPage activates it.
            page.Stretch().Active(false);
            page.Text("Title", "SDK debug", 60, Ink, build: t => t.Anchors(new Vector2(0, 1), new Vector2(1, 1)).Pivot(0.5f, 1).At(0, -120).Size(0, 90));
            page.Text("UserInfoText", "", 38, Ink, TextAnchor.UpperLeft,
                build: t => t.Anchors(new Vector2(0, 1), new Vector2(1, 1)).Pivot(0.5f, 1).At(0, -250).Size(-160, 500));
            // The three type buttons are 290 wide with centres 320 apart, which leaves gaps of 30.
            page.Button("ChangeToMButton", "Type m", color: ButtonColor, build: b => b.At(-320, 160).Size(290, 120));
            page.Button("ChangeToGButton", "Type g", color: ButtonColor, build: b => b.At(0, 160).Size(290, 120));
            page.Button("ChangeToLButton", "Type l", color: ButtonColor, build: b => b.At(320, 160).Size(290, 120));
            page.Button("DeleteUserButton", "Delete user", color: new Color(0.62f, 0.26f, 0.24f), build: b => b.At(-165, 0).Size(450, 120));
            page.Button("AdsLogButton", "Ads log", color: ButtonColor, build: b => b.At(245, 0).Size(290, 120));
            // Only the background and its two texts are made here; the InputField component is
            // added further down, once both texts exist to be assigned to it.
            page.Image("ChangeGroupInputField", new Color(0.95f, 0.96f, 0.98f), build: f =>
            {
                f.At(-235, -160).Size(380, 120);
                f.Text("Placeholder", "group 1-4", 40, new Color(0.5f, 0.52f, 0.56f), build: t => t.Stretch(24, 0, 24, 0));
                f.Text("Text", "", 44, new Color(0.1f, 0.12f, 0.16f), build: t => t.Stretch(24, 0, 24, 0));
            });
            page.Button("ChangeGroupButton", "Change group", color: ButtonColor, build: b => b.At(200, -160).Size(450, 120));
            page.Button("CloseButton", "Close", color: new Color(0.32f, 0.34f, 0.38f), build: b => b.At(0, -340).Size(500, 120));
        });
        canvas.Button("DebugEntrance", "Debug-0", color: new Color(0.1f, 0.12f, 0.16f, 0.8f), build: b =>
            b.Anchors(new Vector2(0, 1), new Vector2(0, 1)).Pivot(0, 1).At(16, -16).Size(240, 76));
        var field = canvas.Find("DebugPage/ChangeGroupInputField").AddComponent<InputField>();
        field.TextComponent = canvas.Get<Text>("DebugPage/ChangeGroupInputField/Text");
        field.Placeholder = canvas.Get<Text>("DebugPage/ChangeGroupInputField/Placeholder");
        // One character is enough, since onClickChangeGroupBtn accepts a single digit.
        field.CharacterLimit = 1;
        // Styles each button's "Text" child: size 34 on the entrance and 42 on the others. A
        // button added above needs its path here to get the same label style. Bind uses the
        // entrance's "Text" child for the frame rate.
        foreach (var name in new[] { "DebugEntrance", "DebugPage/ChangeToMButton", "DebugPage/ChangeToGButton", "DebugPage/ChangeToLButton",
                     "DebugPage/DeleteUserButton", "DebugPage/AdsLogButton", "DebugPage/ChangeGroupButton", "DebugPage/CloseButton" })
            (canvas.Get<Text>(name + "/Text").FontSize, canvas.Get<Text>(name + "/Text").Color) = (name == "DebugEntrance" ? 34 : 42, Ink);
        return canvas.Object;
    }
}
